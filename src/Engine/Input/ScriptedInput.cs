using System.Numerics;

namespace Durak.Engine.Input;

/// <summary>
/// Input written by a test or a demonstration: set the next frame's state, then
/// <see cref="EndFrame"/> (after the frame ran) clears the one-frame flags and typed text.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly List<char> _typed = new();

    public Vector2 WindowSize { get; set; } = new(1920, 1080);
    public Vector2 PointerPosition { get; set; }
    public bool PrimaryDown { get; private set; }
    public bool PrimaryPressed { get; private set; }
    public bool PrimaryReleased { get; private set; }
    public float WheelDelta { get; set; }
    public IReadOnlyList<char> TypedCharacters => _typed;

    public bool IsKeyPressed(Key key) => _pressed.Contains(key);

    public bool IsKeyDown(Key key) => _down.Contains(key);

    public void MoveTo(Vector2 windowPosition) => PointerPosition = windowPosition;

    public void Press()
    {
        PrimaryPressed = !PrimaryDown;
        PrimaryDown = true;
    }

    public void Release()
    {
        PrimaryReleased = PrimaryDown;
        PrimaryDown = false;
    }

    public void PressKey(Key key)
    {
        _pressed.Add(key);
        _down.Add(key);
    }

    public void Type(string text) => _typed.AddRange(text);

    /// <summary>Clears the one-frame state at the end of every frame of <paramref name="loop"/>, so a press lasts one frame.</summary>
    public ScriptedInput ClearAfterEachFrame(Timing.MainLoop loop)
    {
        loop.DrawPhase += EndFrame;
        return this;
    }

    /// <summary>Clears what holds for one frame only; keys pressed this frame are released.</summary>
    public void EndFrame()
    {
        PrimaryPressed = false;
        PrimaryReleased = false;
        WheelDelta = 0;
        foreach (var key in _pressed)
            _down.Remove(key);
        _pressed.Clear();
        _typed.Clear();
    }
}
