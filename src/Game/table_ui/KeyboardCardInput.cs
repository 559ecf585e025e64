using BaseDurak.AI;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

/// <summary>
/// The table without a mouse: Left and Right (or 1–9) choose a hand card, which rises; Up and Down choose the
/// attack card to beat, which lights; Enter plays the chosen card where it can go (an attack, a throw-in, or the
/// defence a double click would make); T transfers it. Moves go through the card input's own surface, so a
/// refused one explains itself as a mouse move does. Space and Esc keep their meaning elsewhere.
/// </summary>
public sealed class KeyboardCardInput : Component
{
    private static readonly Key[] Digits =
        [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    public const string HINT_ATTACK = "Подсказка: ходите этой картой (Enter)";
    public const string HINT_THROW_IN = "Подсказка: подкиньте эту карту (Enter)";
    public const string HINT_DEFEND = "Подсказка: побейте этой картой (Enter) ";
    public const string HINT_TRANSFER = "Подсказка: переведите этой картой (T)";
    public const string HINT_BEATEN = "Подсказка: нажмите «Бито» (пробел)";
    public const string HINT_PASS = "Подсказка: нажмите «Пас» (пробел)";
    public const string HINT_TAKE = "Подсказка: нажмите «Беру» (пробел)";
    public const string HINT_WAIT = "Подсказка: дождитесь хода соперника";

    private UIRoom _room = null!;
    private UITable _table = null!;
    private UIHand _hand = null!;
    private UIPlayer _human = null!;
    private CardControlInput _input = null!;
    private ClickControl _keys = null!;
    private RefusalNote? _note;
    private int _focus = -1;
    private UICard? _target;

    /// <summary>Scene data: the note that says why a move was refused.</summary>
    public void SetScene(RefusalNote note) => _note = note;

    public void Construct(UIRoom room, UITable table, UIHand controlledPlayerHand, UIPlayer controlledPlayer, CardControlInput input,
        ClickControl clickControl)
    {
        _room = room;
        _table = table;
        _hand = controlledPlayerHand;
        _human = controlledPlayer;
        _input = input;
        _keys = clickControl;
    }

    /// <summary>The hand card the keys have chosen, or null.</summary>
    public UICard? Focused => _hand is { } hand && _focus >= 0 && _focus < hand.UICards.Count ? hand.UICards[_focus] : null;

    /// <summary>The attack card Up and Down have chosen to beat, or null.</summary>
    public UICard? Target => _target is { IsDestroyed: false } target && IsUnanswered(target) ? target : null;

    protected override void OnDisable()
    {
        _focus = -1;
        SetTarget(null);
    }

    protected override void Update()
    {
        if (_keys is not { } keys || _hand is null || Scene is not { } scene || PopupCounter.OpenedPopUpsCount(scene) > 0)
            return;
        if (_target is not null && Target is null)
            SetTarget(null);
        if (keys.GetKeyDown(Key.Left))
            MoveFocus(-1);
        else if (keys.GetKeyDown(Key.Right))
            MoveFocus(1);
        else if (keys.GetKeyDown(Key.Up))
            MoveTarget(-1);
        else if (keys.GetKeyDown(Key.Down))
            MoveTarget(1);
        else if (keys.GetKeyDown(Key.Enter))
            Play();
        else if (keys.GetKeyDown(Key.T))
            Transfer();
        else if (keys.GetKeyDown(Key.H))
            Hint();
        else
        {
            for (var i = 0; i < Digits.Length; i++)
            {
                if (keys.GetKeyDown(Digits[i]))
                    FocusOn(i);
            }
        }
    }

    /// <summary>Chooses hand card <paramref name="index"/> (from the left), if there is one.</summary>
    public void FocusOn(int index)
    {
        var cards = _hand!.UICards;
        if (index < 0 || index >= cards.Count)
            return;
        _focus = index;
        _hand.SelectedCard = cards[index];
        _hand.CorrectPos(CardControlInput.LIFT_DURATION);
    }

    public void MoveFocus(int step)
    {
        var count = _hand!.UICards.Count;
        if (count == 0)
            return;
        var from = Focused is null ? (step > 0 ? -1 : count) : _focus;
        FocusOn(((from + step) % count + count) % count);
    }

    public void MoveTarget(int step)
    {
        var open = _table.NotDefendedCells.Select(c => c.AttackerCard).OfType<UICard>().ToList();
        if (open.Count == 0)
            return;
        var from = Target is { } current ? open.IndexOf(current) : (step > 0 ? -1 : open.Count);
        SetTarget(open[((from + step) % open.Count + open.Count) % open.Count]);
    }

    /// <summary>Plays the chosen card: on the chosen attack card or the best one when defending, onto the table when attacking.</summary>
    public bool Play()
    {
        if (Focused is not { } card || _input is null || _room is null || _human is null)
            return false;
        UICard? target = null;
        if (_room.Defender == _human)
        {
            target = Target is { } chosen && chosen.Value.Less(card.Value, _room.Trump) ? chosen : Target is null ? _input.GetBestDefendCard(card) : null;
            if (target is null)
            {
                _note?.Explain(card, Target);
                return false;
            }
        }

        return Send(card, target);
    }

    public bool Transfer()
    {
        if (Focused is not { } card || _input is null || _table is null)
            return false;
        if (_table.TransferCard is { } zone && _table.TransferZoneObject is { ActiveInHierarchy: true })
            return Send(card, zone);
        _note?.Explain(card, null, transfer: true);
        return false;
    }

    /// <summary>
    /// Lights the move the computer opponent would make in the human's place: its card is chosen (and its target, so
    /// Enter plays it), and a line says what to do.
    /// </summary>
    public Suggestion? Hint()
    {
        if (_room is not { } room || _table is not { } table || _hand is not { } hand || _human is not { } human)
            return null;
        var mirror = table.Table;
        Suggestion? hint = null;
        if (room.RoundIsEnd || !room.HasRoom)
            hint = null;
        else if (room.Defender == human && !human.Take)
            hint = OpponentChoice.ForDefender(mirror, hand.Cards, room.Trump, room.TransferAvaliable, room.GetNextPlayer(human).CardsCount);
        else if (room.Attacker == human && room.Defender is { } defender)
            hint = OpponentChoice.ForAttacker(mirror, hand.Cards, room.Trump, defender.CardsCount, defender.Take);
        var at = hand.HandCenter.Position;
        if (hint is not { } move)
        {
            _note?.Show(room.Attacker == human || room.Defender == human ? HINT_WAIT : MoveRefusals.NOT_YOUR_TURN, at);
            return null;
        }

        if (move.Card is { } card && hand.UICards.ToList().FindIndex(c => c.Value == card) is var index and >= 0)
        {
            FocusOn(index);
            at = hand.UICards[index].Object.Position;
        }

        SetTarget(move.Target is { } target ? table.GetCellByAttack(target)?.AttackerCard : null);
        _note?.Show(HintText(move, mirror), at);
        return move;
    }

    public static string HintText(Suggestion move, Table table) => move.Kind switch
    {
        SuggestionKind.Attack => table.IsEmpty ? HINT_ATTACK : HINT_THROW_IN,
        SuggestionKind.Defend => HINT_DEFEND + MoveRefusals.Name(move.Target!.Value),
        SuggestionKind.Transfer => HINT_TRANSFER,
        SuggestionKind.Skip => table.Defended ? HINT_BEATEN : HINT_PASS,
        _ => HINT_TAKE,
    };

    private bool Send(UICard card, UICard? target)
    {
        var accepted = _input!.TryAction(card, target, fastMove: true);
        if (!accepted)
        {
            _note?.Explain(card, target);
            return false;
        }

        _hand!.SelectedCard = null;
        _hand.CorrectPos(CardControlInput.LIFT_DURATION);
        SetTarget(null);
        // The focus stays at its place in the hand, now on the next card.
        var left = _hand.UICards.Count;
        var at = _focus;
        _focus = -1;
        if (left > 0)
            FocusOn(Math.Min(at, left - 1));
        return true;
    }

    private void SetTarget(UICard? target)
    {
        if (_target is { IsDestroyed: false } old && old != target)
            old.ShowHover(false);
        _target = target;
        target?.ShowHover(true);
    }

    private bool IsUnanswered(UICard card) => _table.NotDefendedCells.Any(c => c.AttackerCard == card) == true;
}
