using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.Tweens;
using Microsoft.Extensions.Logging;

namespace Durak.Game.Menus;

/// <summary>
/// The first game's demonstration: a finger presses on a card of the human's hand, drags it across
/// the hand and over to the table, and lets go. It drives the real card input through the fake
/// pointer of <see cref="ClickControl"/>, so the card is dragged and played by the ordinary code.
/// </summary>
public sealed class HelpFinger : Component
{
    public const int PRESS_MS = 2000;
    public const int RELEASE_MS = 6500;
    public const int END_MS = 7000;
    public const int HINTS_MS = 8000;
    public const float PRESS_SCALE = 0.9f;

    private ClickControl _clickControl = null!;
    private UIHand _hand = null!;
    private UIRoom _room = null!;
    private UIPlayer _player = null!;
    private Vector3 _startPosition;
    private bool _startKnown;
    private Sequence? _sequence;
    private float _restScaleY = 1;

    public void Construct(ClickControl clickControl, UIRoom room, UIHand hand, UIPlayer player)
    {
        _clickControl = clickControl;
        _room = room;
        _hand = hand;
        _player = player;
        room.PlayerStart += OnPlayerStart;
    }

    /// <summary>
    /// Where the pointer is, from the finger's origin: the path runs two units above the cards, so the
    /// fingertip of the picture sits that far below its origin and presses on the card itself.
    /// </summary>
    public Vector3 TipOffset { get; set; } = new(0, -2, 0);

    /// <summary>The demonstration is running: the finger is shown.</summary>
    public bool Demonstrating => IsActiveAndEnabled;

    protected override void Awake() => RememberStart();

    protected override void OnDisable()
    {
        if (_clickControl is not null)
            _clickControl.DisableRealInput = false;
        _sequence?.Kill();
        _sequence = null;
    }

    protected override void OnDestroy()
    {
        if (_room is not null)
            _room.PlayerStart -= OnPlayerStart;
    }

    protected override void Update()
    {
        if (_clickControl is null || Scene is null || Camera.Main(Scene) is not { } camera)
            return;
        var screen = camera.WorldToScreenPoint(Object.Position + TipOffset);
        _clickControl.SetFakePositions(new Vector2(screen.X, screen.Y));
    }

    private void RememberStart()
    {
        if (_startKnown)
            return;
        _startKnown = true;
        _startPosition = Object.Position;
        _restScaleY = Object.LocalScale.Y;
    }

    private void OnPlayerStart()
    {
        if (_room is not { IsFirstGame: true } || _clickControl is null || _hand is null || Scene?.Loop is null)
            return;
        // The finger may never have been shown yet: its place in the scene is the start.
        RememberStart();
        Object.Position = _startPosition;
        Object.SetActive(true);
        _clickControl.DisableRealInput = true;
        Scene.Logger.LogInformation("Tutorial finger shown");
        Update();

        _sequence?.Kill();
        var cards = _hand.UICards;
        if (cards.Count == 0)
            return;
        var c0 = cards[0].Object.Position;
        var c1 = cards[Math.Min(1, cards.Count - 1)].Object.Position;
        var sequence = Tweens.Sequence();
        sequence.Insert(0, Object.MoveTo(new Vector3(c1.X - 1, c1.Y + 2, c1.Z), 2));
        sequence.Insert(2, Object.ScaleYTo(_restScaleY * PRESS_SCALE, 0.5f));
        sequence.Insert(2.5f, Object.MoveTo(new Vector3(c0.X - 3, c0.Y + 2, c0.Z), 1));
        sequence.Insert(3.5f, Object.MoveTo(new Vector3(c1.X + 1, c1.Y + 2, c1.Z), 1));
        sequence.Insert(4.5f, Object.MoveTo(_startPosition, 2));
        sequence.Insert(6.5f, Object.ScaleYTo(_restScaleY, 0.5f));
        sequence.SetTarget(Object);
        _sequence = sequence;
        RunDelays(Scene.Tasks);
    }

    // Four waits from one moment, not cancelled by anything: hiding the finger early still ends the tutorial for good.
    private void RunDelays(TaskService tasks)
    {
        var click = _clickControl!;
        After(tasks, PRESS_MS, () => click.SetMouseDown(0));
        After(tasks, RELEASE_MS, () => click.SetMouseUp(0));
        After(tasks, END_MS, () =>
        {
            _room.FirstGameDisable();
            click.DisableRealInput = false;
            Scene?.Logger.LogInformation("Tutorial finger done");
            if (!IsDestroyed)
                Object.SetActive(false);
        });
        After(tasks, HINTS_MS, () =>
        {
            if (_player is not null)
                _hand.SetHightlight(_player.Role);
        });
    }

    private void After(TaskService tasks, int ms, Action action) => Run(tasks, ms, action).Forget(Scene?.Logger);

    private static async Task Run(TaskService tasks, int ms, Action action)
    {
        await tasks.Delay(ms);
        action();
    }
}
