using System.Numerics;
using Durak.Engine.Scenes;

namespace Durak.Engine.Physics;

/// <summary>A hit of a point or ray test.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D Collider, Vector2 Point, float Depth)
{
    public SceneObject Object => Collider.Object;
}

/// <summary>Point and ray tests against the scene's alive box colliders.</summary>
public static class Physics2D
{
    /// <summary>Every collider containing the point, nearest (smallest depth) first; equal depths in scene order.</summary>
    public static IReadOnlyList<RaycastHit2D> OverlapPointAll(Scene scene, Vector2 point) =>
        scene.FindAll<BoxCollider2D>()
            .Where(c => c.OverlapPoint(point))
            .Select(c => new RaycastHit2D(c, point, c.Depth))
            .OrderBy(h => h.Depth)
            .ToList();

    /// <summary>The nearest collider containing the point, or null.</summary>
    public static BoxCollider2D? OverlapPoint(Scene scene, Vector2 point) =>
        OverlapPointAll(scene, point) is [var first, ..] ? first.Collider : null;

    /// <summary>A ray cast into the screen at a world point: all hits, nearest first.</summary>
    public static IReadOnlyList<RaycastHit2D> GetRayIntersectionAll(Scene scene, Vector3 worldPoint) =>
        OverlapPointAll(scene, new Vector2(worldPoint.X, worldPoint.Y));

    /// <summary>A ray cast into the screen at a world point: the first hit, or null.</summary>
    public static RaycastHit2D? GetRayIntersection(Scene scene, Vector3 worldPoint) =>
        GetRayIntersectionAll(scene, worldPoint) is [var first, ..] ? first : null;
}
