/*
 * Lays attack and defence cards out on the table's places and slides those places between point
 * sets as their number changes. SetScene and Construct must both have run before a card is laid,
 * since the layout reads the places and the number of players. AddAttack and AddDefend each change
 * the rule mirror first, then the places, then start the card's movement; Discard and Clear empty
 * mirror and places together. CorrectPos does the layout, and the transfer zone joins it as one
 * extra point after the last occupied place.
 */
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Tweens;
using Microsoft.Extensions.Logging;

namespace BaseDurak.UI;

/// <summary>
/// The table's places and transfer zone, and a mirror <see cref="BaseDurak.Table"/> fed with the same
/// cards as the room's, so the input and the hints can ask rule questions without the room.
/// </summary>
public sealed class UITable : Component
{
    public const float PLACE_MOVE_DURATION = 0.5f;
    public const float ZONE_FADE_DURATION = 0.5f;
    public const float ZONE_DEPTH = 200f;
    public const float ATTACK_ROTATE_SHIFT = 5f;
    public const float DEFENCE_ROTATE_SHIFT = -10f;
    public const float DEFENCE_Z_SHIFT = -10f;

    private UITableCell[] _cells = Array.Empty<UITableCell>();
    private UITableCellsPoints? _defaultCardCellsPoints;
    private UITableCellsPoints? _oneOnOneCardCellsPoints;
    private SceneObject? _transferZone;
    /// <summary>
    /// Whether the layout reserves a point for the zone. This is separate from the zone being
    /// visible: HideTransferTemparary switches the object off but leaves this set, so the places
    /// don't shift during a drag.
    /// </summary>
    private bool _transferZoneRequired;
    private GameSettings _gameSettings = null!;
    /// <summary>
    /// Running moves by place index, kept so that a new layout can stop the old one. The occupied
    /// places must not outnumber these entries.
    /// </summary>
    private readonly Tween?[] _placeMoves = new Tween?[Constants.MaxCellsOnTable];
    private Tween? _zoneMove;
    private Tween? _zoneFade;

    public void Construct(GameSettings gameSettings) => _gameSettings = gameSettings;

    /// <summary>Scene data: the places in order, the two families of point sets and the transfer zone.</summary>
    public void SetScene(IReadOnlyList<UITableCell> cells, UITableCellsPoints defaultPoints, UITableCellsPoints oneOnOnePoints,
        SceneObject transferZone)
    {
        _cells = cells.ToArray();
        _defaultCardCellsPoints = defaultPoints;
        _oneOnOneCardCellsPoints = oneOnOnePoints;
        _transferZone = transferZone;
    }

    /// <summary>The mirror of the room's table.</summary>
    public Table Table { get; } = new();

    public bool IsEmpty => Table.IsEmpty;

    public IReadOnlyList<UITableCell> Cells => _cells;

    public bool TransferZoneRequired => _transferZoneRequired;

    public SceneObject? TransferZoneObject => _transferZone;

    /// <summary>
    /// Evaluated lazily: a place defended during enumeration drops out if it has not been reached
    /// yet.
    /// </summary>
    public IEnumerable<UITableCell> NotDefendedCells => _cells.Where(c => !c.Empty && c.NotDefend);

    public UICard? TransferCard => _transferZone?.GetComponent<UICard>();

    /// <summary>
    /// Chosen anew on each read, so a changed number of players takes effect at the next layout.
    /// </summary>
    public UITableCellsPoints? RigthCardCellPoints =>
        _gameSettings.NumberOfPlayers == 2 ? _oneOnOneCardCellsPoints : _defaultCardCellsPoints;

    /// <summary>For each place in order its defence card, then its attack card.</summary>
    public List<UICard> GetAll()
    {
        var cards = new List<UICard>();
        foreach (var cell in _cells)
        {
            if (cell.DefenderCard is { } defence)
                cards.Add(defence);
            if (cell.AttackerCard is { } attack)
                cards.Add(attack);
        }

        return cards;
    }

    /// <summary>
    /// An empty place compares as null and is passed over; the result is null when no place holds
    /// the card as an attack.
    /// </summary>
    public UITableCell? GetCellByAttack(Card card) => _cells.FirstOrDefault(c => c.AttackerCard?.Value == card);

    public UITableCell? GetEmptyCell() => _cells.FirstOrDefault(c => c.Empty);

    public void AddAttack(UICard card)
    {
        Table.AddAttack(card.Value);
        card.SetToFront();
        var cell = GetEmptyCell() ?? throw new InvalidOperationException($"No free place on the table for {card.Value}.");
        cell.SetAttack(card);
        // Runs after SetAttack so the new place is counted, and before the card sets off, because
        // it puts that place straight at its final point.
        CorrectPos();
        card.GoToTransform(cell.Object, ATTACK_ROTATE_SHIFT, 1);
    }

    public void AddDefend(UICard defenceCard, Card targetCard)
    {
        Table.AddDefend(defenceCard.Value, targetCard);
        defenceCard.SetToFront();
        var cell = GetCellByAttack(targetCard)
                   ?? throw new InvalidOperationException($"No place holds the attack card {targetCard}.");
        // Only attack cards count towards the layout, so a defence needs no CorrectPos.
        cell.DefenderCard = defenceCard;
        defenceCard.GoToTransform(cell.DefenceAnchor ?? cell.Object, DEFENCE_ROTATE_SHIFT, 1, DEFENCE_Z_SHIFT);
    }

    /// <summary>Empties the places and returns their cards, defence before attack for each place; the caller moves them on.</summary>
    public List<UICard> Discard()
    {
        Table.Discard();
        // Collected before the places are cleared, as clearing drops their references to the
        // cards.
        var cards = GetAll();
        foreach (var cell in _cells)
            cell.Clear();
        Scene?.Logger.LogInformation("Discard {Count}", cards.Count);
        return cards;
    }

    /// <summary>
    /// Unlike Discard, destroys the cards still on the places and also withdraws the transfer zone.
    /// </summary>
    public void Clear()
    {
        _transferZone?.SetActive(false);
        _transferZoneRequired = false;
        Table.Discard();
        foreach (var cell in _cells)
            cell.ClearAndDestroy();
    }

    public void SetTransferZoneRequired(bool value, bool correctPos)
    {
        // Comes before the early return so that a repeated call with the same value still restores
        // a zone hidden during a drag.
        _transferZone?.SetActive(value);
        if (_transferZoneRequired == value)
            return;
        _transferZoneRequired = value;
        if (_transferZone?.GetComponent<SpriteRenderer>() is { } sprite)
        {
            _zoneFade?.Kill();
            _zoneFade = CardMotion.Fade(sprite, value ? 1f : 0f, ZONE_FADE_DURATION);
        }

        if (correctPos)
            CorrectPos();
    }

    /// <summary>Hides the zone while a card that cannot transfer is dragged.</summary>
    public void HideTransferTemparary(bool value) => _transferZone?.SetActive(_transferZoneRequired && !value);

    public void CorrectPos()
    {
        // Occupied places form an unbroken run from index 0, because attacks take the first empty
        // place and places are emptied all at once. The loop below relies on this when it treats
        // the count as an index limit.
        var count = _cells.Count(c => !c.Empty);
        // With three attacks and the zone required this asks for four points: indices 0 to 2 go to
        // the places and index 3 to the zone.
        var points = RigthCardCellPoints?.GetPointsByCount(_transferZoneRequired ? count + 1 : count);
        if (points is null)
        {
            Scene?.Logger.LogWarning("No table point set holds {Count} points", _transferZoneRequired ? count + 1 : count);
            return;
        }

        for (var i = 0; i < count && i < _cells.Length; i++)
        {
            var place = _cells[i].Object;
            var target = points[i].Position;
            // Stopped even for the place that is set directly, or an earlier move would carry it
            // off its point again.
            _placeMoves[i]?.Kill();
            // The last occupied place jumps to its point while the earlier ones glide; with three
            // attacks, places 0 and 1 glide and place 2 jumps.
            if (i == count - 1)
                place.Position = target;
            else
                _placeMoves[i] = CardMotion.MoveWorld(place, target, PLACE_MOVE_DURATION);
        }

        if (_transferZoneRequired && _transferZone is not null && count < points.Count)
        {
            var zoneTarget = points[count].Position with { Z = ZONE_DEPTH };
            _zoneMove?.Kill();
            _zoneMove = CardMotion.MoveWorld(_transferZone, zoneTarget, PLACE_MOVE_DURATION);
        }
    }
}
