using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Audio;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.Tests.Common;
using Durak.Game.ServerData;
using Durak.Game.Tests.Rules;
using ListLogger = Durak.Game.Tests.Rules.ListLogger;
using Durak.Game.Tests.ServerData.Support;
using Durak.Game.Tests.TableUi.Players;

namespace Durak.Game.Tests.TableUi.Presenter;

/// <summary>
/// The real presenter at a headless table of six seat views, on the virtual loop, as seat 0's
/// receiver of a real <see cref="Room"/>. Seats 1 and up are computer opponents, or silent seats
/// whose moves the test makes on the room itself; seat 0's moves are always the test's (or a
/// <see cref="ScriptedHuman"/>'s), made on the room between frames as the card input would.
/// </summary>
internal sealed class TableFixture : IDisposable
{
    public const int VIEWS = 6;

    /// <summary>Opponents' seat points: one set per opponent count, the left-hand points at x below 0.</summary>
    public static readonly Vector3[][] SeatPoints =
    [
        [new(0, 4, 0)],
        [new(-5, 3, 0), new(5, 3, 0)],
        [new(-6, 2, 0), new(0, 4, 0), new(6, 2, 0)],
        [new(-6, 2, 0), new(-3, 4, 0), new(3, 4, 0), new(6, 2, 0)],
        [new(-6, 1, 0), new(-5, 3, 0), new(-1, 4, 0), new(3, 4, 0), new(6, 2, 0)],
    ];

    /// <param name="deck">The stock in drawing order (hands seat by seat, six each, then the rest; the last card is the trump), or null for a shuffled one.</param>
    public TableFixture(int players = 2, DeckType deckType = DeckType.Medium36, bool transfer = true, bool throwIn = true,
        bool aiOpponents = true, string? deck = null, int seed = 1, bool firstGame = false, League? league = null,
        NamesGenerator? names = null)
    {
        Seats = new PlayersFixture(seats: VIEWS, logger: Log, names: names);
        var settings = Seats.View.Settings;
        settings.NumberOfPlayers = players;
        settings.DeckType = deckType;
        settings.Transfer = transfer;
        settings.ThrowIn = throwIn;
        Stored.SetInt(UIRoom.FIRST_GAME, firstGame ? 1 : 0);

        var root = Scene.Find("Table")!;
        ShowPoint = new SceneObject("ShowPoint", root) { LocalPosition = new Vector3(0, 1, -50) };
        var attackZone = new SceneObject("AttackZone", root).AddComponent<AttackZoneUI>();
        var sounds = new SceneObject("Sounds", root).AddComponent<SoundsPlayer>();
        Leagues.CurrentLeague.Value = league ?? LeagueSettings.BuiltIn[0];
        Quests = new QuestsData(new DayClock(day: 2000).Control, Stored);

        Room.SetScene(Seats.Seats, Seats.View.Pile, ShowPoint, BuildSeatPoints(root));
        // The presenter's world, over the seats and views their fixtures served.
        new TestWorld(Scene)
            .With(new UIRoomInstaller
                {
                    Room = Room, Deck = Seats.View.Deck, Table = Seats.View.Table, MainPlayerHand = Human.Hand, MainPlayer = Human,
                    AttackZoneUI = attackZone,
                },
                new CardSpritesStorageInstaller(Seats.View.Storage), new SoundsInstaller(sounds))
            .Fake(settings).Fake(Quests).Fake(Leagues).Fake<IStoredSettings>(Stored).Fake<IAudioDevice>(Audio)
            .Serve(sounds.Object, Room);
        Room.RoomContextFactory = PresenterGames.Contexts(Loop.Tasks, Log, seed, deck is null ? null : Cards.Many(deck), aiOpponents);
        Room.Random = new Random(seed);
        Room.QuestReported += (type, fail) => Reports.Add((type, fail));
        RecordEvents();
        Scene.RethrowFailures = true;
        Loop.RunFrame();
    }

    public PlayersFixture Seats { get; }
    public VirtualLoop Loop => Seats.Loop;
    public Scene Scene => Seats.View.Scene;
    public UIRoom Room => Seats.Room;
    public Room Logic => Room.LogicRoom ?? throw new InvalidOperationException("No game is running.");
    public UIPlayer Human => Seats.Human;
    public UITable Table => Seats.View.Table;
    public UIDeck Deck => Seats.View.Deck;
    public SceneObject ShowPoint { get; }
    public ListLogger Log { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public MemorySettings Stored { get; } = new();
    public LeagueSettings Leagues { get; } = new(Server.Offline);
    public QuestsData Quests { get; }

    /// <summary>Every quest report of the presenter, in order; fail marks a broken streak.</summary>
    public List<(QuestType Type, bool Fail)> Reports { get; } = new();

    public IEnumerable<QuestType> Completed => Reports.Where(r => !r.Fail).Select(r => r.Type);

    /// <summary>Picture faults seen at settled moments by <see cref="PlayToEnd"/> and <see cref="CheckPicture"/>, with the loop time.</summary>
    public List<string> Faults { get; } = new();

    /// <summary>The presenter's events as text, e.g. "PlayerWin(2, 3, False)", each with the loop time.</summary>
    public List<(double Time, string Text)> Events { get; } = new();

    public IEnumerable<string> EventTexts => Events.Select(e => e.Text);

    public UIPlayer Seat(int id) => Room.Players[id];

    /// <summary>
    /// A stock for <see cref="Room"/>'s prepared deck: the hands seat by seat, then the rest of the
    /// deck in suit and value order, then <paramref name="trump"/>, which lies face up at the bottom.
    /// </summary>
    public static string Stacked(DeckType type, string trump, params string[] hands)
    {
        var dealt = hands.SelectMany(Cards.Many).Append(Cards.C(trump)).ToHashSet();
        var rest = DeckBuilder.CreateDeck(type).Cards.Where(c => !dealt.Contains(c))
            .OrderBy(c => c.Suit).ThenBy(c => c.Value);
        return string.Join(" ", hands.Append(Cards.Names(rest)).Append(trump).Where(h => h.Length > 0));
    }

    /// <summary>Starts a game and runs it until the first attacker is announced and the deal has settled.</summary>
    public TableFixture Start()
    {
        Room.StartGame();
        Assert.True(Loop.RunUntil(() => Room.Attacker is not null && Room.IsSettled, maxMs: 10_000), "the game did not reach its first attack");
        return this;
    }

    /// <summary>Frames for <paramref name="ms"/> of loop time.</summary>
    public void Run(double ms) => Loop.Advance(ms);

    /// <summary>Frames until <paramref name="done"/> holds; false after <paramref name="maxMs"/>.</summary>
    public bool RunUntil(Func<bool> done, double maxMs = 20_000)
    {
        var limit = Loop.Now + maxMs;
        while (!done())
        {
            if (Loop.Now >= limit)
                return false;
            Loop.RunFrame();
        }

        return true;
    }

    /// <summary>Frames until nothing of the presenter runs and every card has landed.</summary>
    public void Settle(double maxMs = 5000)
    {
        Assert.True(RunUntil(() => Room.IsSettled, maxMs), "the table did not settle");
        Run(600);
    }

    /// <summary>Records the picture's disagreements with the room, if the presenter has settled; true when it had.</summary>
    public bool CheckPicture()
    {
        if (!Room.IsSettled)
            return false;
        foreach (var fault in Room.FindPictureFaults())
            Faults.Add($"{Loop.Now:0} ms: {fault}");
        return true;
    }

    public void AssertPicture()
    {
        Assert.True(Room.IsSettled, "the table has not settled");
        Assert.Empty(Room.FindPictureFaults());
    }

    /// <summary>
    /// Plays until the game is over and the sweep has run, the <paramref name="human"/> (or nobody,
    /// so seat 0's timers run out) playing seat 0, checking the picture at each settled step.
    /// False when the game did not end within <paramref name="maxMs"/>.
    /// </summary>
    public bool PlayToEnd(ScriptedHuman? human, double maxMs = 3_600_000, double stepMs = 50, Action? afterStep = null)
    {
        var limit = Loop.Now + maxMs;
        while (!Room.GameIsOver || !Room.IsSettled)
        {
            if (Loop.Now >= limit)
                return false;
            Loop.Advance(stepMs);
            human?.Act(this);
            CheckPicture();
            afterStep?.Invoke();
            if (Room.LogicRoom is null)
                return true;
        }

        Run(1000);
        CheckPicture();
        return true;
    }

    /// <summary>Card views alive anywhere in the scene; the stock's back and trump and the transfer zone's card are not counted.</summary>
    public int LiveCardViews() =>
        Scene.FindAll<UICard>(includeInactive: true).Count(c => !c.IsDestroyed && c != Deck.Back && c != Deck.Trump && c != Table.TransferCard);

    private void RecordEvents()
    {
        void Add(string text) => Events.Add((Loop.Now, text));
        Room.PlayerStart += () => Add("PlayerStart");
        Room.PlayerDraw += () => Add("PlayerDraw");
        Room.StartRound += () => Add("StartRound");
        Room.PlayerAdditionalAttack += seat => Add($"PlayerAdditionalAttack({seat.Id})");
        Room.PlayerTransfer += seat => Add($"PlayerTransfer({seat.Id})");
        Room.PlayerBeat += seat => Add($"PlayerBeat({seat.Id})");
        Room.PlayerTake += seat => Add($"PlayerTake({seat.Id})");
        Room.PlayerWin += (seat, place, fail) => Add($"PlayerWin({seat.Id}, {place}, {fail})");
        Room.PlayersWin += (seats, place, fail) => Add($"PlayersWin({string.Join(" ", seats.Select(s => s.Id))}, {place}, {fail})");
    }

    private static UITableCellsPoints BuildSeatPoints(SceneObject root)
    {
        var holder = new SceneObject("SeatPoints", root);
        var roots = SeatPoints.Select((set, n) =>
        {
            var setRoot = new SceneObject($"Set{n + 1}", holder);
            for (var i = 0; i < set.Length; i++)
                new SceneObject($"P{i}", setRoot) { LocalPosition = set[i], LocalEulerAngles = new Vector3(0, 0, 10 * i) };
            return setRoot;
        }).Reverse().ToList();
        var points = holder.AddComponent<UITableCellsPoints>();
        points.PointsRoots = roots;
        return points;
    }

    public void Dispose() => Seats.Dispose();
}
