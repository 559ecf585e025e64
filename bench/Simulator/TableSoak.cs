using System.Diagnostics;
using System.Globalization;
using BaseDurak;
using BaseDurak.UI;
using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Backend.Embedded;
using Durak.Game.ServerData;

namespace Durak.Simulator;

/// <summary>
/// `--table`: whole games at the real table, headless. The presenter, the views, the tweens and the
/// card input run on the virtual loop; seat 0 is played through the pointer by <see cref="TableHuman"/>,
/// the other seats by the computer opponent. Whenever the table has settled the picture is compared
/// with the room; some games are cleared at a random moment and a fresh game is played at the same
/// table. Every new disagreement is a violation.
/// </summary>
internal static class TableSoak
{
    private const double STEP_MS = 1000.0 / 60.0;
    private const double MAX_GAME_MS = 3 * 3_600_000;
    private const double CLEAR_CHANCE = 0.3;
    private const double SETTLED_CHECK_MS = 100;

    // What seat 0 holds before each stake: any league's bet fits, and no payout can reach the balance's cap.
    private const int STAKE_FUND = 1_000_000;

    public static int Run(Options options)
    {
        var setups = DeckSetups.For(options);
        var log = new ViolationLog(options.ShowViolations);
        var first = options.OnlyGame ?? 0;
        var end = options.OnlyGame is { } only ? only + 1 : options.Games;
        Console.WriteLine($"table soak: {end - first} games over {setups.Count} setups, seed {options.Seed}");

        var stats = new Stats();
        var folder = Path.Combine(Path.GetTempPath(), "durak-table-soak", Guid.NewGuid().ToString("N"));
        using var backend = new EmbeddedBackend(folder);
        var signIn = backend.Auth.SignInAnonymouslyAsync();
        var waited = Stopwatch.StartNew();
        while (!signIn.IsCompleted && waited.ElapsedMilliseconds < 10_000)
            Thread.Yield();
        if (!signIn.IsCompletedSuccessfully)
        {
            Console.Error.WriteLine("the embedded backend did not sign in");
            return 1;
        }

        var server = new Server(backend);
        var clock = Stopwatch.StartNew();
        for (var i = first; i < end; i++)
            PlayOne(setups[i % setups.Count], options.Seed, i, log, stats, backend, server);
        clock.Stop();
        TryDelete(folder);

        foreach (var detail in log.Details)
            Console.WriteLine(detail);
        if (log.Count > log.Details.Count)
            Console.WriteLine($"... and {log.Count - log.Details.Count} more violations");
        var games = end - first;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per game: {stats.Gestures / (double)games:0.0} gestures, {stats.Buttons / (double)games:0.0} button clicks, " +
            $"{stats.Refused / (double)games:0.0} refused plays, {stats.Idles / (double)games:0.0} idle spells, " +
            $"{stats.Checks / (double)games:0} settled checks, {stats.VirtualMs / games / 60_000:0.0} min of game time; " +
            $"{stats.Clears} games cleared part-way, {stats.Sounds / (double)games:0} sounds a game, {stats.Credited} coins credited to seat 0"));
        var seconds = Math.Max(clock.Elapsed.TotalSeconds, 1e-9);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"games={games} violations={log.Count} games_per_s={games / seconds:0.00} checks_per_s={stats.Checks / seconds:0}"));
        return log.Count == 0 ? 0 : 1;
    }

    private static void PlayOne(GameSetup setup, int seed, int index, ViolationLog log, Stats stats, EmbeddedBackend backend, Server server)
    {
        var gameSeed = seed * 100_003 + index;
        var random = new Random(gameSeed);
        using var world = new TableWorld(setup, gameSeed, server);
        var human = new TableHuman(world, gameSeed);
        var context = $"game {index} ({setup}) --table --seed {seed} --game {index}";
        var faults = new FaultTracker(log, context, world);
        var payout = new PayoutWatch(world, stats);
        if (!world.Pump(() => world.World.Rewards.IsLoaded))
            faults.Add("the payout table did not arrive from the backend");

        StakeAndStart(world, backend, server, payout, faults);
        human.Reset();
        var cleared = random.NextDouble() < CLEAR_CHANCE;
        if (cleared)
        {
            // Cleared mid-way, whatever runs then; the same table then plays a game to its end.
            var clearAt = world.Loop.Now + random.Next(50, 90_000);
            Play(world, human, faults, stats, until: () => world.Loop.Now >= clearAt);
            ClearAndCheck(world, faults);
            stats.Clears++;
            // What the cleared game paid is written before the next one starts.
            if (!world.Pump(() => payout.BalanceKnown))
                faults.Add($"the balance is {world.World.Profile.Coins.Value} after the cleared game, {payout.ExpectedBalance} expected");
            StakeAndStart(world, backend, server, payout, faults);
            human.Reset();
        }

        var ended = Play(world, human, faults, stats, until: () => world.Room.GameIsOver && world.Room.IsSettled && !human.Busy);
        if (!ended)
            faults.Add($"the game did not end within {MAX_GAME_MS / 60_000:0} min of game time");
        else
        {
            // The loser's hat, the sweep and the last payouts.
            world.Loop.Advance(3000);
            faults.Check();
            CheckEnd(world, faults);
            payout.Check(faults);
        }

        if (world.Scene.FailureCount > 0)
            faults.Add($"{world.Scene.FailureCount} component failures in the scene");
        stats.Gestures += human.Gestures;
        stats.Buttons += human.Buttons;
        stats.Idles += human.Idles;
        stats.VirtualMs += world.Loop.Now;
        stats.Sounds += world.Audio.History.Count;
        ClearAndCheck(world, faults);
    }

    /// <summary>Frames until <paramref name="until"/> holds, seat 0 acting and the picture checked whenever it settles.</summary>
    private static bool Play(TableWorld world, TableHuman human, FaultTracker faults, Stats stats, Func<bool> until)
    {
        var limit = world.Loop.Now + MAX_GAME_MS;
        var wasSettled = false;
        var lastCheck = double.MinValue;
        while (!until())
        {
            if (world.Loop.Now >= limit)
                return false;
            human.Tick();
            world.Loop.Advance(STEP_MS);
            var settled = world.Room.IsSettled;
            // Checked as it settles after an event's animations, and every few frames while settled,
            // for the events that animate nothing (roles, statuses, timers).
            var check = settled && (!wasSettled || world.Loop.Now - lastCheck >= SETTLED_CHECK_MS);
            wasSettled = settled;
            if (!check)
                continue;
            lastCheck = world.Loop.Now;
            stats.Checks++;
            faults.Check();
            if (human.Tried is { } tried && world.Loop.Now >= human.TriedSettlesAt && !human.Busy)
            {
                if (CheckTried(world, tried, faults))
                    stats.Refused++;
                human.Forget();
            }
        }

        return true;
    }

    // A play the room refused leaves the card in the hand, back in its slot.
    private static bool CheckTried(TableWorld world, Card tried, FaultTracker faults)
    {
        // After the game's end the sweep throws the loser's cards away while the room still counts them.
        if (world.Room.LogicRoom is not { } room || world.Room.GameIsOver || !room.Players[0].Cards.Contains(tried))
            return false;
        var view = world.Human.Hand.UICards.FirstOrDefault(c => c.Value == tried);
        if (view is null)
        {
            faults.Add($"{tried} is in seat 0's hand but not in the hand view");
            return true;
        }

        // A card on its way back (a shown card returning, a take) is not yet where it will rest.
        if (view.Sequence is { IsActive: true })
            return true;
        var local = view.Object.LocalPosition;
        if (world.World.Input.SelectedCard is null && world.Human.Hand.SelectedCard is null && local.Length() > 1f)
            faults.Add($"{tried} stays at {local} beside its slot after the room kept it in the hand");
        return true;
    }

    private static void ClearAndCheck(TableWorld world, FaultTracker faults)
    {
        world.World.Views.AttackZone.Show(false, true);
        var pot = world.World.Bank.ShownBank;
        world.Room.Clear();
        world.Loop.Advance(2000);
        if (world.Room.LogicRoom is not null)
            faults.Add("Clear left a room behind");
        var cards = world.Scene.FindAll<UICard>(includeInactive: true)
            .Count(c => !c.IsDestroyed && c != world.World.Views.Table.Deck.Back && c != world.Table.TransferCard);
        if (cards > 0)
            faults.Add($"{cards} card views alive after Clear");
        if (!world.Room.IsSettled)
            faults.Add("a routine of the cleared game still runs");
        if (world.Table.GetAll().Count > 0 || !world.Table.IsEmpty)
            faults.Add("the table holds cards after Clear");
        if (world.World.Bank.FlyingCoins > 0)
            faults.Add($"{world.World.Bank.FlyingCoins} bank coins left on the table after Clear");
        // No next game's pot before its stake is taken: the label keeps what it showed.
        if (world.World.Bank.ShownBank != pot)
            faults.Add($"the pot went from {pot} to {world.World.Bank.ShownBank} after Clear, with no game dealt");
        faults.Check();
    }

    private static void CheckEnd(TableWorld world, FaultTracker faults)
    {
        var seats = world.Room.Players.Take(world.World.Settings.NumberOfPlayers).ToList();
        var losers = seats.Where(s => !s.Win).ToList();
        if (losers.Count > 1)
            faults.Add($"{losers.Count} seats have not finished at the end");
        var hats = seats.Count(s => s.Avatar.Hat is { } hat && hat.IsShown);
        if (losers.Count == 1 && hats != 1)
            faults.Add($"{hats} hats at the end, the loser is seat {losers[0].Id}");
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Starts the next game as the play button does: the backend takes the stake and records the game whose
    /// payouts it will pay. The balance before it is written as the backend's operator would, since no client
    /// may write one.
    /// </summary>
    private static void StakeAndStart(TableWorld world, EmbeddedBackend backend, Server server, PayoutWatch payout, FaultTracker faults)
    {
        var league = world.World.Leagues.CurrentLeague.Value;
        var funded = backend.SetAsServerAsync($"users/{server.UserId}/coins", STAKE_FUND);
        if (!world.Pump(() => funded.IsCompleted) || !funded.IsCompletedSuccessfully)
            faults.Add("seat 0's balance could not be set before the stake");
        var start = server.CallForAnswer(FunctionResults.TRY_START_GAME, new Dictionary<string, object?>
        {
            ["id"] = league.Id,
            ["seats"] = world.World.Settings.NumberOfPlayers,
        });
        server.Game.Id = world.Pump(() => start.IsCompleted) && start.IsCompletedSuccessfully && start.GetAwaiter().GetResult()?["game"] is JsonValue id
            && id.GetValueKind() == JsonValueKind.String
            ? id.GetValue<string>()
            : null;
        if (server.Game.Id is null)
            faults.Add($"the backend refused the stake of {league.Bet}");
        payout.Begin(STAKE_FUND - league.Bet);
        if (!world.Pump(() => payout.BalanceKnown))
            faults.Add($"the balance is {world.World.Profile.Coins.Value} after the stake, {payout.ExpectedBalance} expected");
        world.Room.StartGame();
    }

    /// <summary>
    /// What the human's seat must be paid by the payout table: a lone finisher its place's reward, a
    /// group the pot they emptied shared equally, the durak its reward for the last place; and the
    /// balance on the backend must grow by exactly that.
    /// </summary>
    private sealed class PayoutWatch
    {
        private readonly TableWorld _world;
        private readonly Stats _stats;
        private int? _expected;
        private int _balance;

        public PayoutWatch(TableWorld world, Stats stats)
        {
            _world = world;
            _stats = stats;
            world.Room.PlayersWin += OnPlayersWin;
        }

        /// <summary>The balance the stake and this game's payouts so far leave on the backend.</summary>
        public int ExpectedBalance => _balance;

        /// <summary>The backend's balance has reached this world's copy of the profile.</summary>
        public bool BalanceKnown => _world.World.Profile.Coins.Value == _balance;

        /// <summary>A new game, staked: nothing paid for it yet.</summary>
        public void Begin(int balanceAfterStake)
        {
            _expected = null;
            _balance = balanceAfterStake;
        }

        private void OnPlayersWin(IReadOnlyList<UIPlayer> seats, int place, bool durak)
        {
            if (!seats.Any(s => s.IsControlledPlayer))
                return;
            var rewards = _world.World.Rewards;
            var n = _world.World.Settings.NumberOfPlayers;
            var expected = seats.Count < 2
                ? rewards.GetReward(n, place)
                : (rewards.GetBankLeft(n, place - seats.Count) - rewards.GetBankLeft(n, place)) / seats.Count;
            _expected = expected;
            _stats.Credited += expected;
            _balance += expected;
        }

        public void Check(FaultTracker faults)
        {
            if (_expected is not { } expected)
            {
                faults.Add("the human's seat was never paid out");
                return;
            }

            var bet = _world.World.Leagues.CurrentLeague.Value.Bet;
            if (_world.Human.Reward != expected - bet)
                faults.Add($"the human's seat shows a gain of {_world.Human.Reward}, the payout table gives {expected} - {bet}");
            if (!_world.Pump(() => BalanceKnown, 5000))
                faults.Add($"the balance is {_world.World.Profile.Coins.Value} after the game, the stake and payouts leave {_balance}");
        }
    }

    private sealed class Stats
    {
        public long Gestures, Buttons, Idles, Refused, Checks, Clears, Sounds;
        public int Credited;
        public double VirtualMs;
    }

    /// <summary>Counts a disagreement once, when it appears; one that persists is not counted again.</summary>
    private sealed class FaultTracker(ViolationLog log, string context, TableWorld world)
    {
        private HashSet<string> _last = new();

        public void Check()
        {
            var now = world.Room.FindPictureFaults().ToHashSet();
            foreach (var fault in now)
            {
                if (!_last.Contains(fault))
                {
                    var at = world.Loop.Now;
                    log.Add(() => $"{context}: {at:0} ms: {fault}");
                }
            }

            _last = now;
        }

        public void Add(string fault)
        {
            var at = world.Loop.Now;
            log.Add(() => $"{context}: {at:0} ms: {fault}");
        }
    }
}
