using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>A seat's hand: its cards fanned around the hand's centre, the human's sorted and face up.</summary>
public sealed class UIHand : Component
{
    public const float ADD_DURATION = 0.5f;

    /// <summary>How far the card under a still mouse rises, in the hand's local units.</summary>
    public const float HOVER_LIFT = 40f;

    public const float HOVER_DURATION = 0.2f;

    private SceneObject? _handCenter;
    private bool _isVisible = true;
    private bool _yShift;
    private bool _isStreight;
    private float _rarefaction = 700f;
    private float _angleFactor = 3f;
    private readonly List<CardCell> _cards = new();
    private UICard? _selectedCard;
    private UICard? _hoveredCard;
    private UICard? _draggedCard;
    private CardSpritesStorage _cardSpritesStorage = null!;
    private UIRoom _room = null!;
    private UITable _table = null!;
    private UIHand _controlledPlayerHand = null!;
    private Random _random = Random.Shared;

    public void Construct(UIRoom room, UITable table, CardSpritesStorage cardSpritesStorage, UIHand controlledPlayerHand)
    {
        _room = room;
        _table = table;
        _cardSpritesStorage = cardSpritesStorage;
        _controlledPlayerHand = controlledPlayerHand;
    }

    /// <summary>Scene data: where the slots hang, which side the cards show, and the fan's shape.</summary>
    public void SetLayout(SceneObject handCenter, bool isVisible = true, bool yShift = false, bool isStreight = false,
        float rarefaction = 700f, float angleFactor = 3f)
    {
        _handCenter = handCenter;
        _isVisible = isVisible;
        _yShift = yShift;
        _isStreight = isStreight;
        _rarefaction = rarefaction;
        _angleFactor = angleFactor;
    }

    /// <summary>Tests replace the uniform choice of an opponent's played card.</summary>
    internal Random Random { set => _random = value; }

    public SceneObject HandCenter => _handCenter ?? Object;

    public bool IsVisible => _isVisible;

    public IReadOnlyList<Card> Cards => _cards.Select(c => c.Card.Value).ToList();

    public IReadOnlyList<UICard> UICards => _cards.Select(c => c.Card).ToList();

    internal IReadOnlyList<CardCell> Cells => _cards;

    public int NeedCards => Constants.MaxCardsInHand - _cards.Count;

    public bool ControlledHand => _controlledPlayerHand == this;

    /// <summary>The card the card input lifted, or null; the next layout raises it.</summary>
    public UICard? SelectedCard
    {
        get => _selectedCard;
        set => _selectedCard = value;
    }

    /// <summary>
    /// The card the pointer carries: its slot stands still and its own slide stops, so nothing but the
    /// pointer moves it until it is let go.
    /// </summary>
    public UICard? DraggedCard
    {
        get => _draggedCard;
        set
        {
            _draggedCard = value;
            if (value is null || _cards.FirstOrDefault(c => c.Card == value) is not { } cell)
                return;
            cell.StopMoving();
            value.StopSliding();
        }
    }

    internal int IndexOf(UICard card) => _cards.FindIndex(c => c.Card == card);

    /// <summary>
    /// Whether a world point lies on the card or on the place the card would take with nothing lifted
    /// or hovered, for a card that rose out of the hand.
    /// </summary>
    internal bool Covers(UICard card, System.Numerics.Vector3 point)
    {
        var i = IndexOf(card);
        if (i < 0 || card.GetComponent<Durak.Engine.Physics.BoxCollider2D>() is not { } collider)
            return false;
        // Only the rise counts: the cards after a lifted one also step aside, which is no part of it.
        var (rest, _) = Layout.Place(i, _cards.Count, -1);
        var rise = HandCenter.TransformDirection(new System.Numerics.Vector3(0, _cards[i].Slot.LocalPosition.Y - rest.Y, 0));
        return collider.OverlapPoint(new System.Numerics.Vector2(point.X, point.Y))
               || collider.OverlapPoint(new System.Numerics.Vector2(point.X + rise.X, point.Y + rise.Y));
    }

    /// <summary>The card under the mouse, raised a little unless it is the lifted one.</summary>
    public UICard? HoveredCard => _hoveredCard;

    public void SetHovered(UICard? card)
    {
        if (_hoveredCard == card)
            return;
        _hoveredCard = card;
        CorrectPos(HOVER_DURATION);
    }

    private HandLayout Layout => new(_rarefaction, _angleFactor, _yShift, _isStreight);

    public void Add(UICard card)
    {
        var cell = new CardCell(card, HandCenter, ControlledHand);
        cell.StartAnimation(!_isVisible);
        _cards.Add(cell);
        if (ControlledHand && _room is not null)
            SortCards(_room.Trump);
        CorrectPos(ADD_DURATION);
    }

    /// <summary>The card that leaves the hand to be played; null when a visible hand lacks it.</summary>
    public UICard? DrawCard(Card card)
    {
        CardCell? cell;
        if (_isVisible)
        {
            cell = _cards.FirstOrDefault(c => c.Card.Value == card);
            if (cell is null)
                return null;
        }
        else
        {
            // An opponent's cards are anonymous backs: any of them can become the played card.
            if (_cards.Count == 0)
                return null;
            cell = _cards[_random.Next(0, _cards.Count)];
        }

        _cards.Remove(cell);
        if (_selectedCard == cell.Card)
            _selectedCard = null;
        if (_hoveredCard == cell.Card)
            _hoveredCard = null;
        if (_draggedCard == cell.Card)
            _draggedCard = null;
        cell.DestroySlot();
        if (!_isVisible)
        {
            cell.Card.SetToFront();
            cell.Card.SetValue(card);
        }

        CorrectPos(ADD_DURATION);
        return cell.Card;
    }

    public UICard? DrawCard() => _cards.Count == 0 ? null : DrawCard(_cards[0].Card.Value);

    /// <summary>Face-down cards that appear in the hand without a flight.</summary>
    public void FakeAdd(Card card)
    {
        var storage = _cardSpritesStorage ?? throw new InvalidOperationException("UIHand.Construct was not called.");
        var uiCard = storage.CreateNewCard(card, true, HandCenter);
        var cell = new CardCell(uiCard, HandCenter, ControlledHand);
        uiCard.Object.SetParent(cell.Slot);
        _cards.Add(cell);
        CorrectPos(ADD_DURATION);
    }

    public void FakeAdd(int count)
    {
        for (var i = 0; i < count; i++)
            FakeAdd(new Card(CardSuit.Club, CardValue.Two));
    }

    /// <summary>The human's choice of order: by value, low to high (a trump after the plain cards of its value), instead of by suit.</summary>
    public bool ByRank { get; set; }

    public void SortCards(CardSuit trump)
    {
        // A stable sort, so equal keys (never two equal cards) keep their order.
        var sorted = _cards.OrderBy(c => ByRank ? OrderByRank(c.Card.Value, trump) : c.Card.Value.GetOrderBySuit(trump)).ToList();
        _cards.Clear();
        _cards.AddRange(sorted);
    }

    private static int OrderByRank(Card card, CardSuit trump) => (int)card.Value * 10 + (card.Suit == trump ? 9 : (int)card.Suit);

    public void CorrectPos(float duration = ADD_DURATION)
    {
        var n = _cards.Count;
        var selected = _selectedCard is null ? -1 : _cards.FindIndex(c => c.Card == _selectedCard);
        var layout = Layout;
        for (var i = 0; i < n; i++)
        {
            var cell = _cards[i];
            if (cell.Slot.IsDestroyed)
                break;
            if (cell.Card == _draggedCard)
                continue;
            var (position, rotation) = layout.Place(i, n, selected);
            if (cell.Card == _hoveredCard && i != selected)
                position.Y += HOVER_LIFT;
            cell.GoToLocalPos(position, rotation, duration);
        }
    }

    /// <summary>Lights the cards that can be played in <paramref name="role"/>; the others take their plain colour.</summary>
    public void SetHightlight(Role role)
    {
        if (role == Role.None || _table is null || _room is null)
        {
            foreach (var cell in _cards)
                cell.Card.ShowHighlight(false);
            return;
        }

        var cards = Cards;
        var table = _table.Table;
        var lit = role == Role.Attacker
            ? table.GetValidAttack(cards).ToHashSet()
            : table.GetValidDefences(cards, _room.Trump).ToHashSet();
        if (role == Role.Defender && _room.TransferAvaliable)
            lit.UnionWith(table.GetValidTransfers(cards));
        foreach (var cell in _cards)
            cell.Card.ShowHighlight(lit.Contains(cell.Card.Value));
    }

    public void Clear()
    {
        _draggedCard = null;
        foreach (var cell in _cards)
            cell.DestroyFull();
        _cards.Clear();
        _selectedCard = null;
        _hoveredCard = null;
    }
}
