/*
 * Checks which clips the sound player sends to the audio device and how the stored mute setting
 * silences it. NewPlayer connects a player to a SilentAudioDevice, whose history and audible count
 * the tests read instead of listening. NewMuteButton adds the button that links the player to the
 * settings, and the menu test covers sounds played on activation. The clip tests also require a
 * matching wav file among the resources.
 */
using Durak.Engine.Audio;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.Tests.TableUi;

namespace Durak.Game.Tests.Common;

public class SoundsPlayerTests
{
    public static TheoryData<string, string> Calls => new()
    {
        { nameof(SoundsPlayer.PlayLeagueSwap), "leagueSwap" },
        { nameof(SoundsPlayer.PlayMenuAppear), "menuAppear" },
        { nameof(SoundsPlayer.PlayFirstDealOfCards), "firstDealOfCards" },
        { nameof(SoundsPlayer.PlayShortDealOfCards), "shortDealOfCards" },
        { nameof(SoundsPlayer.PlayDiscardPile), "discardPile" },
        { nameof(SoundsPlayer.PlayDrawFromTable), "drawFromTable" },
        { nameof(SoundsPlayer.PlayBeat), "beat" },
        { nameof(SoundsPlayer.PlayWinCoins), "win_coins" },
        { nameof(SoundsPlayer.PlayWin), "win" },
        { nameof(SoundsPlayer.PlayOpponentWinCoins), "opponent_win_coins" },
        { nameof(SoundsPlayer.PlayOpponentDurak), "opponent_durak" },
        { nameof(SoundsPlayer.PlayDurak), "durak" },
        { nameof(SoundsPlayer.PlayEndGameDiscard), "end_game_discard" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void Each_call_plays_its_shipped_clip_once(string call, string clip)
    {
        var (player, device) = NewPlayer();

        // The method is looked up by name, so the calls in the table must stay public and take no
        // parameters.
        typeof(SoundsPlayer).GetMethod(call)!.Invoke(player, null);

        Assert.Equal([clip], device.History);
        Assert.Equal(1, device.AudibleCount);
        Assert.True(File.Exists(Path.Combine(RepoPaths.Resources, "Sounds", clip + ".wav")), clip);
    }

    [Theory]
    [InlineData(nameof(SoundsPlayer.PlayRandomDealOfCard), "randomDealOfCard", 4)]
    [InlineData(nameof(SoundsPlayer.PlayOpponentAttack), "opponentAttack", 3)]
    public void The_array_calls_pick_among_all_their_clips(string call, string stem, int count)
    {
        var (player, device) = NewPlayer();
        // The fixed seed makes the picks repeatable, and 200 calls give each of the 3 or 4 clips
        // ample chance to occur.
        player.Random = new Random(7);

        for (var i = 0; i < 200; i++)
            typeof(SoundsPlayer).GetMethod(call)!.Invoke(player, null);

        var expected = Enumerable.Range(1, count).Select(n => $"{stem}_{n}").ToList();
        // Ordinal sorting matches the numeric order only while the clip numbers have a single
        // digit.
        Assert.Equal(expected, device.History.Distinct().Order(StringComparer.Ordinal));
        Assert.All(expected, clip => Assert.True(File.Exists(Path.Combine(RepoPaths.Resources, "Sounds", clip + ".wav")), clip));
    }

    [Fact]
    public void A_stored_mute_takes_effect_as_soon_as_the_mute_button_is_served_before_it_first_starts()
    {
        using var loop = new VirtualLoop();
        var settings = new MemorySettings();
        // A stored 1 means muted and 0 means sound on.
        settings.SetInt(SoundOffButton.SAVE_KEY, 1);
        var (player, device) = NewPlayer();
        // Played before the button exists, so it is heard; it is the one "beat" that the later
        // history check finds.
        player.PlayBeat();
        var (button, off, on) = NewMuteButton(loop, player, settings);

        // The menus shown before the button's first frame stay silent too.
        player.PlayBeat();
        Assert.Equal(1, device.AudibleCount);
        Assert.True(device.Muted);

        loop.RunFrame();

        Assert.True(player.Disabled);
        Assert.True(off.ActiveSelf);
        Assert.False(on.ActiveSelf);
        player.PlayBeat();
        player.PlayRandomDealOfCard();
        // The plays made while muted leave no entry in the history, not even the one before the
        // first frame.
        Assert.Equal(["beat"], device.History);

        button.SwitchSound();
        Assert.False(player.Disabled);
        Assert.Equal(0, settings.GetInt(SoundOffButton.SAVE_KEY));
        Assert.False(off.ActiveSelf);
        Assert.True(on.ActiveSelf);
        player.PlayBeat();
        Assert.Equal(2, device.AudibleCount);

        // Goes through the UI button rather than SwitchSound, which shows that a press is wired to
        // the same switch.
        button.Object.GetComponent<Durak.Engine.UI.Button>()!.Press();
        Assert.True(player.Disabled);
        Assert.Equal(1, settings.GetInt(SoundOffButton.SAVE_KEY));
        Assert.True(off.ActiveSelf);
    }

    [Fact]
    public void Without_a_stored_value_sound_is_on_and_stored_as_on()
    {
        using var loop = new VirtualLoop();
        var settings = new MemorySettings();
        var (player, _) = NewPlayer();
        var (_, off, on) = NewMuteButton(loop, player, settings);

        loop.RunFrame();

        Assert.False(player.Disabled);
        // The fallback of -1 tells a stored 0 from a missing value.
        Assert.Equal(0, settings.GetInt(SoundOffButton.SAVE_KEY, -1));
        Assert.False(off.ActiveSelf);
        Assert.True(on.ActiveSelf);
    }

    [Fact]
    public void A_menu_plays_its_sound_every_time_it_is_shown_unless_muted()
    {
        using var loop = new VirtualLoop();
        var scene = new Scene(loop.Loop);
        var (player, device) = NewPlayer();
        var menu = scene.CreateRoot("Menu");
        // The menu is inactive while the component is added and served, so its first activation
        // already has a player to use.
        menu.SetActive(false);
        menu.AddComponent<MenuSoundOnEnable>();
        new TestWorld(scene).Fake(player).Serve(menu);

        menu.SetActive(true);
        menu.SetActive(false);
        menu.SetActive(true);
        // The third showing comes after muting and adds nothing, so two entries remain.
        player.Disable(true);
        menu.SetActive(false);
        menu.SetActive(true);

        Assert.Equal(["menuAppear", "menuAppear"], device.History);
    }

    private static (SoundsPlayer, SilentAudioDevice) NewPlayer()
    {
        var device = new SilentAudioDevice();
        // The player's object belongs to no scene; the TestWorld built on a separate empty scene
        // supplies the audio device when it serves the object.
        var player = new SceneObject("Sounds").AddComponent<SoundsPlayer>();
        // A player of no scene of its own, on the world's one audio source.
        new TestWorld(new Scene()).With(new SoundsInstaller(player)).Fake<IAudioDevice>(device).Serve(player.Object);
        return (player, device);
    }

    private static (SoundOffButton, SceneObject Off, SceneObject On) NewMuteButton(VirtualLoop loop, SoundsPlayer player, IStoredSettings settings)
    {
        var scene = new Scene(loop.Loop);
        var root = scene.CreateRoot("SoundButton");
        root.AddComponent<Durak.Engine.UI.Image>();
        root.AddComponent<Durak.Engine.UI.Button>();
        var off = new SceneObject("Off", root);
        var on = new SceneObject("On", root);
        var button = root.AddComponent<SoundOffButton>();
        new TestWorld(scene).Fake(player).Fake(settings).Serve(root);
        // The two indicator objects are handed over after serving but before the caller runs the
        // first frame, after which the tests expect exactly one of them to be active.
        button.SetScene(off, on);
        return (button, off, on);
    }
}
