/*
 * Turns each room event into a line of text stamped with the virtual time and the receiving seat.
 * One recorder serves one seat, but all append to the same list, so its order is the order in
 * which the seats were told. RoomHarness merges neighbouring entries with equal text and time into
 * one line, so the text must not depend on the receiving seat.
 */
using BaseDurak;
using BaseDurak.Shared;
using Durak.Engine.Timing;

namespace Durak.Game.Tests.Rules;

/// <summary>
/// Text is what tests compare; Payload carries the lists behind it for the two events whose text
/// shortens or flattens them.
/// </summary>
internal sealed record RoomEvent(double Time, int Seat, string Text, object? Payload = null);

/// <summary>Writes every event it receives, with the loop time, into one log shared by all seats.</summary>
internal sealed class RecordingReceiver : IRoomReceiver
{
    private readonly int _seat;
    private readonly List<RoomEvent> _log;
    private readonly VirtualLoop _loop;

    public RecordingReceiver(int seat, List<RoomEvent> log, VirtualLoop loop)
    {
        _seat = seat;
        _log = log;
        _loop = loop;
    }

    private void Add(string text, object? payload = null) => _log.Add(new RoomEvent(_loop.Now, _seat, text, payload));

    public void OnPlayerShowTrump(int playerId, Card card) => Add($"OnPlayerShowTrump({playerId}, {Cards.Name(card)})");
    public void OnAttack(int playerId, Card card) => Add($"OnAttack({playerId}, {Cards.Name(card)})");
    public void OnDefend(int playerId, Card defendCard, Card targetCard) => Add($"OnDefend({playerId}, {Cards.Name(defendCard)}, {Cards.Name(targetCard)})");
    public void OnChangeRoles(int attackerId, int defenderId) => Add($"OnChangeRoles({attackerId}, {defenderId})");
    public void OnFakeDistribution(int playerId, int count) => Add($"OnFakeDistribution({playerId}, {count})");
    public void OnPass(int playerId) => Add($"OnPass({playerId})");
    public void OnSkip(int playerId) => Add($"OnSkip({playerId})");
    public void OnInitDeck(int count, Card card) => Add($"OnInitDeck({count}, {Cards.Name(card)})");
    public void OnTransfer(int id, Card card) => Add($"OnTransfer({id}, {Cards.Name(card)})");
    public void OnFinishRound(bool beaten) => Add($"OnFinishRound({beaten})");
    public void OnPlayerWin(int id, int count) => Add($"OnPlayerWin({id}, {count})");
    /// <summary>
    /// ToList copies the ids, so a later change to the sender's list does not alter the log.
    /// </summary>
    public void OnPlayersWin(IReadOnlyList<int> ids, int count) => Add($"OnPlayersWin([{string.Join(",", ids)}], {count})", ids.ToList());
    public void OnStartRound() => Add("OnStartRound()");

    /// <summary>
    /// The text holds only card counts, such as "0:1 1:0" for one card to seat 0 and none to seat
    /// 1. The cards are reached through the payload, whose list is copied but whose packs are the
    /// sender's own.
    /// </summary>
    public void OnDistribution(IReadOnlyList<DistributionPack> distributionCards, bool firstDistib) =>
        Add($"OnDistribution({firstDistib}; {string.Join(" ", distributionCards.Select(p => $"{p.PlayerId}:{p.Cards.Count}"))})",
            distributionCards.ToList());

    public void OnSetTimer(int id) => Add($"OnSetTimer({id})");
    public void OnStopTimers() => Add("OnStopTimers()");
    public void OnGameOver() => Add("OnGameOver()");
}
