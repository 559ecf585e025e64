/*
 * Sets up a game and carries it to the first move: the constructor seats the players, Start makes
 * and announces the stock, and RunStart then deals, picks the roles and starts the turn timer,
 * with a pause before each of the first steps. A seat's id is also its index in the player and
 * receiver lists. The room changes its own state first and then tells the receivers one after
 * another. The pauses share one cancellation token, and a cancelled pause ends the sequence where
 * it stands.
 */
using BaseDurak.AI;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace BaseDurak;

/// <summary>
/// The one authority over a game: it keeps the true hands, stock and table, judges every move and
/// tells every seat what happened, seat by seat, through <see cref="IRoomReceiver"/>.
/// </summary>
public sealed partial class Room : IRoom, IDisposable
{
    private const int START_DEAL_DELAY = 100;
    private const int AFTER_DEAL_DELAY = 500;
    private const int TRUMP_SET_DELAY = 1700;

    private readonly DeckType _deckType;
    private readonly List<IPlayer> _players = new();
    private readonly List<IRoomReceiver> _roomReceivers = new();
    private readonly List<IPlayer> _winPlayers = new();
    /// <summary>
    /// Refilled and returned by GetPlayersDistributionQueue at each deal, so a queue is good only
    /// until the next call.
    /// </summary>
    private readonly List<IPlayer> _distributionQueue = new();
    private IPlayer? _attacker;
    /// <summary>
    /// Null until SetFirstAttacker has run; the deal queue takes that as the sign of the opening
    /// deal.
    /// </summary>
    private IPlayer? _startAttacker;
    private IPlayer? _defender;
    private Deck _deck = new(Array.Empty<Card>());
    private readonly Table _table = new();
    private int _skipCount;
    private CancellationTokenSource _cancellationTS = new();
    private CancellationTokenSource _secondCardCTS = new();
    private readonly bool _isFirstGame;
    private readonly List<Card> _attackCardsPull = new();
    /// <summary>
    /// While set, TrySetTimer cancels the running turn timer and starts no other.
    /// </summary>
    private bool _finish;

    private readonly RoomContext _context;
    private readonly TaskService _tasks;
    private readonly ILogger _logger;
    private bool _gameOverSent;
    private bool _secondCardWindowStarted;
    private bool _destroyed;

    public Room(int playersCount, DeckType deckType, bool transfer, bool throwIn, IRoomReceiver playerRoom,
        bool firstGame, int cheatChance, RoomContext context)
    {
        // With one seat the search for the next seat would return that same seat, making it
        // attacker and defender at once.
        ArgumentOutOfRangeException.ThrowIfLessThan(playersCount, 2);
        ArgumentNullException.ThrowIfNull(context);
        _context = context;
        _tasks = _context.Tasks;
        _logger = _context.Logger;

        _isFirstGame = firstGame;
        // The variant flags must be set before the loop below, because CreateOpponent passes them
        // on.
        ThrowInOn = throwIn;
        TransferOn = transfer;
        _deckType = deckType;

        for (var id = 0; id < playersCount; id++)
        {
            // Seat 0 enters both lists in the first pass, so _players[0] exists when the opponent
            // of seat 1 is built. An opponent gets this room while it is still under construction,
            // before its own player is listed.
            _roomReceivers.Add(id == 0 ? playerRoom : CreateOpponent(id, playersCount, cheatChance));
            _players.Add(new Player(id));
        }
    }

    public bool TransferOn { get; }

    public bool ThrowInOn { get; }

    private Card _trump => _deck.Trump;

    private int _playersCount => _players.Count;

    // Read-only views for tests and tools; the seats themselves never read the room.
    internal IReadOnlyList<IPlayer> Players => _players;
    internal IReadOnlyList<IPlayer> WinPlayers => _winPlayers;
    internal IPlayer? Attacker => _attacker;
    internal IPlayer? StartAttacker => _startAttacker;
    internal IPlayer? Defender => _defender;
    internal Deck Deck => _deck;
    internal Table Table => _table;
    internal bool IsFinishing => _finish;
    internal IReadOnlyList<IRoomReceiver> Receivers => _roomReceivers;
    internal IReadOnlyList<Card> HeldBackCards => _attackCardsPull;
    internal int HeldBackCount => _attackCardsPull.Count;
    internal int SkipCount => _skipCount;

    /// <summary>
    /// A factory wins over the Opponents setting, and a kind other than Strong gives an AIRoom. Of
    /// the two computer opponents only AIRoom is handed seat 0's player, whose real hand it scores
    /// against when it cheats.
    /// </summary>
    private IRoomReceiver CreateOpponent(int id, int playersCount, int cheatChance) =>
        _context.SeatReceiverFactory is { } factory
            ? factory(id, this)
            : _context.Opponents == OpponentKind.Strong
                ? new StrongOpponent(id, playersCount, this, TransferOn, ThrowInOn, _context)
                : new AIRoom(id, playersCount, this, TransferOn, controlledPlayer: _players[0], cheatChance, _context);

    /// <summary>Deals and announces the first attacker; returns at once, the rest runs on the loop.</summary>
    public void Start()
    {
        // The deck must exist before SetTrump, and the seats must hear its full count before
        // RunStart deals, since AIRoom counts the stock down from that number.
        CreateDeck();
        SetTrump();
        RunStart(_cancellationTS.Token).Forget(_logger);
    }

    /// <summary>
    /// A wait yields false when it is cancelled, and the start then stops there, with no later
    /// deal, roles or timer.
    /// </summary>
    private async Task RunStart(CancellationToken ct)
    {
        if (!await Wait(START_DEAL_DELAY, ct))
            return;
        var dealt = Distribution(true);
        // The pause grows with the deal: 12 cards give 12 times OneCardDistributionDelay plus 500
        // ms.
        if (!await Wait(dealt * Constants.OneCardDistributionDelay + AFTER_DEAL_DELAY, ct))
            return;
        if (!await SetFirstAttacker())
            return;
        // Comes last because the timer reads the ids of the attacker and the defender, which are
        // null until SetFirstAttacker.
        TrySetTimer();
    }

    private void CreateDeck()
    {
        if (_context.PreparedDeck is { } prepared)
        {
            _deck = new Deck(prepared);
            return;
        }

        _deck = DeckBuilder.CreateDeck(_deckType);
        _deck.Shuffle(_context.Random);
    }

    /// <summary>
    /// Chooses nothing: the trump is the deck's own, and the seats learn it together with the stock
    /// size.
    /// </summary>
    private void SetTrump()
    {
        foreach (var receiver in _roomReceivers)
            receiver.OnInitDeck(_deck.Count, _deck.Trump);
    }

    /// <summary>Each seat of the queue draws its whole need before the next; returns the cards dealt.</summary>
    private int Distribution(bool firstDistib)
    {
        var queue = GetPlayersDistributionQueue();
        // The packs go to the seats, which may keep them (the table animates them later): new ones each deal.
        var packs = new Shared.DistributionPack[queue.Count];
        var dealt = 0;
        for (var i = 0; i < queue.Count; i++)
        {
            var player = queue[i];
            var cards = _deck.Draw(player.NeedCards);
            player.AddCards(cards);
            packs[i] = new Shared.DistributionPack(player.Id, cards);
            // Counts the cards drawn, not those needed, as RunStart sizes its pause by the result.
            dealt += cards.Count;
        }

        // Sent once the whole queue has drawn, so no seat reacts to a half-finished deal.
        foreach (var receiver in _roomReceivers)
            receiver.OnDistribution(packs, firstDistib);
        return dealt;
    }

    /// <summary>
    /// The opening deal goes in seat order. A refill serves the round's start attacker, then the seats
    /// after the defender, then the defender.
    /// </summary>
    private List<IPlayer> GetPlayersDistributionQueue()
    {
        var queue = _distributionQueue;
        queue.Clear();
        if (_startAttacker is null)
        {
            queue.AddRange(_players);
            return queue;
        }

        var defender = _defender!;
        queue.Add(_startAttacker);
        // The walk starts after the defender. With four seats holding cards, start attacker 0 and
        // defender 1, the queue becomes 0, 2, 3, 1.
        var player = defender;
        for (var step = 0; step < _playersCount; step++)
        {
            player = NextOrFirstSkipWin(player);
            if (queue.Contains(player))
                break;
            if (player != defender)
                queue.Add(player);
        }

        // When the defender is also the start attacker it already heads the queue; a second entry
        // would deal to it twice.
        if (defender != _startAttacker)
            queue.Add(defender);
        return queue;
    }

    /// <summary>
    /// Relies on ids matching list positions: with four seats, seat 3 gives (3 + 1) % 4 = 0.
    /// Winners are not passed over here.
    /// </summary>
    private IPlayer NextOrFirst(IPlayer player) => _players[(player.Id + 1) % _playersCount];

    /// <summary>The next seat still playing and holding cards, or <paramref name="player"/> itself if none.</summary>
    private IPlayer NextOrFirstSkipWin(IPlayer player)
    {
        for (var next = NextOrFirst(player); next != player; next = NextOrFirst(next))
        {
            if (!next.Win && next.CardsCount > 0)
                return next;
        }

        return player;
    }

    private IPlayer NextOrFirstSkipWinAndEmpty(IPlayer player) => NextOrFirstSkipWin(player);

    /// <summary>The lowest trump opens the game (shown to all first); without trumps a random seat does; the first game, seat 0.</summary>
    private async Task<bool> SetFirstAttacker()
    {
        if (_isFirstGame)
        {
            SetAttacker(_players[0]);
            _startAttacker = _players[0];
            // Works only after the deal: seats with empty hands are passed over, so before it seat
            // 0 would be its own defender.
            _defender = NextOrFirstSkipWin(_players[0]);
            SendRoles();
            return true;
        }

        var (player, random) = GetMinTrumpPlayer(_trump.Suit);
        // The roles are fixed before the trump is shown but announced after the pause, so a
        // cancelled pause leaves the seats without them.
        SetAttacker(player);
        _startAttacker = player;
        _defender = NextOrFirstSkipWin(player);
        if (random)
        {
            SendRoles();
            return true;
        }

        // Not null here: random is false only when this player's hand yielded a trump.
        var minTrump = player.GetMinTrump(_trump.Suit)!.Value;
        foreach (var receiver in _roomReceivers)
            receiver.OnPlayerShowTrump(player.Id, minTrump);
        if (!await Wait(TRUMP_SET_DELAY, _cancellationTS.Token))
            return false;
        SendRoles();
        return true;
    }

    private (IPlayer Player, bool Random) GetMinTrumpPlayer(CardSuit trump)
    {
        IPlayer? best = null;
        Card? bestTrump = null;
        foreach (var player in _players)
        {
            // The strict comparison keeps the earlier seat on equal values. If the lowest trumps
            // are nine at seat 0 and seven at seat 1, seat 1 is chosen.
            if (player.GetMinTrump(trump) is { } minTrump && (bestTrump is null || minTrump.Value < bestTrump.Value.Value))
            {
                best = player;
                bestTrump = minTrump;
            }
        }

        // The random source is drawn from only when no hand has a trump, so the other case leaves
        // a seeded sequence untouched.
        return best is null ? (_players[_context.Random.Next(0, _playersCount)], true) : (best, false);
    }

    private void SetAttacker(IPlayer attacker)
    {
        _attacker = attacker;
        // A pass left from an earlier role must not count against the new attacker.
        attacker.Pass = false;
    }

    private void SetDefender(IPlayer defender) => _defender = defender;

    private void SetRoles(IPlayer attacker, IPlayer defender)
    {
        SetAttacker(attacker);
        SetDefender(defender);
        SendRoles();
    }

    private void SendRoles()
    {
        // Both ids are read before the loop, so every seat hears the same pair even if one reacts
        // by changing the roles.
        int attackerId = _attacker!.Id, defenderId = _defender!.Id;
        foreach (var receiver in _roomReceivers)
            receiver.OnChangeRoles(attackerId, defenderId);
    }
}
