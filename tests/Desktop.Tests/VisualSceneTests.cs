using System.Numerics;
using Durak.Backend.Embedded;
using Durak.Desktop.Scenes;
using Durak.Game.ServerData;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;

namespace Durak.Desktop.Tests;

public sealed class VisualSceneTests : IDisposable
{
    private readonly VirtualLoop _loop = new();
    private readonly ScriptedInput _input = new();
    private readonly SilentAudioDevice _audio = new();
    private readonly RecordingBackend _backend = new();
    /// <summary>
    /// Picture paths asked for while a scene runs; Build's sprite factory fills it.
    /// </summary>
    private readonly List<string> _pictures = new();
    private readonly Scene _scene;
    private readonly PointerInput _pointer;
    /// <summary>
    /// Set only by a test that steps frames against a backend; while it is null, Frame does not
    /// wait.
    /// </summary>
    private EmbeddedBackend? _embedded;
    private SceneSteps? _steps;

    public VisualSceneTests()
    {
        _scene = new Scene(_loop.Loop);
        _pointer = new PointerInput(_scene, _input);
        // Attached to the loop so that each frame reads the scripted mouse; without it ClickAt
        // would have no effect.
        _pointer.Attach(_loop.Loop);
    }

    /// <summary>
    /// One row for each registered scene, so a newly registered scene is covered by both theories
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Names => new(SceneRegistry.All.Select(s => s.Name));

    [Fact]
    public void Scenes_are_found_by_name_without_regard_to_case()
    {
        Assert.Contains(SceneRegistry.All, s => s.Name == "widgets");
        Assert.Contains(SceneRegistry.All, s => s.Name == "title");
        Assert.Same(SceneRegistry.Find("widgets"), SceneRegistry.Find("WIDGETS"));
        Assert.Null(SceneRegistry.Find("nope"));
        Assert.All(SceneRegistry.All, s => Assert.Matches("^[a-z0-9-]+$", s.Name));
    }

    [Fact]
    public void Every_scene_class_is_listed_and_a_name_clash_is_refused()
    {
        // Reflection finds the concrete scene classes, and both lists are sorted by class name, so
        // a scene that was written but not registered shows up as a difference.
        var classes = typeof(SceneRegistry).Assembly.GetTypes()
            .Where(t => typeof(IVisualScene).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => t.Name).Order().ToArray();
        Assert.Equal(classes, SceneRegistry.All.Select(s => s.GetType().Name).Order().ToArray());

        // Two instances of one class share the name "widgets", which is the simplest clash; the
        // message must name it.
        var error = Assert.Throws<InvalidOperationException>(() => SceneRegistry.Sorted([new WidgetsScene(), new WidgetsScene()]));
        Assert.Contains("'widgets'", error.Message);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_scene_builds_and_draws_with_real_pictures_and_no_failing_component(string name)
    {
        Build(name);
        _loop.RunFrames(3);
        new SceneRenderer(_scene, _backend).Draw();

        Assert.Equal(0, _scene.FailureCount);
        Assert.NotEmpty(_backend.Texts);
        Assert.Contains(_backend.Calls, c => c.Kind == DrawKind.Quad && c.Texture is not null);
        // The sprites are fake textures that load without a file, so a misspelt path would go
        // unnoticed unless each recorded one is looked up on disk.
        Assert.All(_pictures, p => Assert.True(File.Exists(Path.Combine(Resources.Root, "Images", p + ".png")), $"no picture {p}"));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_scene_runs_its_steps_headless_to_the_end(string name)
    {
        Build(name);

        // Arguments are evaluated from left to right, so the message is built after the run and
        // reports the step where it stopped. Completed counts finished steps, hence the plus one.
        Assert.True(_loop.RunUntil(() => _steps!.IsDone, maxMs: 120_000), $"stopped at step {_steps!.Completed + 1} of {_steps.Names.Count}");
        Assert.Null(_steps.Failure);
        Assert.Equal("no component failed", _steps.Names[^1]);
    }

    [Fact]
    public void A_step_that_does_not_come_true_stops_the_script_and_names_itself()
    {
        var ran = new List<string>();
        // The middle step can never succeed: "first" runs, "never" gives up after 500 virtual ms,
        // and "after" must not run. Completed therefore stays at 1 and the failure starts with the
        // name of the step that timed out.
        var steps = new SceneSteps()
            .Step("first", () => ran.Add("first"))
            .WaitUntil("never", () => false, timeoutMs: 500)
            .Step("after", () => ran.Add("after"));
        steps.Start(_scene, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);

        Assert.True(_loop.RunUntil(() => steps.IsDone, maxMs: 2_000));
        Assert.Equal(["first"], ran);
        Assert.Equal(1, steps.Completed);
        Assert.StartsWith("never: ", steps.Failure);
        Assert.True(_loop.Now >= 500);
    }

    [Fact]
    public void The_widgets_live_button_counts_clicks_and_plays_the_click_sound()
    {
        Build("widgets");
        var button = _scene.Find("Widgets/Buttons/Live")!.GetComponent<Button>()!;
        var counter = _scene.Find("Widgets/Buttons/Counter")!.GetComponent<Text>()!;

        ClickAt(Centre(button.Object));
        ClickAt(Centre(button.Object));

        Assert.Equal("Нажато: 2 раз", counter.PlainText);
        Assert.Equal(2, _audio.PlayCount("click"));
    }

    [Fact]
    public void A_click_on_a_title_card_lifts_it_and_a_second_lowers_it()
    {
        Build("title");
        var card = _scene.Find("Title/Hand/ace_of_hearts/Face")!;
        var lift = card.GetComponent<LiftOnClick>()!;
        // The starting height is taken only after 1.5 virtual seconds, because a card still moving
        // into place would spoil both comparisons with it.
        _loop.Advance(1500);
        var before = card.LocalPosition;

        ClickAt(Centre(card));
        _loop.Advance(300);
        Assert.True(lift.IsLifted);
        Assert.Equal(before.Y + lift.Height, card.LocalPosition.Y, 3);

        // The centre is worked out again because the card has moved up by lift.Height since the
        // first click.
        ClickAt(Centre(card));
        _loop.Advance(300);
        Assert.False(lift.IsLifted);
        Assert.Equal(before.Y, card.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_title_signs_in_behind_the_popup_until_online_then_shows_the_granted_balances()
    {
        using var backend = EmbeddedBackend.CreateInMemory();
        // Must be set before Build, so that the first sign-in already finds the backend offline
        // and brings up the popup.
        backend.Offline = true;
        // Lets Frame wait for this backend, which RunUntil and ClickAt both depend on below.
        _embedded = backend;
        Build("title", new Server(backend));
        var popup = _scene.Find("Title/DisconnectPopup")!.GetComponent<UIDisconnectPopup>()!;
        RunUntil(() => popup.IsShown);
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор", false),
            (popup.TitleText, popup.BodyText, popup.ButtonLabel, popup.CloseButtonShown));
        Assert.False(_scene.Find("Title/Heading")!.ActiveSelf);

        // The backend goes online before the retry button is clicked; in the other order the retry
        // would meet the same refusal.
        backend.Offline = false;
        ClickAt(Centre(_scene.Find("Title/DisconnectPopup/Window/Button")!));
        var coins = _scene.Find("Title/Account/BalanceBar/Coins")!.GetComponent<Text>()!;
        var crystals = _scene.Find("Title/Account/BalanceBar/Crystals")!.GetComponent<Text>()!;
        // The root comes alive a frame before the menu shows.
        RunUntil(() => coins.PlainText == "10 000" && crystals.PlainText == "30" && _scene.Find("Title/Heading")!.ActiveSelf);

        Assert.Equal(("10 000", "30"), (coins.PlainText, crystals.PlainText));
        Assert.False(popup.IsShown);
        Assert.True(_scene.Find("Title/Heading")!.ActiveSelf);
    }

    [Fact]
    public void The_whole_games_scene_signs_in_on_the_embedded_backend_and_runs_its_steps_to_the_end_on_the_virtual_clock()
    {
        using var backend = EmbeddedBackend.CreateInMemory();
        // _embedded stays null here, since the loop's own RunUntil drives the frames and Frame is
        // not used.
        Build("menu", new Server(backend));

        // The sign-in answers in real time from the backend's threads while the clock jumps from timer to timer.
        Assert.True(_loop.RunUntil(() => _steps!.IsDone, maxMs: 120_000), $"stopped at step {_steps!.Completed + 1} of {_steps.Names.Count}");
        Assert.Null(_steps.Failure);
        Assert.True(_scene.Find("App/MainMenu")!.ActiveSelf);
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, each begun with the backend idle (<see cref="Frame"/>), so
    /// the frames meet its answers at the same points however loaded the machine is; bounded in frames, not seconds.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        // The condition is tested before each frame and once more after the loop, so a result that
        // arrives with the 600th frame still counts.
        for (var frame = 0; frame < 600 && !done(); frame++)
            Frame();

        Assert.True(done(), "not reached within 600 frames");
    }

    /// <summary>One frame, begun once the embedded backend, if any, has answered everything asked of it so far.</summary>
    private void Frame()
    {
        if (_embedded is { } backend)
        {
            // The backend runs its operations one at a time, in order: a read queued now is answered only after
            // every earlier one has completed and posted its completion to the loop. Queued from a pool thread,
            // the read completes there rather than on this loop, which is not running while it is awaited.
            var probe = Task.Run(() => backend.GetAsServerAsync("config/start_coins"));
            // This limit is in real seconds, because the backend's threads do not follow the
            // virtual clock. It only stops a hung backend from blocking the test for ever.
            Assert.True(SpinWait.SpinUntil(() => probe.IsCompleted, TimeSpan.FromSeconds(30)), "the backend did not answer");
        }

        _loop.RunFrame();
    }

    /// <summary>
    /// Opens a scene on the shared loop, scene tree and pointer. Without a server the scene has no
    /// backend to sign in to; the steps are kept for the tests that run them.
    /// </summary>
    private void Build(string name, Server? server = null)
    {
        var context = HeadlessContext.Create(_loop, _scene, _pointer, _audio, path =>
        {
            _pictures.Add(path);
            return new Sprite(new FakeTexture(64, 64, path), path);
        }, server);
        _steps = HeadlessContext.Open(name, context);
    }

    /// <summary>The window pixel over the middle of an object's rectangle (window = design screen here).</summary>
    private static Vector2 Centre(SceneObject obj)
    {
        var rect = obj.Rect!.LocalRect;
        var world = obj.TransformPoint(new Vector3(rect.Center, 0));
        // World Y grows upwards and window Y downwards, so the height is subtracted from that of
        // the design screen: a point 100 above the bottom edge lies 100 pixels short of the full
        // height.
        return new Vector2(world.X, Viewport.DefaultDesignSize.Y - world.Y);
    }

    /// <summary>
    /// A click takes three frames: move, press, release. Each change gets a frame of its own so the
    /// pointer sees them one after another, and EndFrame closes the input's frame only after the
    /// loop has read it.
    /// </summary>
    private void ClickAt(Vector2 window)
    {
        _input.MoveTo(window);
        Frame();
        _input.EndFrame();
        _input.Press();
        Frame();
        _input.EndFrame();
        _input.Release();
        Frame();
        _input.EndFrame();
    }

    public void Dispose() => _loop.Dispose();
}
