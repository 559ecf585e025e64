using BaseDurak;
using BaseDurak.UI;
using Durak.Desktop.App;
using Durak.Desktop.Scenes;
using Durak.Desktop.Startup;
using Durak.Engine.Assets;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Simulator;

/// <summary>
/// The game's table as the scene "game" builds it, headless: the same scene data and composition on
/// a virtual loop, with fake pictures, a scripted pointer and a silent audio device that counts.
/// </summary>
internal sealed class TableWorld : IDisposable
{
    public TableWorld(GameSetup setup, int seed, Server? server = null)
    {
        Loop = new VirtualLoop();
        ILogger logger = TableTrace.Enabled ? new TableTrace(() => Loop.Now) : NullLogger.Instance;
        Scene = new Scene(Loop.Loop, logger) { RethrowFailures = false };
        Pointer = new ScriptedInput();
        Pointer.ClearAfterEachFrame(Loop.Loop);
        var pointer = new PointerInput(Scene, Pointer);
        pointer.Attach(Loop.Loop);
        var resources = ResourcePaths.BesideExecutable();
        Stored = new MemorySettings();
        var context = new VisualSceneContext
        {
            Server = server ?? Server.Offline,
            Scene = Scene,
            Loop = Loop.Loop,
            Pointer = pointer,
            Resources = resources,
            Audio = Audio,
            Settings = Stored,
            Assets = new AssetStore(resources.Root, new FakeTextureLoader(), readFile: AssetStore.ReadAtOnce),
            Logger = logger,
            Font = MonospaceFont.Instance,
            BoldFont = MonospaceFont.Instance,
            Sprite = path => new Sprite(new FakeTexture(64, 64, path), Path.GetFileName(path)),
            Options = new CommandLine
            {
                Players = setup.Players,
                Deck = DeckSetups.CardsIn(setup.Deck),
                Transfer = setup.Transfer,
                ThrowIn = setup.ThrowIn,
                FirstGame = setup.FirstGame,
            },
        };
        World = GameTableWorld.Build(context);
        World.Install();
        World.Leagues.SetLeague(Array.IndexOf(DeckSetups.CHEAT_CHANCES, setup.CheatChance));

        var games = 0;
        Room.RoomContextFactory = () => new RoomContext(Loop.Tasks, logger, new Random(seed * 7919 + games++));
        Room.Random = new Random(seed);
        Loop.RunFrame();
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds or <paramref name="wallMs"/> of real time pass: the
    /// backend answers from its own thread, and its answers reach the loop as posted continuations.
    /// </summary>
    public bool Pump(Func<bool> done, double wallMs = 5000)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalMilliseconds > wallMs)
                return false;
            Loop.RunFrame();
        }

        return true;
    }

    public VirtualLoop Loop { get; }
    public Scene Scene { get; }
    public ScriptedInput Pointer { get; }
    public SilentAudioDevice Audio { get; } = new();
    public MemorySettings Stored { get; }
    public GameTableWorld World { get; }
    public UIRoom Room => World.Views.Room;
    public UIPlayer Human => World.Views.Seats.Human;
    public UITable Table => World.Views.Table.Table;

    public void Dispose() => Loop.Dispose();
}
