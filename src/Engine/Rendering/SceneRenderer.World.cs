using System.Numerics;
using Durak.Engine.Rendering.Painting;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Engine.Rendering;

// The world pass: every alive sprite outside canvases, by sorting order, then farthest depth first,
// so smaller z is drawn later and seen in front; equal keys keep scene order.
public sealed partial class SceneRenderer
{
    private readonly List<SpriteRenderer> _sprites = new();

    /// <summary>The world's sprites in the order they are drawn.</summary>
    public IReadOnlyList<SpriteRenderer> WorldDrawOrder(Scene scene)
    {
        _sprites.Clear();
        foreach (var root in scene.Roots)
            CollectSprites(root);
        return _sprites
            .Select((sprite, index) => (sprite, index, depth: sprite.Object.Position.Z))
            .OrderBy(e => e.sprite.SortingOrder).ThenByDescending(e => e.depth).ThenBy(e => e.index)
            .Select(e => e.sprite)
            .ToList();
    }

    private void DrawWorld(Camera? camera)
    {
        foreach (var sprite in WorldDrawOrder(_scene))
        {
            // As in any sprite engine, a renderer without a sprite draws nothing.
            if (sprite.Color.A <= 0 || sprite.Sprite is null)
                continue;
            var rect = sprite.LocalRect;
            var world = sprite.Object.WorldMatrix;
            Vector2 Map(float u, float v)
            {
                var point = Vector3.Transform(new Vector3(rect.X + u * rect.Width, rect.YMax - v * rect.Height, 0), world);
                return camera?.WorldToDesign(point) ?? DefaultWorldToDesign(point);
            }

            var uv = sprite.Sprite.Uv;
            if (sprite.FlipX)
                uv = uv with { X = uv.XMax, Width = -uv.Width };
            if (sprite.FlipY)
                uv = uv with { Y = uv.YMax, Height = -uv.Height };
            _backend.DrawQuad(sprite.Sprite.Texture, Affine.FromPoints(Map(0, 0), Map(1, 0), Map(0, 1)), uv, sprite.Color);
        }
    }

    // Without a camera the world origin is the screen centre at 100 pixels per unit.
    private Vector2 DefaultWorldToDesign(Vector3 world) =>
        new(DesignSize.X / 2 + world.X * Sprite.PixelsPerUnit, DesignSize.Y / 2 - world.Y * Sprite.PixelsPerUnit);

    private void CollectSprites(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() is not null)
            return;
        foreach (var component in obj.Components)
            if (component is SpriteRenderer { Enabled: true } sprite)
                _sprites.Add(sprite);
        foreach (var child in obj.Children)
            CollectSprites(child);
    }
}
