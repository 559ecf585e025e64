/*
 * Lets the fixture play whole games through the real UIRoom presenter instead of the recording
 * one. StartWithPresenter writes the settings, builds the deck, pile and seat points that the
 * presenter needs, serves them in a second test world and runs the loop until the first attack.
 * From then on Logic points to the room's own game, so the rest of the fixture works on it as
 * usual.
 */
using System.Numerics;
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Audio;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.Tests.Common;
using Durak.Game.ServerData;
using Durak.Game.Tests.Rules;
using Durak.Game.Tests.ServerData.Support;

namespace Durak.Game.Tests.TableUi.Input;

// The same table with the real presenter as seat 0's receiver, and computer opponents or silent seats.
internal sealed partial class InputFixture
{
    /// <summary>
    /// Kept in memory for the life of the fixture, so a test can read back what the room has
    /// stored.
    /// </summary>
    public MemorySettings Stored { get; } = new();

    /// <summary>
    /// Starts a game through the real presenter: its room on this loop with <paramref name="seed"/>'s
    /// draws, the stock <paramref name="deck"/> if given (else shuffled), computer opponents unless
    /// <paramref name="ai"/> is off. Runs until the first attacker is out and the deal has settled.
    /// </summary>
    public InputFixture StartWithPresenter(int seed, bool ai = true, string? deck = null, bool firstGame = false,
        bool transfer = true, bool throwIn = true, DeckType deckType = DeckType.Short24)
    {
        Settings.Transfer = transfer;
        Settings.ThrowIn = throwIn;
        Settings.DeckType = deckType;
        TransferVariant = transfer;
        // Written before the game starts, because this stored flag decides whether the tutorial
        // runs.
        Stored.SetInt(UIRoom.FIRST_GAME, firstGame ? 1 : 0);
        var root = Scene.Find("Table")!;
        var uiDeck = BuildDeck(root);
        var pile = new SceneObject("DiscardPile", root) { LocalPosition = new Vector3(7.9f, -0.9f, 0), LocalScale = new Vector3(PLACE_SCALE, PLACE_SCALE, 1) };
        var showPoint = new SceneObject("ShowPoint", root) { LocalPosition = new Vector3(0, -1, -50), LocalScale = new Vector3(HAND_SCALE, HAND_SCALE, 1) };
        var sounds = new SceneObject("Sounds", root).AddComponent<SoundsPlayer>();
        var leagues = new LeagueSettings(Server.Offline);
        // The server is offline here, so the current league is set by hand to the first built-in
        // one.
        leagues.CurrentLeague.Value = LeagueSettings.BuiltIn[0];
        var quests = new QuestsData(new DayClock(day: 2000).Control, Stored);

        Room.SetScene(Seats, pile, showPoint, SeatPoints(root));
        // The presenter's own world, over the views this fixture already served.
        new TestWorld(Scene)
            .With(new UIRoomInstaller
                {
                    Room = Room, Deck = uiDeck, Table = Table, MainPlayerHand = Human.Hand, MainPlayer = Human, AttackZoneUI = AttackZone,
                },
                new CardSpritesStorageInstaller(Storage), new SoundsInstaller(sounds))
            .Fake(Settings).Fake(quests).Fake(leagues).Fake<IStoredSettings>(Stored).Fake<IAudioDevice>(new SilentAudioDevice())
            .Serve(sounds.Object, uiDeck.Object, Room);
        // Must be in place before StartGame, which takes its game from this factory. A null deck
        // is passed on as null and means a shuffled stock.
        Room.RoomContextFactory = PresenterGames.Contexts(Loop.Tasks, Log, seed, deck is null ? null : Cards.Many(deck), ai);
        Room.StartGame();
        // RunUntil gives up at its limit and returns false, so a game that hangs fails here with a
        // clear message and not later in the test.
        Assert.True(Loop.RunUntil(() => Room.Attacker is not null && Room.IsSettled, 10_000), "the game did not reach its first attack");
        // Read only now, as the room has no running game before StartGame.
        Logic = Room.LogicRoom;
        Settle(600);
        return this;
    }

    // One set per opponent count, along the top and the sides of the table.
    private static UITableCellsPoints SeatPoints(SceneObject root)
    {
        // The set at index n holds n + 1 seats: one opponent sits at the top, three sit left, top
        // and right.
        Vector3[][] sets =
        [
            [new(0, 4.2f, 0)],
            [new(-4.6f, 4.2f, 0), new(4.6f, 4.2f, 0)],
            [new(-8.3f, 2.2f, 0), new(0, 4.2f, 0), new(8.3f, 2.2f, 0)],
        ];
        var holder = new SceneObject("SeatPoints", root);
        // ToList creates the seat objects once and keeps the sets in order of size, Set1 to Set3.
        var roots = sets.Select((set, n) =>
        {
            var setRoot = new SceneObject($"Set{n + 1}", holder);
            foreach (var (point, i) in set.Select((p, i) => (p, i)))
                new SceneObject($"P{i}", setRoot) { LocalPosition = point, LocalEulerAngles = new Vector3(0, 0, 180) };
            return setRoot;
        }).ToList();
        var points = holder.AddComponent<UITableCellsPoints>();
        points.PointsRoots = roots;
        return points;
    }

    private UIDeck BuildDeck(SceneObject root)
    {
        var deckObject = new SceneObject("Deck", root)
        {
            LocalPosition = new Vector3(-7.7f, -0.9f, 0),
            LocalScale = new Vector3(0.0055f, 0.0055f, 1),
        };
        // Positions under the deck are scaled with it: 95 * 0.0055 puts the trump about 0.52 units
        // to the right of the deck.
        var trumpPoint = new SceneObject("TrumpPoint", deckObject)
        {
            LocalPosition = new Vector3(95, 0, 20),
            LocalEulerAngles = new Vector3(0, 0, 90),
        };
        trumpPoint.AddComponent<TrumpPoint>();
        // The suit and the counter are placed on the canvas in screen units, not under the deck
        // object, so the deck's small scale does not shrink them.
        var suitObject = Ui.Rect(Canvas, "TrumpSuit", 100, 500, 160, 160);
        var suit = suitObject.AddComponent<UISuit>();
        suit.Suits = Enumerable.Range(0, 4).Select(i => (SceneObject?)new SceneObject($"Suit{i}", suitObject)).ToList();
        var label = Ui.Label(Canvas, "StockCount", 100, 460, 64, 64, "", 30);
        var uiDeck = deckObject.AddComponent<UIDeck>();
        uiDeck.SetScene(label, suit, trumpPoint);
        return uiDeck;
    }
}
