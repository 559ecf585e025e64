/*
 * Checks that the answer to the consent popup and the on/off state of the frame-rate overlay
 * outlive a restart. A launch is a nested fixture with its own loop, scene, canvas and services,
 * while its settings come from a folder that belongs to the test. Disposing a launch flushes those
 * settings, so tests that relaunch dispose the first launch before they build the second over the
 * same folder. The popup and the overlay are created, then injected, then given one frame before
 * anything is asserted.
 */
using Durak.Engine.Injection;
using Durak.Engine.Input;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;

namespace Durak.Game.Tests.ServerData.Adverts;

/// <summary>The consent popup and the frame-rate overlay, each over launches that share one settings file.</summary>
public sealed class ConsentTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the GUID gives every case
    /// its own folder and no stored answer leaks into another case.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "durak-consent-tests", Guid.NewGuid().ToString("N"));

    public ConsentTests() => Directory.CreateDirectory(_folder);

    /// <summary>
    /// Runs after the test method has returned, so launches held by its using declarations have
    /// already flushed their settings into the folder.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class Launch : IDisposable
    {
        /// <summary>
        /// The order matters: the scene needs the loop, the canvas the scene, the panel the canvas,
        /// and the services take settings, panel and input together.
        /// </summary>
        public Launch(string folder)
        {
            Loop = new VirtualLoop();
            Settings = JsonFileSettings.InDataFolder(folder);
            Scene = new Scene(Loop.Loop) { RethrowFailures = true };
            Canvas = Durak.Engine.UI.Canvas.Create(Scene, "Canvas").Object;
            Panel = AdvertPanel.Create(Canvas);
            // The popup and the overlay are served as they are built.
            Services = new TestWorld(Scene).Fake<IStoredSettings>(Settings).Fake<IAdvertService>(Panel).Fake<IInputSource>(Input).Serve();
        }

        public VirtualLoop Loop { get; }
        public JsonFileSettings Settings { get; }
        public Scene Scene { get; }
        public SceneObject Canvas { get; }
        public AdvertPanel Panel { get; }
        /// <summary>
        /// The initializer runs before the constructor body, so the input already exists when it is
        /// registered as a service there.
        /// </summary>
        public ScriptedInput Input { get; } = new();
        public SceneContainer Services { get; }

        /// <summary>The popup as the composition root wires it: built alive, collaborators after.</summary>
        public DataColletionPopup Consent()
        {
            var popup = DataColletionPopup.Create(Canvas);
            Services.Injector.InjectTree(popup.Object);
            Loop.RunFrame();
            return popup;
        }

        public DebugMenu Overlay()
        {
            var menu = DebugMenu.Create(Canvas);
            Services.Injector.InjectTree(menu.Object);
            Loop.RunFrame();
            return menu;
        }

        public void Dispose()
        {
            // The next launch reads the folder, so values must be on disk before this one ends.
            Settings.Flush();
            Loop.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Consent_is_asked_once_whatever_the_answer(bool yes)
    {
        using (var first = new Launch(_folder))
        {
            var popup = first.Consent();
            Assert.True(popup.Object.ActiveInHierarchy);
            Assert.True((yes ? popup.YesButton : popup.NoButton)!.Press());

            Assert.False(popup.Object.ActiveSelf);
            // No leaves the consent null, not false. The stored flag is 1 for both answers: it
            // records that the question was answered, not what was said.
            Assert.Equal(yes ? true : null, first.Panel.UserConsent);
            Assert.Equal(1, first.Settings.GetInt("DataColletionPopupOk"));
        }

        using var second = new Launch(_folder);
        var again = second.Consent();

        // With the flag at 1 the popup is gone by the end of its first frame, and the new panel
        // gets no consent even if the earlier answer was yes.
        Assert.True(again.Object.IsDestroyed);
        Assert.Null(second.Panel.UserConsent);
    }

    [Fact]
    public void Esc_puts_the_question_off_without_an_answer()
    {
        using (var first = new Launch(_folder))
        {
            var popup = first.Consent();
            var keys = popup.Object.AddComponent<Durak.Game.Menus.PopupKeys>();
            // Passes the popup its own two buttons again, now together with the key handler, so
            // that Escape can reach it.
            popup.SetScene(popup.YesButton!, popup.NoButton!, keys);
            first.Input.PressKey(Durak.Engine.Input.Key.Escape);
            keys.ProcessKeys(first.Input);

            Assert.False(popup.Object.ActiveSelf);
            Assert.Null(first.Panel.UserConsent);
            Assert.Equal(0, first.Settings.GetInt("DataColletionPopupOk"));
        }

        using var second = new Launch(_folder);
        Assert.True(second.Consent().Object.ActiveInHierarchy);
    }

    [Fact]
    public void An_unanswered_popup_is_asked_again_on_the_next_launch()
    {
        using (var first = new Launch(_folder))
            first.Consent();

        using var second = new Launch(_folder);
        Assert.True(second.Consent().Object.ActiveInHierarchy);
    }

    [Fact]
    public void The_overlay_counts_frames_per_second_and_its_state_survives_a_relaunch()
    {
        using (var first = new Launch(_folder))
        {
            var menu = first.Overlay();
            Assert.Equal("", menu.LabelText);

            first.Input.PressKey(Key.A);
            first.Loop.RunFrame();
            // Ends the press before the long advance; a key still counted as pressed would toggle
            // the overlay again on later frames.
            first.Input.EndFrame();
            // 2500 ms holds two whole seconds, so the rate comes from a full second and not from a
            // partial one.
            first.Loop.Advance(2500);
            Assert.True(menu.IsOn);
            Assert.Equal(1, first.Settings.GetInt("fps_counter"));
            Assert.InRange(menu.Rate, 59, 61); // a second of 60 Hz frames, give or take the one at its edge
            Assert.Equal("FPS: " + menu.Rate, menu.LabelText);
            Assert.Equal(54, menu.Object.Find("Fps")!.GetComponent<Text>()!.FontSize);
        }

        using var second = new Launch(_folder);
        var overlay = second.Overlay();
        // A second overlay on the same canvas gives way to the first within one frame, so the
        // press below toggles just one overlay, from on to off.
        var copy = DebugMenu.Create(second.Canvas);
        second.Loop.RunFrame();

        Assert.True(overlay.IsOn);
        Assert.True(copy.Object.IsDestroyed);
        second.Input.PressKey(Key.A);
        second.Loop.RunFrame();
        Assert.False(overlay.IsOn);
        Assert.Equal(0, second.Settings.GetInt("fps_counter"));
    }

    [Fact]
    public void The_letter_typed_into_a_field_does_not_toggle_the_overlay()
    {
        using var launch = new Launch(_folder);
        var menu = launch.Overlay();
        var field = new SceneObject("Name", launch.Canvas);
        field.AddComponent<RectTransform>();
        // Focus is what makes the difference: without a focused field the same key press turns the
        // overlay on.
        field.AddComponent<TextInput>().Focus();

        launch.Input.PressKey(Key.A);
        launch.Loop.RunFrame();

        Assert.False(menu.IsOn);
    }
}
