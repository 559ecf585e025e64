using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

/// <summary>
/// P pauses a game against the computer: the table dims and says so, the turn timers, the opponents' thinking and
/// every card in flight stand still, and the table takes no move until P (or Esc, or the overlay's button) goes on.
/// </summary>
public sealed class TablePause : Component
{
    public const string TITLE = "Пауза";
    public const string TEXT = "Нажмите P, чтобы продолжить";

    private SceneObject? _overlay;
    private UIRoom _room = null!;
    private ClickControl _click = null!;
    private PointerInput _pointer = null!;
    private bool _inputWasOff;

    /// <summary>Scene data: the dimming overlay with its words, hidden until a pause.</summary>
    public void SetScene(SceneObject overlay)
    {
        _overlay = overlay;
        overlay.SetActive(false);
    }

    public void Construct(UIRoom room, ClickControl click, PointerInput pointer)
    {
        _room = room;
        _click = click;
        _pointer = pointer;
    }

    public bool IsPaused { get; private set; }

    /// <summary>A game is on the table and not yet over.</summary>
    public bool CanPause => _room is { LogicRoom: not null, GameIsOver: false, Object.ActiveInHierarchy: true };

    public void Toggle()
    {
        if (IsPaused)
            Resume();
        else
            Pause();
    }

    public void Pause()
    {
        if (IsPaused || !CanPause || Scene is not { } scene)
            return;
        IsPaused = true;
        scene.Tasks.Hold();
        scene.Tweens.IsHeld = true;
        if (_click is { } click)
        {
            _inputWasOff = click.DisableRealInput;
            click.DisableRealInput = true;
        }

        _overlay?.SetActive(true);
        _overlay?.SetAsLastSibling();
    }

    public void Resume()
    {
        if (!IsPaused || Scene is not { } scene)
            return;
        IsPaused = false;
        scene.Tasks.Release();
        scene.Tweens.IsHeld = false;
        if (_click is { } click)
            click.DisableRealInput = _inputWasOff;
        _overlay?.SetActive(false);
    }

    protected override void OnDisable() => Resume();

    protected override void Update()
    {
        if (_pointer is not { FocusedInput: null } pointer || Scene is not { } scene || !pointer.Source.IsKeyPressed(Key.P))
            return;
        // Over the rules or a popup the key belongs to them; the pause's own overlay counts as one.
        if (!IsPaused && PopupCounter.OpenedPopUpsCount(scene) > 0)
            return;
        Toggle();
    }
}
