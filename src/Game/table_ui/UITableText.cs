using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace BaseDurak.UI;

/// <summary>
/// The line that tells the human whose turn it is. It appears when the roles change and empties as soon
/// as the human's hand changes, so it never lingers over the play.
/// </summary>
public sealed class UITableText : Component
{
    public const string YOU_TURN = "Твой ход!";
    public const string DEFEND = "Защищайся!";
    public const string ANOTHER_TURN_START = "Ходит игрок <color=yellow>";
    public const string ANOTHER_TURN_END = "</color>!";
    public const string TIME_RAN_OUT = "Время вышло";
    public const string THROW_IN = "Можно подкинуть";

    /// <summary>How long "Время вышло" stays at least, in ms.</summary>
    public const double TIME_RAN_OUT_MS = 2000;

    /// <summary>Design pixels of the plate on each side of the text.</summary>
    public const float PLATE_PADDING = 28;

    private Text? _text;
    private UIRoom _room = null!;
    private UITable _table = null!;
    private UIPlayer _controlledPlayer = null!;
    private TableTextType _textType;
    private UIPlayer? _namedAttacker;
    private bool _watching;
    private int _cardsCount;

    private RectTransform? _plate;
    private double _heldUntil;
    private bool _typeChangedWhileHeld;
    private bool _emptiedWhileHeld;
    private string _platedFor = "";

    /// <summary>Scene data: the label, and the dark plate behind it that keeps it readable over the cards.</summary>
    public void SetScene(Text label, RectTransform? plate = null)
    {
        _text = label;
        _plate = plate;
    }

    public void Construct(UIRoom room, UITable table, UIPlayer controlledPlayer)
    {
        if (_room is not null)
            _room.TimeRanOut -= ShowTimeRanOut;
        _room = room;
        _table = table;
        _controlledPlayer = controlledPlayer;
        _room.TimeRanOut += ShowTimeRanOut;
    }

    protected override void OnDestroy()
    {
        if (_room is not null)
            _room.TimeRanOut -= ShowTimeRanOut;
    }

    // Held for TIME_RAN_OUT_MS even when the round ends at once; then the roles or the hand change it as any line.
    private void ShowTimeRanOut()
    {
        if (_text is null)
            return;
        _text.Content = TIME_RAN_OUT;
        _heldUntil = (Scene?.Time ?? 0) + TIME_RAN_OUT_MS;
        _typeChangedWhileHeld = _emptiedWhileHeld = false;
    }

    public TableTextType TextType => _textType;

    public string Content => _text?.Content ?? "";

    /// <summary>The type the line should show now, from the presenter's roles.</summary>
    public TableTextType CurrentType()
    {
        if (_room.Attacker is not { } attacker)
            return TableTextType.None;
        if (_room.Defender is { } defender && defender == _controlledPlayer)
            return TableTextType.Defend;
        return attacker == _controlledPlayer ? TableTextType.YouTurn : TableTextType.AnotherUserTurn;
    }

    public void SetText(TableTextType type)
    {
        if (_text is null)
            return;
        _text.Content = type switch
        {
            TableTextType.YouTurn => YourTurnText(),
            TableTextType.Defend => DEFEND,
            TableTextType.AnotherUserTurn => ANOTHER_TURN_START + (_room.Attacker?.Name ?? "") + ANOTHER_TURN_END,
            _ => "",
        };
    }

    // The human attacks an open table only while another seat defends it: the line says so only when a
    // card can still be thrown in, and says nothing when the human can only wait.
    private string YourTurnText()
    {
        if (_table is null || _table.Table.IsEmpty || _controlledPlayer is null)
            return YOU_TURN;
        var defender = _room.Defender;
        var canThrowIn = defender is not null && !_table.Table.IsFull(defender.CardsCount)
                                              && _table.Table.GetValidAttack(_controlledPlayer.Hand.Cards).Any();
        return canThrowIn ? THROW_IN : "";
    }

    // Two per-frame watches: the turn type, then the human's card count. Both fire once at the start.
    // Another seat's turn also counts as changed when the attack passes to a third seat, or the line
    // would go on naming the seat that has just given up its attack.
    protected override void Update()
    {
        if (_room is null || _controlledPlayer is null)
            return;
        var type = CurrentType();
        var named = type == TableTextType.AnotherUserTurn ? _room.Attacker : null;
        var count = _controlledPlayer.CardsCount;
        var first = !_watching;
        _watching = true;
        // "Время вышло" stays its while through a round end that follows at once; what changed meanwhile shows after.
        var held = _heldUntil > (Scene?.Time ?? 0);
        if (first || type != _textType || named != _namedAttacker)
        {
            _textType = type;
            _namedAttacker = named;
            if (held)
                _typeChangedWhileHeld = true;
            else
                OnTypeChanged(type);
        }

        if (first || count != _cardsCount)
        {
            _cardsCount = count;
            if (held)
                _emptiedWhileHeld = true;
            else
                Empty();
        }

        if (!held && (_typeChangedWhileHeld || _emptiedWhileHeld))
        {
            if (_emptiedWhileHeld)
                Empty();
            else
                OnTypeChanged(_textType);
            _typeChangedWhileHeld = _emptiedWhileHeld = false;
        }

        FitPlate();
    }

    private void FitPlate()
    {
        if (_plate is null || _text is null || _text.Content == _platedFor)
            return;
        _platedFor = _text.Content;
        var shown = _platedFor.Length > 0;
        _plate.Object.SetActive(shown);
        if (shown)
            _plate.SizeDelta = _plate.SizeDelta with { X = _text.PreferredWidth + 2 * PLATE_PADDING };
    }

    private void OnTypeChanged(TableTextType type)
    {
        if (_controlledPlayer is { AfterTransfer: true })
        {
            // The roles changed because the human transferred: nothing to tell the human about that.
            _controlledPlayer.AfterTransfer = false;
            Empty();
            return;
        }

        SetText(type);
    }

    private void Empty()
    {
        if (_text is not null)
            _text.Content = "";
    }
}
