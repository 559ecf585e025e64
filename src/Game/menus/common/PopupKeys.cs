using System.Runtime.CompilerServices;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;

namespace Durak.Game.Menus;

/// <summary>
/// The keyboard of a popup or a screen: Esc closes it, Enter presses the focused button or the default one,
/// Tab moves the focus through its fields and buttons. Only the popup shown last in its scene listens, and a
/// key acts once per frame, so Esc closes one popup at a time.
/// </summary>
public sealed class PopupKeys : Component
{
    private static readonly ConditionalWeakTable<Scene, Stack> s_stacks = new();

    private readonly List<Selectable> _focusables = [];
    private PointerInput _pointer = null!;
    private IInputSource? _input;
    private Image? _focusFrame;
    private int _focus = -1;

    public void Construct(PointerInput pointer) => _pointer = pointer;

    /// <summary>Keys from another source than the pointer input's (a scene without one).</summary>
    public IInputSource? Input
    {
        get => _input ?? (Constructed ? _pointer.Source : null);
        set => _input = value;
    }

    /// <summary>Runs on Esc; none means Esc does nothing (a popup that must be answered).</summary>
    public Action? CloseAction { get; set; }

    /// <summary>Pressed by Enter when no other button has the focus.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>A frame laid over the focused button; optional.</summary>
    public Image? FocusFrame
    {
        get => _focusFrame;
        set
        {
            _focusFrame = value;
            _focusFrame?.Object.SetActive(false);
        }
    }

    /// <summary>Fields and buttons in Tab order.</summary>
    public void SetFocusables(params Selectable[] focusables)
    {
        _focusables.Clear();
        _focusables.AddRange(focusables);
        _focus = -1;
    }

    /// <summary>One more field or button, last in Tab order.</summary>
    public void AddFocusable(Selectable focusable)
    {
        if (!_focusables.Contains(focusable))
            _focusables.Add(focusable);
    }

    public Selectable? Focused => _focus >= 0 && _focus < _focusables.Count ? _focusables[_focus] : null;

    /// <summary>Whether a popup of <paramref name="scene"/> took a key this frame: the keys of the screen under it must not act on it too.</summary>
    public static bool HandledThisFrame(Scene scene) =>
        s_stacks.TryGetValue(scene, out var stack) && scene.Loop is { } loop && stack.HandledFrame == loop.Frame;

    public bool IsTopmost => Scene is { } scene && s_stacks.TryGetValue(scene, out var stack) && stack.Open.LastOrDefault() == this;

    /// <summary>Gives the focus to <paramref name="target"/> (a field gets the caret, a button the frame).</summary>
    public void FocusOn(Selectable? target)
    {
        _focus = target is null ? -1 : _focusables.IndexOf(target);
        foreach (var field in _focusables.OfType<TextInput>())
        {
            if (field != target)
                field.Unfocus();
        }

        if (target is TextInput input)
            input.Focus();
        ShowFrame(target is TextInput ? null : target);
    }

    /// <summary>One frame of keys; the loop calls it through Update, tests may call it directly.</summary>
    public void ProcessKeys(IInputSource input)
    {
        if (Scene is not { } scene || !s_stacks.TryGetValue(scene, out var stack) || stack.Open.LastOrDefault() != this)
            return;
        var frame = scene.Loop?.Frame ?? -1;
        if (frame >= 0 && stack.HandledFrame == frame)
            return;

        if (input.IsKeyPressed(Key.Escape) && CloseAction is { } close)
        {
            stack.HandledFrame = frame;
            close();
        }
        else if (input.IsKeyPressed(Key.Enter))
        {
            stack.HandledFrame = frame;
            if (Focused is Button { } focused && focused.IsInteractable())
                focused.Press();
            else if (Focused is Toggle { } toggle && toggle.IsInteractable())
                toggle.Press();
            else
                DefaultButton?.Press();
        }
        else if (input.IsKeyPressed(Key.Tab))
        {
            stack.HandledFrame = frame;
            MoveFocus();
        }
    }

    protected override void OnEnable()
    {
        if (Scene is not { } scene)
            return;
        var stack = s_stacks.GetOrCreateValue(scene);
        stack.Open.Remove(this);
        stack.Open.Add(this);
    }

    protected override void OnDisable()
    {
        if (Scene is { } scene && s_stacks.TryGetValue(scene, out var stack))
            stack.Open.Remove(this);
        ShowFrame(null);
        _focus = -1;
    }

    protected override void Update()
    {
        if (Input is { } input)
            ProcessKeys(input);
    }

    private void MoveFocus()
    {
        var count = _focusables.Count;
        // A click may have focused a field since the last Tab.
        var current = _focusables.FindIndex(s => s is TextInput { IsFocused: true });
        var from = current >= 0 ? current : _focus;
        for (var step = 1; step <= count; step++)
        {
            var next = _focusables[((from + step) % count + count) % count];
            if (next.IsInteractable())
            {
                FocusOn(next);
                return;
            }
        }
    }

    private void ShowFrame(Selectable? button)
    {
        if (_focusFrame is not { } frame)
            return;
        if (button is null || button.IsDestroyed)
        {
            frame.Object.SetActive(false);
            return;
        }

        frame.Object.SetParent(button.Object);
        frame.RectTransform.Stretch();
        frame.RectTransform.SizeDelta = new System.Numerics.Vector2(12, 12);
        frame.Object.SetAsLastSibling();
        frame.Object.SetActive(true);
    }

    private sealed class Stack
    {
        public List<PopupKeys> Open { get; } = [];

        public long HandledFrame { get; set; } = -1;
    }
}
