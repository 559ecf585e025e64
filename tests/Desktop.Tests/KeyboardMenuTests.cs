/*
 * Drives the menu that GameApp.Build creates with scripted key presses on a virtual loop, over an
 * embedded backend that keeps its data in a fresh temporary folder. The constructor wires up loop,
 * scene, pointer and backend; a test must then call OpenSignedIn before anything else, because
 * that fills _app and _context. From there a test alternates between key presses, which run frames
 * themselves, and checks on screens looked up in the scene. Where the backend has to answer first,
 * RunUntil keeps running frames until the result is visible.
 */
using Durak.Backend.Embedded;
using Durak.Desktop.App;
using Durak.Desktop.Scenes;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI.Events;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using BaseDurak.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Desktop.Tests;

/// <summary>The whole game's menu driven by keys alone: Tab and Enter reach every screen, F1 the rules, Ctrl+Q the quit question.</summary>
public sealed class KeyboardMenuTests : IDisposable
{
    private readonly VirtualLoop _loop = new();
    private readonly ScriptedInput _input = new();
    private readonly Scene _scene;
    private readonly PointerInput _pointer;
    private readonly string _folder = Directory.CreateTempSubdirectory("durak-keys-").FullName;
    private readonly EmbeddedBackend _backend;
    private AppViews _app = null!;
    private VisualSceneContext _context = null!;

    public KeyboardMenuTests()
    {
        _scene = new Scene(_loop.Loop);
        _pointer = new PointerInput(_scene, _input);
        _pointer.Attach(_loop.Loop);
        _backend = new EmbeddedBackend(_folder, NullLogger.Instance);
    }

    [Fact]
    public void Tab_and_Enter_open_the_statistics_F1_the_rules_and_the_options_take_a_choice_by_keys()
    {
        OpenSignedIn();
        var keys = _app.Menu.Elements.GetComponent<MenuKeys>()!;
        Press(Key.Tab);
        Assert.Equal("PlayButton", keys.Focused?.Object.Name);
        // Tabs by object name and not by a count, so buttons may be added or reordered; the name
        // has to be in the Tab order for the loop to end.
        while (keys.Focused?.Object.Name != "StatsButton")
            Press(Key.Tab);
        Press(Key.Enter);
        var statistics = _scene.Find("App/StatisticsScreen")!.GetComponent<StatisticsScreen>()!;
        Assert.True(statistics.IsShown);
        Assert.Equal(StatisticsScreen.EMPTY, statistics.TotalText);
        Press(Key.Escape);
        Assert.False(statistics.IsShown);

        Press(Key.F1);
        var rules = _scene.Find("App/RulesScreen")!.GetComponent<RulesScreen>()!;
        Assert.True(rules.IsShown);
        Assert.Contains(rules.Texts, t => t.Contains("Подкинуть", StringComparison.Ordinal) || t.Contains("подкидывают", StringComparison.Ordinal));
        Press(Key.Escape);
        Assert.False(rules.IsShown);

        // The options: Tab to the 24-card deck, Enter picks it, Enter on OK keeps it.
        while (keys.Focused?.Object.Name != "Open")
            Press(Key.Tab);
        Press(Key.Enter);
        Assert.True(_app.Menu.Settings.IsShown);
        // The popup keeps a focus of its own, so from here the framed object is read from
        // PopupKeys and no longer from the menu's MenuKeys.
        var popupKeys = _app.Menu.Settings.Object.GetComponent<PopupKeys>()!;
        while (popupKeys.Focused?.Object.Name != "Option24")
            Press(Key.Tab);
        Press(Key.Enter);
        while (popupKeys.Focused?.Object.Name != "Ok")
            Press(Key.Tab);
        Press(Key.Enter);
        Assert.False(_app.Menu.Settings.IsShown);
        Assert.Equal(BaseDurak.DeckType.Short24, Resolve<GameSettings>().DeckType);

        // Enter with nothing framed plays.
        keys.Object.SetActive(false);
        // Switching the object off and on drops the frame left from the walk to Open, so the next
        // Enter has no button to press.
        keys.Object.SetActive(true);
        Press(Key.Enter);
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);
        Assert.NotNull(_app.Table.Views.Room.LogicRoom);
        Assert.Equal(0, _scene.FailureCount);
    }

    [Fact]
    public void Ctrl_Q_asks_before_quitting_and_says_at_the_table_that_the_stake_is_lost()
    {
        OpenSignedIn();
        PressCtrlQ();
        var popup = _scene.Find("App/DisconnectPopup")!.GetComponent<UIDisconnectPopup>()!;
        Assert.True(popup.IsShown);
        Assert.Equal(QuitKeys.TEXT, popup.BodyText);
        // Opening the question must not request the exit; that comes with the popup's button,
        // checked at the end.
        Assert.False(_context.Exit.WasRequested);
        // Put away so that the second Ctrl+Q has to open it again, this time with the text for the
        // table.
        popup.Hide();
        _loop.RunFrames(2);

        _app.Menu.Play.GoToRoom();
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);
        PressCtrlQ();
        Assert.Equal(QuitKeys.TEXT_AT_TABLE, popup.BodyText);
        popup.PressButton();
        Assert.True(_context.Exit.WasRequested);
    }

    /// <summary>
    /// Both keys go down before the frame runs, so that one frame sees them together as a chord.
    /// </summary>
    private void PressCtrlQ()
    {
        _input.PressKey(Key.Control);
        _input.PressKey(Key.Q);
        _loop.RunFrame();
        _input.EndFrame();
        _loop.RunFrames(2);
    }

    /// <summary>
    /// The frame must run between PressKey and EndFrame, or the game would not see the press; the
    /// two extra frames let its effects settle before a check.
    /// </summary>
    private void Press(Key key)
    {
        _input.PressKey(key);
        _loop.RunFrame();
        _input.EndFrame();
        _loop.RunFrames(2);
    }

    /// <summary>
    /// The prompts come one after another: the avatar popup follows the name popup's closing, and
    /// the consent follows the avatar's, so each is awaited before it is answered. The final count
    /// proves that no popup is left to catch the test's keys.
    /// </summary>
    private void OpenSignedIn()
    {
        _context = HeadlessContext.Create(_loop, _scene, _pointer, new SilentAudioDevice(), server: new Server(_backend));
        _app = GameApp.Build(_context);
        RunUntil(() => _app.Auth.IsReady && _app.Menu.Root.ActiveSelf && _app.NamePopup.IsShown);
        _app.NamePopup.Close();
        RunUntil(() => _app.AvatarPopup.IsShown);
        _app.AvatarPopup.Close();
        RunUntil(() => _app.Consent.IsShown);
        _app.Consent.No();
        _loop.RunFrames(2);
        Assert.Equal(0, PopupCounter.OpenedPopUpsCount(_scene));
    }

    private T Resolve<T>() where T : notnull =>
        _scene.Find("App/Account")!.GetComponent<Durak.Engine.Injection.SceneContext>()!.Container!.Resolve<T>();

    /// <summary>
    /// Waits up to 20 seconds of real time, since the backend does not run on virtual time. A
    /// timeout returns quietly, so the caller's next assertion is what fails.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _loop.RunFrame();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Hiding the roots first takes open popups out of the popup count. The backend goes before its
    /// folder, which it may still be using.
    /// </summary>
    public void Dispose()
    {
        foreach (var root in _scene.Roots.ToArray())
            root.SetActive(false);
        _loop.Dispose();
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
