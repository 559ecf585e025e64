using System.Diagnostics;
using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Backend.Embedded;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Game.ServerData;
using Microsoft.Extensions.Time.Testing;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>
/// A headless loop, an embedded backend in a temp folder behind this world's own <see cref="Server"/>, and the
/// device's settings. Backend completions arrive from the backend's queue, so waits pump frames at the current virtual time.
/// </summary>
public sealed class ServerFixture : IDisposable
{
    private ServerFixture(string folder, bool signIn)
    {
        Folder = folder;
        Loop = new VirtualLoop();
        // The backend's clock starts on the day the device clocks of the tests start on, so the game's days are its today.
        Latency = new FakeTimeProvider(new DateTimeOffset(TimeControl.Epoch.AddDays(1000).AddHours(12), TimeSpan.Zero));
        Backend = new EmbeddedBackend(Folder, timeProvider: Latency);
        Recorder = new RecordingBackend(() => Backend);
        Server = new Server(Recorder);
        Context = new GameContext(Server, Settings);
        if (signIn)
            Await(Backend.Auth.SignInAnonymouslyAsync());
    }

    public string Folder { get; }

    public VirtualLoop Loop { get; }

    public TaskService Tasks => Loop.Tasks;

    /// <summary>The clock of the backend's latency delays.</summary>
    public FakeTimeProvider Latency { get; }

    public EmbeddedBackend Backend { get; private set; }

    /// <summary>The backend the game sees: <see cref="Backend"/>, with its writes and calls recorded.</summary>
    public RecordingBackend Recorder { get; }

    public Server Server { get; }

    /// <summary>This world's context for the records loaded by name.</summary>
    public GameContext Context { get; }

    /// <summary>This world's context with other device settings, as after a reinstall or on a second device.</summary>
    public GameContext With(IStoredSettings settings) => new(Server, settings);

    public MemorySettings Settings { get; } = new();

    public string Uid => Backend.Auth.CurrentUser!.UserId;

    /// <summary>Makes this world's loop the thread's current one, for a test that drives two worlds from one thread.</summary>
    public IDisposable Enter() => Loop.Loop.Enter();

    /// <summary>Runs frames of virtual time without asking the backend anything (it may be held by a latency).</summary>
    public void AdvanceFrames(double ms) => Loop.Advance(ms);

    /// <summary>Lets the backend's latency clock pass <paramref name="seconds"/>.</summary>
    public void PassLatency(double seconds) => Latency.Advance(TimeSpan.FromSeconds(seconds));

    public static ServerFixture Create(bool signIn = true)
    {
        var folder = Path.Combine(Path.GetTempPath(), "durak-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new ServerFixture(folder, signIn);
    }

    /// <summary>Runs frames, without moving virtual time, until <paramref name="done"/> holds.</summary>
    public void Pump(Func<bool> done, int timeoutMs = 10_000)
    {
        var watch = Stopwatch.StartNew();
        Loop.Loop.RunFrame();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
                throw new TimeoutException("The awaited condition did not come true");
            Thread.Sleep(1);
            Loop.Loop.RunFrame();
        }
    }

    public T Await<T>(Task<T> task)
    {
        Pump(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }

    public void Await(Task task)
    {
        Pump(() => task.IsCompleted);
        task.GetAwaiter().GetResult();
    }

    /// <summary>Lets everything already queued at the backend finish and its completions and listener calls run.</summary>
    public void Settle()
    {
        using var entered = Enter();
        for (var i = 0; i < 3; i++)
        {
            var probe = Backend.GetAsServerAsync(ServerPathsForTests.PROBE);
            Pump(() => probe.IsCompleted);
            Loop.Loop.RunFrame();
        }
    }

    /// <summary>Moves virtual time on in frames, letting backend work started meanwhile finish.</summary>
    public void Advance(double ms)
    {
        var target = Loop.Now + ms;
        while (Loop.Now < target)
        {
            Loop.Advance(Math.Min(VirtualLoop.DefaultFrameMs, target - Loop.Now));
            Settle();
        }
    }

    public void SetServer(string path, JsonNode? value)
    {
        using var entered = Enter();
        Await(Backend.SetAsServerAsync(Resolve(path), value));
        Settle();
    }

    public JsonNode? GetServer(string path)
    {
        using var entered = Enter();
        return Await(Backend.GetAsServerAsync(Resolve(path)));
    }

    private string Resolve(string path) => path.Contains("{me}", StringComparison.Ordinal) ? path.Replace("{me}", Uid, StringComparison.Ordinal) : path;

    public int? ServerInt(string path) => GetServer(path) is JsonValue v ? (int)v.GetValue<long>() : null;

    /// <summary>
    /// Closes the backend and opens a new one on the same folder, as after a relaunch; <paramref name="whileClosed"/>
    /// gets the folder in between (to lose or damage the store).
    /// </summary>
    public void RestartBackend(Action<string>? whileClosed = null)
    {
        Await(Backend.DisposeAsync().AsTask());
        whileClosed?.Invoke(Folder);
        Backend = new EmbeddedBackend(Folder, timeProvider: Latency);
    }

    public void Dispose()
    {
        // Release operations still waiting out a latency, or closing the backend would wait for them forever.
        Backend.Latency = TimeSpan.Zero;
        Latency.Advance(TimeSpan.FromDays(1));
        try
        {
            Backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (BackendException)
        {
        }

        Loop.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class ServerPathsForTests
{
    public const string PROBE = "config/start_coins";
}
