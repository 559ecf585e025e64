using System.Numerics;
using Durak.Engine.Physics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>
/// Turns the human's pointer into moves: a tap lifts a hand card, a second tap within
/// <see cref="SECOND_TAP_MS"/> plays it, and a drag carries it to the table, where it is dropped as
/// an attack, a defence on an attack card or a transfer. Moves go straight to the room; the
/// presenter moves the card when the room's event comes back, and a refused card slides home.
/// </summary>
public sealed partial class CardControlInput : Component
{
    public const int SECOND_TAP_MS = 600;
    public const int SINK_MS = 500;
    public const float LIFT_DURATION = 0.3f;

    /// <summary>World units the pointer must rise above where it chose a card before the card is dragged.</summary>
    public const float DRAG_RISE = 0.5f;

    private ControlCardState _state;
    private UICard? _selectedCard;
    private UICard? _oldSelectedCard;
    private Vector3 _selectPos;
    private Vector3 _startDragPosDiff;
    private UICard? _highlightedCard;
    private CancellationTokenSource? _taps;
    // The taps' token stays cancelled once the table goes, until the next press starts a fresh one.
    private CancellationToken _tapToken;
    private UIRoom _room = null!;
    private UITable _table = null!;
    private UIHand _controlledPlayerHand = null!;
    private UIPlayer _controlledPlayer = null!;
    private AttackZoneUI _attackZone = null!;
    private PassButtons _passButtons = null!;
    private ClickControl _clickControl = null!;
    private Vector3 _pointer;

    public void Construct(UIRoom room, UITable table, UIHand controlledPlayerHand, UIPlayer controlledPlayer, AttackZoneUI attackZone,
        PassButtons passButtons, ClickControl clickControl)
    {
        _room = room;
        _table = table;
        _controlledPlayerHand = controlledPlayerHand;
        _controlledPlayer = controlledPlayer;
        _attackZone = attackZone;
        _passButtons = passButtons;
        _clickControl = clickControl;
    }

    public ControlCardState ControlCardState => _state;

    /// <summary>The card under the pointer since it went down, or null.</summary>
    public UICard? SelectedCard => _selectedCard;

    /// <summary>The drop target lit now: an attack card on the table or the transfer zone's card.</summary>
    public UICard? HighlightedCard => _highlightedCard;

    // A seat that has said take defends no more: its cards only lift.
    private bool IsDefender => _room.Defender is { } defender && defender == _controlledPlayer && !defender.Take;

    private bool IsAttacker => _room.Attacker is { } attacker && attacker == _controlledPlayer;

    protected override void OnDisable()
    {
        // A card held when the table goes away must not stay in the air.
        Cancel(ref _taps);
        if (_selectedCard is { IsDestroyed: false } held && _controlledPlayerHand is { } hand && hand.Cells.Any(c => c.Card == held))
        {
            hand.SelectedCard = null;
            hand.CorrectPos(LIFT_DURATION);
            held.GoToLocalPos(Vector3.Zero, Vector3.Zero);
        }

        if (_state == ControlCardState.Drag)
            _table.HideTransferTemparary(false);
        if (_controlledPlayerHand is { } owner)
            owner.DraggedCard = null;
        _selectedCard = null;
        _oldSelectedCard = null;
        _state = ControlCardState.None;
        ClearHover();
    }

    protected override void Awake() => _tapToken = Restart(ref _taps);

    protected override void OnDestroy() => Cancel(ref _taps);

    protected override void Update()
    {
        if (_clickControl is null || _controlledPlayerHand is null || Scene is null)
            return;
        var screen = _clickControl.mousePosition;
        _pointer = PointerWorld(screen);
        if (_selectedCard is { IsDestroyed: true })
        {
            _selectedCard = null;
            _state = ControlCardState.None;
        }

        if (FrameStep(screen))
            TryHighlightTarget();
        UpdateHover();
        if (_clickControl.GetKeyDown(Durak.Engine.Input.Key.Space))
            _passButtons.PressShown();
    }

    // Steps 1 to 4 of a frame; false when a second tap played a card, which ends the frame's work.
    private bool FrameStep(Vector2 screen)
    {
        var click = _clickControl!;
        var hand = _controlledPlayerHand!;
        var overButtons = _passButtons.ContainsPoint(screen) == true || AvatarContains(screen);
        if (!overButtons && (click.GetMouseButtonDown(0) || _state == ControlCardState.Select)
                         && PickAt(_pointer) is { } card && card != _selectedCard)
        {
            _tapToken = Restart(ref _taps);
            // The earlier tap's timers are gone, so its memory goes with them unless this is its second tap.
            if (card != _oldSelectedCard)
                _oldSelectedCard = null;
            else if (TrySecondTap(card))
                return false;
            _state = ControlCardState.Select;
            _selectedCard = card;
            hand.SelectedCard = card;
            hand.CorrectPos(LIFT_DURATION);
            _selectPos = _pointer;
        }

        if (click.GetMouseButton(0) && _state == ControlCardState.Select && _selectedCard is { } lifted
            && _pointer.Y - _selectPos.Y > DRAG_RISE)
        {
            _state = ControlCardState.Drag;
            // The lift may still be running: from here on only the pointer moves the card.
            hand.DraggedCard = lifted;
            _startDragPosDiff = lifted.Object.Position - _pointer - new Vector3(0, 0, 1);
            if (!IsValidTransfer(lifted))
                _table.HideTransferTemparary(true);
        }

        if (click.GetMouseButtonUp(0))
        {
            OnMouseUp(_selectedCard, false);
            _selectedCard = null;
        }

        if (_state == ControlCardState.Drag && _selectedCard is { } dragged)
            dragged.Object.Position = _pointer + _startDragPosDiff;
        return true;
    }

    // A second tap plays at once: the defender on the best target, the attacker anywhere.
    private bool TrySecondTap(UICard card)
    {
        if (IsDefender && GetBestDefendCard(card) is { } target)
            _highlightedCard = target;
        else if (!IsAttacker)
        {
            Refused?.Invoke(card, null);
            return false;
        }
        var hand = _controlledPlayerHand!;
        hand.SelectedCard = null;
        hand.CorrectPos(LIFT_DURATION);
        _oldSelectedCard = null;
        OnMouseUp(card, true);
        return true;
    }

    private Vector3 PointerWorld(Vector2 screen)
    {
        var camera = Scene is { } scene ? Camera.Main(scene) : null;
        return camera?.ScreenToWorldPoint(new Vector3(screen, 0)) ?? new Vector3(screen, 0);
    }

    private bool AvatarContains(Vector2 screen) =>
        _controlledPlayer is { } human && human.Avatar.ContainsPoint(screen);

    /// <summary>
    /// The hand card a press at a world point means. A risen card (lifted by a tap or by the hover) also
    /// answers for the place it rose from, where the second click of a double click lands, unless a card
    /// in front of it lies there.
    /// </summary>
    private UICard? PickAt(Vector3 point)
    {
        var hand = _controlledPlayerHand!;
        var hit = HandCardAt(point);
        foreach (var risen in (ReadOnlySpan<UICard?>)[hand.SelectedCard, hand.HoveredCard])
        {
            if (risen is null || risen == hit || !hand.Covers(risen, point))
                continue;
            if (hit is null || hand.IndexOf(hit) < hand.IndexOf(risen))
                return risen;
        }

        return hit;
    }

    /// <summary>The card of the human's hand that is first under a world point, or null.</summary>
    private UICard? HandCardAt(Vector3 point)
    {
        if (Physics2D.GetRayIntersection(Scene!, point) is not { } hit)
            return null;
        var card = hit.Object.GetComponent<UICard>();
        return card is not null && _controlledPlayerHand!.Cells.Any(c => c.Card == card) ? card : null;
    }

    private bool IsValidTransfer(UICard card) =>
        _table is not null && _table.Table.GetValidTransfers(_controlledPlayerHand!.Cards).Contains(card.Value);

    private bool HitsAttackZone() =>
        Physics2D.GetRayIntersectionAll(Scene!, _pointer).Any(h => h.Object.GetComponent<AttackZone>() is not null);
}
