using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace Durak.Engine.Physics;

/// <summary>A rectangle in its object's plane that point and ray tests can hit.</summary>
public sealed class BoxCollider2D : Component
{
    private Vector2? _size;

    /// <summary>Size in local units; by default the object's sprite size, or 1×1.</summary>
    public Vector2 Size
    {
        get => _size ?? Object.GetComponent<SpriteRenderer>()?.Size ?? Vector2.One;
        set => _size = value;
    }

    public Vector2 Offset { get; set; }

    /// <summary>Whether a world point, projected along the depth axis onto the object's plane, lies inside.</summary>
    public bool OverlapPoint(Vector2 world)
    {
        if (!IsActiveAndEnabled || !Matrix4x4.Invert(Object.WorldMatrix, out var inverse))
            return false;
        // Project along depth: find the local point whose world xy is the given point.
        var origin = Vector3.Transform(new Vector3(world, 0), inverse);
        var along = Vector3.TransformNormal(Vector3.UnitZ, inverse);
        if (MathF.Abs(along.Z) > 1e-6f)
            origin -= along * (origin.Z / along.Z);
        var half = Size / 2;
        var local = new Vector2(origin.X, origin.Y) - Offset;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y;
    }

    /// <summary>The depth (world z) of the collider's plane, for nearest-first ordering.</summary>
    public float Depth => Object.Position.Z;
}
