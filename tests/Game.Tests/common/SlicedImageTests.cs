/*
 * Checks nine-slice drawing by rendering one bordered image into a recording backend and comparing
 * the size and texture area of the resulting quads.
 */
using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Tests.Common;

public class SlicedImageTests
{
    [Fact]
    public void Corners_keep_their_pixels_while_the_middle_stretches()
    {
        var scene = new Scene();
        var canvas = Canvas.Create(scene, "Canvas").Object;
        var obj = new SceneObject("Bubble", canvas);
        var image = obj.AddComponent<SlicedImage>();
        image.RectTransform.SizeDelta = new Vector2(400, 150);
        image.Sprite = new Sprite(new FakeTexture(200, 120, "bubble"), "bubble");
        image.Border = 44;
        var backend = new RecordingBackend();

        new SceneRenderer(scene, backend).Draw();

        // Calls without a texture are left out, so only the image's slices are counted.
        var quads = backend.Calls.Where(c => c.Kind == DrawKind.Quad && c.Texture is not null).ToList();
        Assert.Equal(9, quads.Count);
        // A quad's transform maps the unit square onto its design-pixel rectangle: the scale is its size.
        var sizes = quads.Select(q => new Vector2(MathF.Round(q.Transform.M11), MathF.Round(q.Transform.M22))).ToList();
        // The middle gets what the borders leave: 400 - 2 × 44 = 312 wide and 150 - 2 × 44 = 62
        // high.
        Assert.Equal(
            [new(44, 44), new(312, 44), new(44, 44), new(44, 62), new(312, 62), new(44, 62), new(44, 44), new(312, 44), new(44, 44)],
            sizes);
        Assert.Equal(new Rect(0, 0, 44 / 200f, 44 / 120f), quads[0].Rect);
        // Texture areas are fractions of 200 × 120; the last corner starts at 200 - 44 = 156 and
        // 120 - 44 = 76.
        Assert.Equal(new Rect(156 / 200f, 76 / 120f, 44 / 200f, 44 / 120f), quads[8].Rect);
    }
}
