using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>
/// The human's three pass moves: beat (the attacker ends an attack that has been beaten off), skip
/// (the attacker stops throwing in while the defender takes) and take (the defender takes). While
/// enabled it keeps the right one shown; all three send <see cref="Pass"/>.
/// </summary>
public sealed class PassButtons : Component
{
    public const string BEAT_TEXT = "Бито";
    public const string SKIP_TEXT = "Пас";
    public const string TAKE_TEXT = "Беру";

    private Button? _beatButton;
    private Button? _skipButton;
    private Button? _takeButton;
    private CancellationTokenSource? _cancellationTS;
    private UIRoom _room = null!;
    private UITable _table = null!;
    private UIPlayer _controlledPlayer = null!;

    public void Construct(UIRoom room, UITable table, UIPlayer controlledPlayer)
    {
        _room = room;
        _table = table;
        _controlledPlayer = controlledPlayer;
        // Alive before it was served (the table shows behind the sign-in): the watch starts now.
        if (IsActiveAndEnabled)
            StartWatch();
    }

    /// <summary>Scene data: the three buttons, hidden until a move needs them; each click is the pass move.</summary>
    public void SetScene(Button beat, Button skip, Button take)
    {
        _beatButton = beat;
        _skipButton = skip;
        _takeButton = take;
        foreach (var button in Buttons)
        {
            button.Click += Pass;
            button.Object.SetActive(false);
        }
    }

    /// <summary>The three buttons stacked in one place of <paramref name="canvas"/> (top-left corner x, y in design pixels, y down).</summary>
    public static PassButtons Create(SceneObject canvas, float x, float y, float width, float height, Sprite? beat, Sprite? skip,
        Sprite? take, IFont? font = null, float size = 40)
    {
        var root = Ui.Rect(canvas, "PassButtons", x, y, width, height);
        var buttons = root.AddComponent<PassButtons>();
        buttons.SetScene(
            Ui.Button(root, "Beat", 0, 0, width, height, beat, BEAT_TEXT, font, size),
            Ui.Button(root, "Skip", 0, 0, width, height, skip, SKIP_TEXT, font, size),
            Ui.Button(root, "Take", 0, 0, width, height, take, TAKE_TEXT, font, size));
        return buttons;
    }

    public Button? BeatButton => _beatButton;

    public Button? SkipButton => _skipButton;

    public Button? TakeButton => _takeButton;

    private IEnumerable<Button> Buttons => new[] { _beatButton, _skipButton, _takeButton }.OfType<Button>();

    /// <summary>The button shown now, or null.</summary>
    public Button? Shown => Buttons.FirstOrDefault(b => b.Object.ActiveSelf);

    protected override void OnEnable() => StartWatch();

    private void StartWatch()
    {
        if (!HasLoop || !Constructed)
            return;
        Watch(Restart(ref _cancellationTS)).Forget(Scene?.Logger);
    }

    protected override void OnDestroy()
    {
        foreach (var button in Buttons)
            button.Click -= Pass;
    }

    protected override void OnDisable()
    {
        Cancel(ref _cancellationTS);
        HideAll();
    }

    /// <summary>The attacker skips, anyone else takes; the room decides whether the move counts.</summary>
    public void Pass()
    {
        if (!Constructed || _room.Moves is not { } room)
            return;
        if (_room.Attacker == _controlledPlayer)
            room.Skip(_controlledPlayer.Id);
        else
            room.Take(_controlledPlayer.Id);
        _beatButton?.Object.SetActive(false);
        _takeButton?.Object.SetActive(false);
    }

    /// <summary>Presses the shown button as a click would; false when none is shown.</summary>
    public bool PressShown() => Shown?.Press() == true;

    /// <summary>
    /// Whether a canvas point (a design-screen point, y up) lies strictly inside a shown button; false
    /// when none is shown. The scene stacks the three in one place.
    /// </summary>
    public bool ContainsPoint(Vector2 position)
    {
        foreach (var button in Buttons)
        {
            if (!button.Object.ActiveInHierarchy || button.Object.Rect is not { } rect)
                continue;
            var corners = rect.GetWorldCorners();
            var (bottomLeft, topRight) = (corners[0], corners[2]);
            if (position.X > bottomLeft.X && position.X < topRight.X && position.Y > bottomLeft.Y && position.Y < topRight.Y)
                return true;
        }

        return false;
    }

    /// <summary>Shows the button the human's situation calls for; nothing changes between rounds.</summary>
    public void Refresh()
    {
        if (_room.Attacker is not { } attacker)
            return;
        var human = _controlledPlayer;
        HideAll();
        var table = _table.Table;
        if (table.IsEmpty)
            return;
        var defender = _room.Defender;
        if (attacker == human && !human.Skip && defender is not null && !table.IsFull(defender.CardsCount))
        {
            _skipButton?.Object.SetActive(defender.Take);
            _beatButton?.Object.SetActive(table.Defended);
        }

        if (defender == human && !human.Take && !table.Defended)
            _takeButton?.Object.SetActive(true);
    }

    private async Task Watch(CancellationToken token)
    {
        Refresh();
        while (!token.IsCancellationRequested)
        {
            await Tasks.WaitForChange(Situation, token);
            Refresh();
        }
    }

    // Everything the choice of button depends on; the seats themselves are watched too, so a new
    // round's roles refresh the buttons even when the flags read the same.
    private (bool Empty, bool Defended, Role Role, bool Take, bool Skip, UIPlayer? Attacker, UIPlayer? Defender) Situation() =>
        (_table.Table.IsEmpty, _table.Table.Defended, _controlledPlayer.Role,
            _room.Defender?.Take ?? false, _room.Attacker?.Skip ?? false, _room.Attacker, _room.Defender);

    private void HideAll()
    {
        foreach (var button in Buttons)
            button.Object.SetActive(false);
    }
}
