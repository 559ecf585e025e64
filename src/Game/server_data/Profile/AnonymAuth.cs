using System.Runtime.CompilerServices;
using Durak.Backend;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Game.ServerData;

/// <summary>
/// The start-up sequence: signs in anonymously behind the wait panel, retrying through the disconnect popup,
/// grants the starting balances to an account that has none yet (telling the player when a save of theirs was
/// lost and started again), and only then activates the composition root and
/// the main menu, so every service is created with a signed-in user.
/// </summary>
public sealed class AnonymAuth : Component
{
    public const string FIRST_START_KEY = "first_start";

    /// <summary>Told once the menu is up when the account's save was lost or damaged and started again.</summary>
    public const string SAVE_RESET_TITLE = "ВНИМАНИЕ";
    // Two lines: the popup's text does not wrap.
    public const string SAVE_RESET_TEXT = "Сохранение повреждено\nи начато заново";

    /// <summary>Logged in place of a display name that is still empty.</summary>
    public const string NO_NAME = "no name set yet";

    private SceneObject? _injectContext;
    private SceneObject? _mainMenu;
    private UIDisconnectPopup? _errorWindow;
    private WaitPanel? _waitPanel;
    private Server _server = Server.Offline;
    private IStoredSettings? _settings;
    private ILogger _logger = NullLogger.Instance;
    private bool _running;
    private bool _started;

    /// <summary>Scene data: the inactive composition root and main menu, the shared popup and wait panel.</summary>
    public void SetScene(SceneObject injectContext, SceneObject mainMenu, UIDisconnectPopup errorWindow, WaitPanel waitPanel)
    {
        _injectContext = injectContext;
        _mainMenu = mainMenu;
        _errorWindow = errorWindow;
        _waitPanel = waitPanel;
    }

    /// <summary>Given by the start-up code before the object is enabled; the composition root is not running yet.</summary>
    public void Construct(GameContext context)
    {
        _server = context.Server;
        _settings = context.Settings;
        _logger = context.Logger;
    }

    /// <summary>True once the composition root and the main menu have been activated.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The sequence currently or last run; completes with whether it reached the main menu.</summary>
    public Task<bool> Sequence { get; private set; } = Task.FromResult(false);

    protected override void OnEnable()
    {
        if (_started)
            return;
        _started = true;
        TryRelogin();
    }

    /// <summary>Runs the start-up sequence again from the start; offered only until it has succeeded.</summary>
    public void TryRelogin()
    {
        if (IsReady || _running)
            return;
        Sequence = RunSequence();
        Sequence.Forget(_logger);
    }

    public async Task<bool> AuthAsync()
    {
        var auth = _server.Backend?.Auth;
        if (auth is null)
        {
            _logger.LogError("SignInAnonymouslyAsync encountered an error: {Error}", "no backend is available");
            return false;
        }

        if (auth.CurrentUser is { } current)
        {
            _logger.LogInformation("Current user: {DisplayName} ({UserId})", Shown(current.DisplayName), current.UserId);
            return true;
        }

        try
        {
            var user = await auth.SignInAnonymouslyAsync();
            _logger.LogInformation("User signed in successfully: {DisplayName} ({UserId})", Shown(user.DisplayName), user.UserId);
            return true;
        }
        catch (OperationCanceledException)
        {
            _logger.LogError("SignInAnonymouslyAsync was canceled.");
            return false;
        }
        catch (Exception e)
        {
            _logger.LogError(e, "SignInAnonymouslyAsync encountered an error: {Error}", e.Message);
            return false;
        }
    }

    /// <summary>
    /// The start grant: the configured starting coins and crystals, written as read, to an account that has no
    /// balance of that kind yet. A value that is absent or no integer counts as 0 (with a warning); only a read
    /// that fails makes the grant fail. True when the account has its balances afterwards.
    /// </summary>
    public async Task<bool> SetStartCoins() => await GrantStartBalances() != Grant.Failed;

    private enum Grant
    {
        Failed,
        NotNeeded,
        Given,
    }

    // Decided by the account itself, not by the device: a store lost or set aside as damaged gives a fresh
    // account that the device's "first_start" would leave at 0 coins, and lost device settings must not reset
    // an account's balances to the start. Balances are only ever absent before their grant.
    private async Task<Grant> GrantStartBalances()
    {
        var tasks = Loop.Tasks;
        if (_server.Database is null || _server.UserNode(ServerPaths.COINS) is not { } coinsNode
            || _server.UserNode(ServerPaths.HARD_CURRENCY) is not { } hardNode)
            return Grant.Failed;
        var ownCoinsRead = coinsNode.GetValueAsync();
        var ownHardRead = hardNode.GetValueAsync();
        Task<DataSnapshot>[] reads = [ownCoinsRead, ownHardRead];
        await tasks.WaitUntil(() => reads.All(r => r.IsCompleted));
        foreach (var read in reads)
            _ = read.Exception;

        if (Missing(ownCoinsRead, "coins") is not { } needCoins || Missing(ownHardRead, "crystals") is not { } needHard)
            return Grant.Failed;
        if (!needCoins && !needHard)
            return Grant.NotNeeded;
        // The backend grants its configured starting balances, to an account that has none, once.
        var grant = _server.Call(FunctionResults.START_BALANCES, new Dictionary<string, object?>());
        await tasks.WaitUntil(() => grant.IsCompleted);
        return await grant == RequestResult.Ok ? Grant.Given : Grant.Failed;
    }

    /// <summary>Whether the account lacks the balance; null when that cannot be told (the read failed).</summary>
    private bool? Missing(Task<DataSnapshot> own, string what)
    {
        if (own.IsCompletedSuccessfully)
            return !own.GetAwaiter().GetResult().Exists;
        // A damaged balance is lost either way; failing here would keep the player out at every launch.
        if (own.Exception?.InnerException is BackendException { Code: BackendErrorCode.DataLoss } damaged)
        {
            _logger.LogWarning("The account's {What} cannot be read ({Error}); they start again", what, damaged.Message);
            return true;
        }

        return null;
    }

    /// <summary>What the log shows for a name: an anonymous account has none until the player gives one.</summary>
    public static string Shown(string? displayName) => string.IsNullOrWhiteSpace(displayName) ? NO_NAME : displayName;

    private MainLoop Loop => Scene?.Loop ?? throw new InvalidOperationException($"{nameof(AnonymAuth)} signs in only in a scene that a loop runs.");

    private IStoredSettings Settings => _settings ?? throw new InvalidOperationException($"{nameof(AnonymAuth)} needs {nameof(Construct)} before it is enabled.");

    private async Task<bool> RunSequence()
    {
        _running = true;
        try
        {
            _waitPanel?.Show();
            var signedIn = await AuthAsync();
            // The sign-in may complete on a backend thread; screens and settings belong to the loop.
            await new LoopSwitch(Loop.SynchronizationContext);
            if (!signedIn)
                return Fail();

            var grantedBefore = Settings.GetInt(FIRST_START_KEY, 1) == 0;
            var grant = await GrantStartBalances();
            if (grant == Grant.Failed)
                return Fail();
            Settings.SetInt(FIRST_START_KEY, 0);
            // This device saw the account granted once, yet it had no balances: its save is gone.
            var saveReset = grant == Grant.Given && grantedBefore;
            if (saveReset)
                _logger.LogWarning("The account had no balances though it was granted them before: its save was lost or damaged and starts again");

            await Loop.Tasks.NextFrame();
            _injectContext?.SetActive(true);
            await Loop.Tasks.NextFrame();
            _waitPanel?.Hide();
            _mainMenu?.SetActive(true);
            IsReady = true;
            if (saveReset)
                _errorWindow?.Show(null, null, SAVE_RESET_TITLE, SAVE_RESET_TEXT, PopupTexts.OK);
            return true;
        }
        finally
        {
            _running = false;
        }
    }

    private bool Fail()
    {
        _waitPanel?.Hide();
        _errorWindow?.ShowSignInFailed(TryRelogin);
        return false;
    }

    /// <summary>Awaiting it continues on the loop's context.</summary>
    private readonly struct LoopSwitch(SynchronizationContext context) : INotifyCompletion
    {
        public LoopSwitch GetAwaiter() => this;

        public bool IsCompleted => SynchronizationContext.Current == context;

        public void OnCompleted(Action continuation) => context.Post(static s => ((Action)s!)(), continuation);

        public void GetResult()
        {
        }
    }
}
