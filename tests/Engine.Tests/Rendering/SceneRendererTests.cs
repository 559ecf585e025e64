/*
 * Checks what SceneRenderer sends to its backend for a given scene: the order of the draw calls,
 * their geometry and alpha, and how much of the screen is redrawn after a change. Each test builds
 * a small scene, draws it and reads the recording backend, whose Calls hold the latest frame only.
 * Draw always renders, while DrawIfChanged returns false when nothing visible changed.
 * LastRedrawArea then gives the part that was redrawn, in design pixels of a 1920×1080 screen,
 * with null for the whole frame. The renderer, scene and backend are shared within a test, so its
 * steps build on one another.
 */
using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Engine.Tests.Rendering;

public sealed class SceneRendererTests
{
    private readonly Scene _scene = new();
    private readonly RecordingBackend _backend = new();
    private readonly SceneRenderer _renderer;

    public SceneRendererTests() => _renderer = new SceneRenderer(_scene, _backend);

    /// <summary>
    /// Makes a root object, or a child when a parent is given, with a 100×100 picture named after
    /// it so that a draw call can be recognised by its texture. A larger z lies farther from the
    /// camera.
    /// </summary>
    private SceneObject Sprite(string name, float z, SceneObject? parent = null)
    {
        var obj = parent is null ? _scene.CreateRoot(name) : new SceneObject(name, parent);
        obj.LocalPosition = new Vector3(0, 0, z);
        obj.AddComponent<SpriteRenderer>().Sprite = new Sprite(new FakeTexture(100, 100, name), name);
        return obj;
    }

    [Fact]
    public void World_draws_far_to_near_keeping_scene_order_for_equal_depth_then_the_canvas_over_it()
    {
        _scene.CreateRoot("camera").AddComponent<Camera>();
        Sprite("table", 100);
        Sprite("attack", 0);
        Sprite("defence", -10);
        Sprite("second", 0);
        var canvas = Canvas.Create(_scene, "ui");
        new SceneObject("panel", canvas.Object).AddComponent<Image>();

        _renderer.Draw();

        // A call without a fake texture becomes "solid"; here that is the panel, an image with no
        // sprite.
        var textures = _backend.Calls.Select(c => (c.Texture as FakeTexture)?.Name ?? "solid").ToArray();
        // Depths 100, 0, 0, -10 are drawn in that order. "attack" and "second" share depth 0 and
        // keep the order in which they were created, and the canvas comes last whatever the
        // depths.
        Assert.Equal(["table", "attack", "second", "defence", "solid"], textures);
        // A 1×1 unit sprite at the world origin covers 100 design pixels around the screen centre.
        var table = _backend.Calls[0];
        // The centre of the design screen is (960, 540); half of the 100 pixel square taken off
        // each way gives (910, 490).
        Assert.Equal(new Vector2(910, 490), table.Origin);
        Assert.Equal(100f, table.Transform.M11, 3);
        Assert.Equal(100f, table.Transform.M22, 3);
    }

    /// <summary>
    /// Opaque meets every condition for hiding what lies below; each of the other values breaks
    /// exactly one of them.
    /// </summary>
    public enum Backdrop { Opaque, SeeThroughPicture, Faded, Smaller, Turned, Masked }

    // A menu's background over the table: what it hides (the world, the canvas under it) is not drawn; what
    // lies over it is, and a background that lets anything through hides nothing.
    [Theory]
    [InlineData(Backdrop.Opaque, new[] { "backdrop", "over" })]
    [InlineData(Backdrop.SeeThroughPicture, new[] { "table", "under", "backdrop", "over" })]
    [InlineData(Backdrop.Faded, new[] { "table", "under", "backdrop", "over" })]
    [InlineData(Backdrop.Smaller, new[] { "table", "under", "backdrop", "over" })]
    [InlineData(Backdrop.Turned, new[] { "table", "under", "backdrop", "over" })]
    [InlineData(Backdrop.Masked, new[] { "table", "under", "backdrop", "over" })]
    public void An_opaque_picture_over_the_whole_screen_hides_what_lies_under_it(Backdrop backdrop, string[] drawn)
    {
        _scene.CreateRoot("camera").AddComponent<Camera>();
        Sprite("table", 100);
        var canvas = Canvas.Create(_scene, "ui");
        Ui.Image(canvas.Object, "under", 100, 100, 200, 200, new Sprite(new FakeTexture(10, 10, "under") { IsOpaque = true }, "under"));
        var holder = Ui.Fill(canvas.Object, "holder");
        // The holder fills the screen, so the mask cuts nothing off the picture, yet a masked
        // backdrop still must not count as covering what is under it.
        if (backdrop == Backdrop.Masked)
            holder.AddComponent<RectMask>();
        var picture = new FakeTexture(1920, 1080, "backdrop") { IsOpaque = backdrop != Backdrop.SeeThroughPicture };
        // At 1900 wide the backdrop leaves a strip of 20 design pixels uncovered, which is enough
        // to need everything below it.
        var image = Ui.Image(holder, "backdrop", 0, 0, backdrop == Backdrop.Smaller ? 1900 : 1920, 1080, new Sprite(picture, "backdrop"));
        if (backdrop == Backdrop.Faded)
            image.Alpha = 0.99f;
        if (backdrop == Backdrop.Turned)
            image.Object.LocalEulerAngles = new Vector3(0, 0, 1);
        // Has no sprite, so its call carries no fake texture and is given the name "over" in the
        // check below.
        Ui.Image(canvas.Object, "over", 100, 100, 200, 200, null, Color.Red);

        _renderer.Draw();

        // Scissor calls are left out because the masked case adds them, and the expected lists
        // name only what is painted.
        Assert.Equal(drawn, _backend.Calls.Where(c => c.Kind != DrawKind.PushScissor && c.Kind != DrawKind.PopScissor)
            .Select(c => (c.Texture as FakeTexture)?.Name ?? "over").ToArray());
    }

    /// <summary>
    /// Two nested objects each carry a mask and a group alpha, so one text inside them shows both
    /// effects at once.
    /// </summary>
    [Fact]
    public void Masks_reach_the_backend_as_nested_scissors_and_group_alpha_multiplies_down()
    {
        var canvas = Canvas.Create(_scene, "ui");
        var outer = new SceneObject("outer", canvas.Object);
        outer.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 200);
        outer.AddComponent<RectMask>();
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = new SceneObject("inner", outer);
        var innerRect = inner.AddComponent<RectTransform>();
        innerRect.SizeDelta = new Vector2(400, 200);
        innerRect.AnchoredPosition = new Vector2(300, 0);
        inner.AddComponent<RectMask>();
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = new SceneObject("label", inner).AddComponent<Text>();
        label.Content = "x";
        label.Color = new Color(1, 1, 1, 0.8f);

        _renderer.Draw();

        var kinds = _backend.Calls.Select(c => c.Kind).ToArray();
        // Each pushed scissor is popped again after the text, inner before outer, so no clipping
        // leaks into what is drawn next.
        Assert.Equal([DrawKind.PushScissor, DrawKind.PushScissor, DrawKind.Text, DrawKind.PopScissor, DrawKind.PopScissor], kinds);
        // The outer mask is centred: 960 - 200 = 760 and 540 - 100 = 440.
        Assert.Equal(new Rect(760, 440, 400, 200), _backend.Calls[0].Rect);
        // The inner mask is shifted right by 300 and would span 1060 to 1460, but the outer one
        // ends at 1160. The backend receives the overlap, 100 wide, not the mask's own rectangle.
        Assert.Equal(new Rect(1060, 440, 100, 200), _backend.Calls[1].Rect);
        // Both group alphas multiply with the text's own: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, _backend.Calls[2].Color.A, 4);
    }

    [Fact]
    public void Draws_only_when_something_visible_changed_or_the_window_resized()
    {
        var obj = Sprite("card", 0);
        Assert.True(_renderer.DrawIfChanged());
        // The frame just drawn used up the change, so asking again without touching the scene must
        // not draw.
        Assert.False(_renderer.DrawIfChanged());
        obj.GetComponent<SpriteRenderer>()!.Color = Color.Red;
        Assert.True(_renderer.DrawIfChanged());
        _backend.WindowSize = new Vector2(1280, 720);
        Assert.True(_renderer.DrawIfChanged());
        // The viewport scales with the window: 720 / 1080 = 2/3.
        Assert.Equal(2f / 3f, _backend.LastViewport.Scale, 4);
        Assert.False(_renderer.DrawIfChanged());
        // Counts only the real draws so far: the first frame, the new colour and the resize. The
        // two refused calls add nothing.
        Assert.Equal(3, _renderer.FramesDrawn);

        // What is not shown changes nothing on screen until it is shown.
        var hidden = Sprite("hidden", 0);
        var inside = Sprite("inside", 0, hidden);
        hidden.SetActive(false);
        // Creating the two sprites and hiding them still counts as a change. Drawing it here
        // leaves a clean state, so the edits below are tested on their own.
        Assert.True(_renderer.DrawIfChanged());
        hidden.GetComponent<SpriteRenderer>()!.Color = Color.Red;
        hidden.LocalPosition = new Vector3(5, 5, 0);
        inside.SetActive(false);
        // Even a new component under a hidden parent must not cause a frame.
        inside.AddComponent<SpriteRenderer>();
        Assert.False(_renderer.DrawIfChanged());
        hidden.SetActive(true);
        Assert.True(_renderer.DrawIfChanged());
    }

    /// <summary>
    /// Works through one bubble with a tail and a text, drawing after each change so that every
    /// redraw area belongs to a single step.
    /// </summary>
    [Fact]
    public void A_fading_group_redraws_only_where_its_subtree_paints_unless_part_of_it_may_paint_anywhere()
    {
        var canvas = Canvas.Create(_scene, "ui");
        var bubble = Ui.Image(canvas.Object, "bubble", 100, 100, 300, 100, null);
        var group = bubble.Object.AddComponent<CanvasGroup>();
        Ui.Image(bubble.Object, "tail", 0, 100, 40, 40, null);
        var label = Ui.Label(bubble.Object, "text", 10, 10, 280, 80, "Привет", 30, TextAnchor.MiddleCenter, MonospaceFont.Instance);
        _renderer.Draw();

        group.Alpha = 0.5f;
        Assert.True(_renderer.DrawIfChanged());
        // The bubble covers y 100 to 200 and its tail adds 200 to 240, so the area is 140 high.
        // The text lies inside the bubble and adds nothing.
        Assert.Equal(new Rect(100, 100, 300, 140), _backend.LastRedrawArea);

        // Hidden and shown again, it redraws where it paints.
        bubble.Object.SetActive(false);
        Assert.True(_renderer.DrawIfChanged());
        Assert.Equal(new Rect(100, 100, 300, 140), _backend.LastRedrawArea);
        bubble.Object.SetActive(true);
        Assert.True(_renderer.DrawIfChanged());
        Assert.Equal(new Rect(100, 100, 300, 140), _backend.LastRedrawArea);

        // Grown, it redraws where it painted before and where it paints now.
        bubble.Object.LocalScale = new Vector3(1.2f, 1.2f, 1);
        Assert.True(_renderer.DrawIfChanged());
        var grown = _backend.LastRedrawArea!.Value;
        // At 1.2 times the size the bubble is 360 wide, so a limit of 400 allows for the growth
        // but fails if the whole frame is redrawn.
        Assert.True(grown.Contains(new Rect(100, 100, 300, 140)) && grown.Width < 400, $"{grown}");

        // A text too long for its rectangle may paint beyond it.
        label.Content = new string('ж', 200);
        // Draws the new text first, so that the next redraw comes from the alpha alone and null
        // can only mean that the group's area is unbounded.
        _renderer.Draw();
        group.Alpha = 0.25f;
        Assert.True(_renderer.DrawIfChanged());
        Assert.Null(_backend.LastRedrawArea);
    }

    /// <summary>
    /// The image has no size set and takes the default 100×100 square in the middle of the screen,
    /// which the numbers below rest on.
    /// </summary>
    [Fact]
    public void Filled_image_draws_a_partial_quad_and_an_empty_one_draws_nothing()
    {
        var canvas = Canvas.Create(_scene, "ui");
        var image = new SceneObject("timer", canvas.Object).AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        _renderer.Draw();
        var call = Assert.Single(_backend.Calls);
        Assert.Equal((DrawKind.FilledQuad, FillMethod.Radial360, 0.25f), (call.Kind, call.Fill, call.Amount));
        // A negative amount counts as empty: no call at all is sent, not a quad of zero size.
        image.FillAmount = -1;
        _renderer.Draw();
        Assert.Empty(_backend.Calls);

        // A wide picture in a square keeps its shape: full width, centred, a quarter of the height.
        image.Type = ImageType.Simple;
        image.Sprite = new Sprite(new FakeTexture(400, 100), "wide");
        image.PreserveAspect = true;
        _renderer.Draw();
        var quad = Assert.Single(_backend.Calls).Transform;
        // The 400×100 picture is scaled by 1/4 to fit a width of 100, which makes it 25 high.
        Assert.Equal((100f, 25f), (quad.M11, quad.M22));
        // The spare height of 75 is split evenly above and below: 490 + 37.5 = 527.5.
        Assert.Equal(new Vector2(910, 527.5f), quad.Translation);
    }

    [Fact]
    public void A_filling_ring_redraws_only_its_square_however_long_it_runs_and_anything_else_redraws_whole()
    {
        var canvas = Canvas.Create(_scene, "ui");
        var ring = new SceneObject("ring", canvas.Object).AddComponent<Image>();
        ring.Type = ImageType.Filled;
        var other = new SceneObject("other", canvas.Object).AddComponent<Image>();
        other.Object.Rect!.AnchoredPosition = new Vector2(300, 0);
        var lateBackend = new RecordingBackend();
        // A second renderer on the same scene with its own backend. It skips the frames of the
        // loop, which shows that each renderer keeps track of what it has drawn itself.
        var late = new SceneRenderer(_scene, lateBackend);
        _renderer.Draw();
        late.Draw();
        Assert.Null(_backend.LastRedrawArea);
        var ringSquare = new Rect(910, 490, 100, 100);

        // A whole turn of steps, far more than the scene keeps areas for.
        for (var step = 1; step <= 120; step++)
        {
            // Runs from 119/120 down to 0, so every step is a new value and has to cause a redraw.
            ring.FillAmount = 1 - step / 120f;
            Assert.True(_renderer.DrawIfChanged());
            Assert.Equal(ringSquare, _backend.LastRedrawArea);
        }

        // A renderer that missed all those frames still redraws the ring.
        Assert.True(late.DrawIfChanged());
        Assert.Equal(ringSquare, lateBackend.LastRedrawArea);

        // Two fills in one frame: both squares.
        other.Type = ImageType.Filled;
        other.FillAmount = 0.5f;
        Assert.True(_renderer.DrawIfChanged());
        // The switch to Filled is in the same frame as the new amount and is not a mere fill
        // change, so the whole frame is drawn. The next frame then has only fills in it.
        Assert.Null(_backend.LastRedrawArea);
        other.FillAmount = 0.25f;
        ring.FillAmount = 0.25f;
        Assert.True(_renderer.DrawIfChanged());
        // One rectangle spans both squares and the gap between them: from 910 to 1210 + 100 =
        // 1310, which is 400 wide.
        Assert.Equal(new Rect(910, 490, 400, 100), _backend.LastRedrawArea);

        // A picture's colour changes only its own square.
        other.Color = Color.Red;
        Assert.True(_renderer.DrawIfChanged());
        Assert.Equal(new Rect(1210, 490, 100, 100), _backend.LastRedrawArea);

        // Anything else in the frame, before or after the fill, a resize or an invalidation: the whole frame.
        Action[] whole =
        [
            () => { ring.FillAmount = 0.3f; other.Object.LocalEulerAngles = new Vector3(0, 0, 10); },
            () => { other.Object.LocalEulerAngles = Vector3.Zero; ring.FillAmount = 0.2f; },
            () => { ring.FillAmount = 0.1f; ring.Object.Rect!.AnchoredPosition = new Vector2(0, 10); },
            () => { ring.FillAmount = 0.05f; _backend.WindowSize = new Vector2(1280, 720); },
            () => { ring.FillAmount = 0.02f; _renderer.Invalidate(); },
        ];
        // The changes run in order, each on the state the one before it left. Each sets the ring
        // to an amount it did not have, so a small redraw area is always on offer and must be
        // overruled by the other change.
        foreach (var change in whole)
        {
            change();
            Assert.True(_renderer.DrawIfChanged());
            // Null is required in both orders, with the fill first or last, so a fill can never
            // narrow a redraw that something else has widened.
            Assert.Null(_backend.LastRedrawArea);
        }
    }
}
