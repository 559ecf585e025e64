using Durak.Engine.Injection;
using Durak.Engine.Timing;

namespace BaseDurak.UI;

/// <summary>
/// Decides when the human's playable cards are lit and for which role: whenever the card input's
/// state, the human's take or pass flag or role, or the number of cards on the table changes, and at the
/// start of every round. Which cards are lit is the hand's business (<see cref="UIHand.SetHightlight"/>).
/// </summary>
public sealed class CardHighlightModule : IInitializable
{
    private bool _started;

    private UIRoom _room = null!;
    private UITable _table = null!;
    private UIPlayer _player = null!;
    private UIHand _hand = null!;
    private CardControlInput _cardControlInput = null!;

    public void Construct(UIRoom room, UITable table, UIPlayer controlledPlayer, UIHand controlledPlayerHand, CardControlInput cardControlInput)
    {
        _room = room;
        _table = table;
        _player = controlledPlayer;
        _hand = controlledPlayerHand;
        _cardControlInput = cardControlInput;
        room.StartRound += Update;
    }

    /// <summary>The container's one-time hook: starts the watch, which runs for the life of the app.</summary>
    public void Initialize()
    {
        if (_started)
            return;
        _started = true;
        var scene = _hand.Scene ?? throw new InvalidOperationException("CardHighlightModule needs the human's hand in a scene with a loop.");
        Loop(scene.Tasks).Forget(scene.Logger);
    }

    public void Update()
    {
        if (_room is null || _table is null || _player is null || _hand is null)
            return;
        if (_room.RoundIsEnd || _player.Take || _player.Skip || _cardControlInput.ControlCardState == ControlCardState.Drag)
            _hand.SetHightlight(Role.None);
        else if (_player.Role == Role.Attacker && _room.Defender is { } defender && _table.Table.IsFull(defender.CardsCount))
            _hand.SetHightlight(Role.None);
        else
            _hand.SetHightlight(_player.Role);
    }

    private async Task Loop(TaskService tasks)
    {
        while (true)
        {
            await tasks.WaitForChange(Situation);
            Update();
        }
    }

    private (ControlCardState State, bool Take, bool Skip, Role Role, int OnTable) Situation() =>
        (_cardControlInput.ControlCardState, _player.Take, _player.Skip, _player.Role,
            _table.GetAll().Count);
}
