/*
 * Drives scripted pointer, wheel and keyboard input through PointerInput into a canvas and checks
 * what buttons, text fields, scroll lists and the cursor make of it. xUnit builds the class anew
 * for each test, so the scene, input, pointer and canvas fields start fresh. Tests build their
 * controls under the canvas, then call Frame, which scripts and processes one frame, and assert
 * the state it leaves. The shrinking list is the exception: it needs only a scene update.
 */
using System.Numerics;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;

namespace Durak.Engine.Tests.UI;

public sealed class PointerInputTests
{
    private readonly Scene _scene = new();
    private readonly ScriptedInput _input = new() { WindowSize = new Vector2(960, 540) };
    private readonly PointerInput _pointer;
    private readonly Canvas _canvas;

    public PointerInputTests()
    {
        _pointer = new PointerInput(_scene, _input);
        _canvas = Canvas.Create(_scene, "ui");
    }

    private Button Button(string name, Vector2 at, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent ?? _canvas.Object);
        obj.AddComponent<Image>();
        obj.AddComponent<RectTransform>().AnchoredPosition = at;
        return obj.AddComponent<Button>();
    }

    // The window is half the design size: design-screen (x, y up) is window (x/2, (1080-y)/2).
    private void Frame(Vector2 screen, Action<ScriptedInput>? act = null)
    {
        // For example, the design point (1500, 100) becomes window (750, 490). The pointer moves
        // first, so a scripted press lands at the new place, and EndFrame comes after Process, so
        // the input is still there to be read.
        _input.MoveTo(new Vector2(screen.X / 2, (1080 - screen.Y) / 2));
        act?.Invoke(_input);
        _pointer.Process();
        _input.EndFrame();
    }

    [Fact]
    public void Click_goes_to_the_topmost_button_unless_a_canvas_group_lets_the_pointer_through()
    {
        var centre = new Vector2(960, 540);
        var under = Button("under", Vector2.Zero);
        var over = Button("over", Vector2.Zero);
        var clicks = new List<string>();
        under.Click += () => clicks.Add("under");
        over.Click += () => clicks.Add("over");

        Frame(centre, i => i.Press());
        Assert.Equal(over.PressedColor, over.TargetGraphic!.StateTint);
        Frame(centre, i => i.Release());
        Assert.Equal(["over"], clicks);

        // The group lets the pointer pass, so the same point now reaches the button beneath, and
        // the list gains "under" without a second "over".
        over.Object.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Frame(centre, i => i.Press());
        Frame(centre, i => i.Release());
        Assert.Equal(["over", "under"], clicks);

        // With the upper button still let through and the lower one disabled, the click has no
        // taker and the count stays at 2.
        under.Interactable = false;
        Frame(centre, i => i.Press());
        Frame(centre, i => i.Release());
        Assert.Equal(2, clicks.Count);
        Assert.Equal(under.DisabledColor, under.TargetGraphic!.StateTint);
    }

    [Fact]
    public void Press_then_release_elsewhere_or_after_a_drag_is_no_click()
    {
        var button = Button("b", Vector2.Zero);
        var clicks = 0;
        button.Click += () => clicks++;
        Frame(new Vector2(960, 540), i => i.Press());
        // The release is 540 units right of the press, off the button, which ends both the click
        // and the hover.
        Frame(new Vector2(1500, 540), i => i.Release());
        Assert.Equal(0, clicks);
        Assert.False(button.IsHovered);

        // The handle is a child of the button, and the release comes back to the point of the
        // press, so only the drag can have stopped the click. In the log the 30-unit move gives
        // begin and drag, the move back gives the second drag, and the release in that same frame
        // gives end.
        var handle = new SceneObject("handle", button.Object);
        handle.AddComponent<Image>();
        var item = handle.AddComponent<DragProbe>();
        Frame(new Vector2(960, 540), i => i.Press());
        Frame(new Vector2(990, 540));
        Frame(new Vector2(960, 540), i => i.Release());
        Assert.Equal(0, clicks);
        Assert.Equal(["begin", "drag", "drag", "end"], item.Log);
    }

    [Fact]
    public void The_pointer_shows_a_hand_over_a_control_that_would_answer_a_click()
    {
        var cursor = new CursorRequest();
        _pointer.Cursor = cursor;
        var button = Button("b", Vector2.Zero);
        Frame(new Vector2(960, 540));
        Assert.Equal(CursorShape.PointingHand, cursor.Effective);
        Frame(new Vector2(1700, 100));
        Assert.Equal(CursorShape.Default, cursor.Effective);
        // Disabled while the pointer is elsewhere, so the next frame moves onto a button that
        // would not answer, and the hand must not return.
        button.Interactable = false;
        Frame(new Vector2(960, 540));
        Assert.Equal(CursorShape.Default, cursor.Effective);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click()
    {
        var button = Button("b", Vector2.Zero);
        var clicks = 0;
        button.Click += () => clicks++;
        // Both edges arrive before a single Process, which must notice the press even though the
        // pointer is already up again.
        Frame(new Vector2(960, 540), i =>
        {
            i.Press();
            i.Release();
        });
        Assert.Equal(1, clicks);
        Assert.False(_pointer.Down);
    }

    private sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; } = new();
        public void OnBeginDrag(PointerEventData eventData) => Log.Add("begin");
        public void OnDrag(PointerEventData eventData) => Log.Add("drag");
        public void OnEndDrag(PointerEventData eventData) => Log.Add("end");
    }

    [Fact]
    public void A_field_scrolls_to_keep_its_caret_in_view_and_a_quick_key_tap_counts()
    {
        var obj = new SceneObject("name", _canvas.Object);
        obj.AddComponent<Image>();
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 60);
        var field = obj.AddComponent<TextInput>();
        var label = Ui.Label(obj, "label", 0, 0, 300, 60, "", 30);
        field.TextComponent = label;
        field.Focus();
        var metrics = label.Font.Metrics;
        // The field scrolls by shifting its label, so the label's X plus the width of the text
        // before the caret gives the caret's place in the field. The 30 characters typed below are
        // 15 wide each at size 30, 450 in all, so the label has to stand at -150 or less to keep
        // the caret within 300.
        float CaretX() => label.Object.Rect!.AnchoredPosition.X + metrics.Measure(field.Content[..field.CaretPosition], 30).X;

        Frame(new Vector2(1500, 100), i => i.Type("Константин Константинопольский"));
        Assert.True(field.Scroll > 0);
        Assert.InRange(CaretX(), 0, 300);
        // Pressed and released within one frame: still one key.
        Frame(new Vector2(1500, 100), i => i.PressKey(Key.Home));
        Assert.Equal(0, field.CaretPosition);
        Assert.Equal(0, field.Scroll);
        Frame(new Vector2(1500, 100), i => i.PressKey(Key.End));
        Frame(new Vector2(1500, 100), i => i.PressKey(Key.Backspace));
        Assert.Equal("Константин Константинопольски", field.Content);
        Assert.InRange(CaretX(), 0, 300);
    }

    [Fact]
    public void Focused_field_takes_cyrillic_typing_within_its_limit_and_enter_submits()
    {
        var obj = new SceneObject("name", _canvas.Object);
        obj.AddComponent<Image>();
        var field = obj.AddComponent<TextInput>();
        field.TextComponent = new SceneObject("label", obj).AddComponent<Text>();
        field.CharacterLimit = 5;
        string? submitted = null;
        field.Submitted += s => submitted = s;
        var centre = new Vector2(960, 540);

        Frame(centre, i => i.Type("не в фокусе"));
        Assert.Equal("", field.Content);
        Frame(centre, i => i.Press());
        Frame(centre, i => i.Release());
        Assert.True(field.IsFocused);
        // The tab is dropped and the limit of 5 cuts the rest: "Ива" and "но" stay, "в!" goes.
        Frame(centre, i => i.Type("Ива\tнов!"));
        Assert.Equal("Ивано", field.Content);
        // Backspace makes room for one character and Home puts the caret at the front, so "<" goes
        // before "Иван" and has to show as itself in the label's plain text.
        Frame(centre, i => { i.PressKey(Key.Backspace); i.PressKey(Key.Home); });
        Frame(centre, i => i.Type("<"));
        Assert.Equal("<Иван", field.TextComponent.PlainText);
        Frame(centre, i => i.PressKey(Key.Enter));
        Assert.Equal("<Иван", submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Shop_list_scrolls_by_wheel_and_drag_within_its_content_and_a_dragged_button_does_not_click()
    {
        var view = new SceneObject("view", _canvas.Object);
        view.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 300);
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("content", view).AddComponent<RectTransform>();
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(400, 1000);
        scroll.Content = content;
        var buy = Button("buy", new Vector2(0, -100), content.Object);
        var clicks = 0;
        buy.Click += () => clicks++;
        var centre = new Vector2(960, 540);
        // Local Y is the content's top edge measured from the view's centre: 150 is half the
        // view's 300, with the list at its top, and 850 is 1000 - 150, with the list's end at the
        // view's bottom.
        Assert.Equal((150f, 850f), scroll.Limits);
        Assert.Equal(150f, content.Object.LocalPosition.Y);

        // Two notches move 120, so 150 becomes 270; five back would give 270 - 300 = -30 and stop
        // at 150.
        Frame(centre, i => i.WheelDelta = -2);
        Assert.Equal(270f, content.Object.LocalPosition.Y);
        Frame(centre, i => i.WheelDelta = 5);
        Assert.Equal(150f, content.Object.LocalPosition.Y);

        // The pull goes on past the top of the window, to design Y 1440. Of its 900 units only 700
        // can be used, from 150 to 850.
        Frame(centre, i => i.Press());
        Frame(centre + new Vector2(0, 400));
        Frame(centre + new Vector2(0, 900), i => i.Release());
        Assert.Equal(850f, content.Object.LocalPosition.Y);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_list_that_shrinks_while_scrolled_down_keeps_within_its_new_limits()
    {
        var view = new SceneObject("view", _canvas.Object);
        view.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 300);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("content", view).AddComponent<RectTransform>();
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(400, 1000);
        scroll.Content = content;
        scroll.ScrollBy(1000);
        Assert.Equal(850f, content.Object.LocalPosition.Y);

        // An item claimed and gone: the bottom of the shorter list comes up to the view's bottom.
        content.SizeDelta = new Vector2(400, 500);
        // The update alone brings the list back, with no scroll input: the upper limit is now 500
        // - 150 = 350, so 850 is out of range. At 200 the list is shorter than the view and rests
        // at its minimum.
        _scene.Update();
        Assert.Equal(350f, content.Object.LocalPosition.Y);
        content.SizeDelta = new Vector2(400, 200);
        _scene.Update();
        Assert.Equal(scroll.Limits.Min, content.Object.LocalPosition.Y);
    }

    private sealed class AllChildrenButton : Button
    {
        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            // The children are looked up on each transition, so an icon added after the button is
            // tinted too.
            foreach (var graphic in Object.GetComponentsInChildren<Graphic>())
                graphic.StateTint = ColorFor(state);
        }
    }

    [Fact]
    public void A_derived_button_can_show_its_states_on_every_child_graphic()
    {
        var obj = new SceneObject("multi", _canvas.Object);
        obj.AddComponent<Image>();
        var button = obj.AddComponent<AllChildrenButton>();
        var icon = new SceneObject("icon", obj).AddComponent<Image>();
        var centre = new Vector2(960, 540);
        Frame(centre);
        Assert.Equal((SelectionState.Highlighted, button.HighlightedColor), (button.CurrentState, icon.StateTint));
        Frame(centre, i => i.Press());
        Assert.Equal(button.PressedColor, icon.StateTint);
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, icon.StateTint);
    }
}
