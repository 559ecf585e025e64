/*
 * Builds the game's scene without a window and plays through the menu, the table and their popups
 * by scripted pointer, keys and direct calls. Open builds the app, ReachMenu waits for sign-in and
 * the first prompt, and OpenSignedIn also answers the prompts, so most tests start from a free
 * menu. Two clocks are at work: animations move on the loop's virtual time through Advance, while
 * backend answers need real time and are awaited with RunUntil. Services such as UserData are
 * resolved from the scene's own container, so a test sees the same instances as the game. Each
 * test gets its own folder and backend, hence a new profile.
 */
using System.Numerics;
using System.Reflection;
using BaseDurak.UI;
using Durak.Backend.Embedded;
using Durak.Desktop.App;
using Durak.Desktop.Scenes;
using Durak.Engine.Audio;
using Durak.Engine.Input;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Desktop.Tests;

/// <summary>The whole game's scene headless: the composition root on the virtual loop over the embedded backend in a temporary folder.</summary>
public sealed class MenuSceneTests : IDisposable
{
    private readonly VirtualLoop _loop = new();
    private readonly ScriptedInput _input = new();
    private readonly Scene _scene;
    private readonly PointerInput _pointer;
    private readonly string _folder = Directory.CreateTempSubdirectory("durak-menu-").FullName;
    private readonly EmbeddedBackend _backend;
    /// <summary>
    /// Held as a field so that a test can ask the device afterwards whether it is muted and how
    /// often a sound was played.
    /// </summary>
    private readonly SilentAudioDevice _audio = new();
    /// <summary>
    /// Stays null unless a test's callback to Open or OpenSignedIn stores the context's settings
    /// here to read them back later.
    /// </summary>
    private Durak.Engine.Settings.IStoredSettings? _settings;
    private AppViews _app = null!;

    public MenuSceneTests()
    {
        _scene = new Scene(_loop.Loop);
        _pointer = new PointerInput(_scene, _input);
        _pointer.Attach(_loop.Loop);
        _backend = new EmbeddedBackend(_folder, NullLogger.Instance);
    }

    [Fact]
    public void Start_up_reaches_the_menu_with_every_component_constructed_once_and_the_table_hidden()
    {
        Open();
        // A component hidden deep in the menu, as the popups are.
        var probe = new SceneObject("Probe", _app.Menu.Settings.Object).AddComponent<ConstructProbe>();
        // The probe is in place before these frames run, so it is constructed along with the menu;
        // the trip to the table and back then gives a second construction the chance to show up.
        ReachMenu();
        _app.Menu.Play.GoToRoom();
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);
        _app.Leave.Leave();

        Assert.Equal(1, probe.Calls);
        Assert.Same(Resolve<LeagueSettings>(), probe.Leagues);
        // Inactive objects are included because popups start hidden. The result is a list of
        // names, so a failure says which components were passed over.
        var unconstructed = _scene.Roots.SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true))
            .Where(c => HasConstruct(c.GetType()) && !c.Constructed).Select(c => c.ToString()).ToList();
        Assert.Empty(unconstructed);
        Assert.True(_app.Menu.Root.ActiveSelf);
        Assert.False(_app.Table.Views.Room.Object.ActiveSelf);
        // The new profile's 10 000 coins less the first league's stake of 3 000: leaving the table
        // does not give the stake back.
        Assert.Equal(7000, Resolve<UserData>().Coins.Value);
        // The first start asks for a name, without a way to skip it.
        Assert.True(_app.NamePopup.IsShown);
        Assert.False(_app.NamePopup.CloseButtonShown);
        Assert.Equal(0, _scene.FailureCount);
    }

    /// <summary>
    /// A name is the button to click under Window, Esc is the key, and null is a launch where the
    /// settings already hold an answer, so nothing may be asked.
    /// </summary>
    [Theory]
    [InlineData("Yes", 0)]
    [InlineData("No", 0)]
    [InlineData("Esc", 0)]
    [InlineData(null, 1)]
    public void The_advert_consent_is_asked_after_the_profile_popups_and_never_again_once_answered(string? answer, int stored)
    {
        // The value has to be in the settings before the app is built, as it would be on a real
        // relaunch.
        Open(context =>
        {
            _settings = context.Settings;
            context.Settings.SetInt(DataColletionPopup.SAVE_KEY, stored);
        });
        ReachMenu();
        // These frames give the consent time to appear too early; without them the check below
        // would pass for want of a chance to fail.
        _loop.RunFrames(3);
        Assert.False(_app.Consent.IsShown);
        _app.NamePopup.Close();
        RunUntil(() => _app.AvatarPopup.IsShown);
        _loop.RunFrames(3);
        Assert.False(_app.Consent.IsShown);
        _app.AvatarPopup.Close();
        _loop.RunFrames(3);

        if (answer is null)
        {
            // A relaunch after an answer: the menu is free at once.
            Assert.False(_app.Consent.IsShown);
            Assert.Equal(0, PopupCounter.OpenedPopUpsCount(_scene));
            return;
        }

        Assert.True(_app.Consent.IsShown);
        // The carousel holds still under it.
        Assert.Equal(1, PopupCounter.OpenedPopUpsCount(_scene));
        if (answer == "Esc")
            PressEscape();
        else
            Click(_app.Consent.Object.Find("Window/" + answer)!);
        Assert.False(_app.Consent.IsShown);
        // Esc puts the question off: nothing is recorded, so the next launch asks again.
        Assert.Equal(answer == "Esc" ? 0 : 1, _settings!.GetInt(DataColletionPopup.SAVE_KEY));
        Assert.Equal(0, PopupCounter.OpenedPopUpsCount(_scene));
        Assert.Equal(0, _scene.FailureCount);
    }

    [Fact]
    public void Offline_at_start_the_retry_popup_shows_and_the_menu_comes_once_the_backend_is_back()
    {
        // Set before the app is built, so that the very first sign-in already fails.
        _backend.Offline = true;
        Open();
        var popup = Popup();
        RunUntil(() => popup.IsShown);
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор"), (popup.TitleText, popup.BodyText, popup.ButtonLabel));
        Assert.False(_app.Menu.Root.ActiveSelf);

        // The backend has to be back before the button is pressed, since the press is what tries
        // again.
        _backend.Offline = false;
        popup.PressButton();
        ReachMenu();
        Assert.False(popup.IsShown);
    }

    /// <summary>
    /// The position is the negated league number: a drag of -735 rests at -2, which is league 2,
    /// while -240 is too short and falls back to 0. The drags of 3000 either way overshoot and are
    /// held at the ends, 0 and -3. An arrow is hidden at the end where there is nothing further to
    /// turn to.
    /// </summary>
    [Theory]
    [InlineData(-240f, 0f, 0)]
    [InlineData(-735f, -2f, 2)]
    [InlineData(-400f, -1f, 1)]
    [InlineData(3000f, 0f, 0)]
    [InlineData(-3000f, -3f, 3)]
    public void A_swipe_snaps_to_the_nearest_league_halves_to_the_even_one_and_stops_at_the_ends(float dx, float snapped, int league)
    {
        OpenSignedIn();
        var carousel = _app.Menu.Carousel;
        Drag(new Vector2(960, 400), new Vector2(960 + dx, 400));
        // Gives the snap 800 ms of virtual time to finish; checked earlier, the position could
        // still be between two leagues.
        _loop.Advance(800);

        Assert.Equal(snapped, carousel.Position, 3);
        Assert.Equal(league, Leagues().CurrentLeague.Value.Id);
        Assert.Equal(league != 0, carousel.LeftArrowShown);
        Assert.Equal(league != 3, carousel.RightArrowShown);
    }

    [Fact]
    public void A_press_outside_the_swipe_zone_turns_nothing_and_the_wheel_steps_one_league()
    {
        OpenSignedIn();
        var carousel = _app.Menu.Carousel;
        // The same kind of long leftward drag as in the swipe test, but at a height of 1000
        // instead of 400, which lies outside the zone.
        Drag(new Vector2(960, 1000), new Vector2(200, 1000));
        _loop.Advance(800);
        Assert.Equal(0f, carousel.Position, 3);

        // The wheel down turns on to the next league, as a list scrolls on; up turns back.
        _input.MoveTo(new Vector2(960, 400));
        // The delta is set for a single frame and cleared by hand; left in place, it would be seen
        // again during Advance and could turn more than one league.
        _input.WheelDelta = -1;
        _loop.RunFrame();
        _input.WheelDelta = 0;
        _loop.Advance(800);
        Assert.Equal(-1f, carousel.Position, 3);
        Assert.Equal("Изумрудная лига", Leagues().CurrentLeague.Value.Name);
        _input.WheelDelta = 1;
        _loop.RunFrame();
        _input.WheelDelta = 0;
        _loop.Advance(800);
        Assert.Equal(0f, carousel.Position, 3);

        // The arrow keys turn it too.
        _input.PressKey(Durak.Engine.Input.Key.Right);
        _loop.RunFrame();
        _input.EndFrame();
        _loop.Advance(800);
        Assert.Equal(-1f, carousel.Position, 3);
        _input.PressKey(Durak.Engine.Input.Key.Left);
        _loop.RunFrame();
        _input.EndFrame();
        _loop.Advance(800);
        Assert.Equal(0f, carousel.Position, 3);
    }

    [Fact]
    public void Straight_at_the_table_the_game_is_dealt_once_signed_in()
    {
        // Built directly and not through Open, which has no way to pass AppStart.Table. No prompt
        // is answered here, so the deal must not wait for one.
        var context = HeadlessContext.Create(_loop, _scene, _pointer, _audio, server: new Server(_backend));
        _app = GameApp.Build(context, AppStart.Table);
        // The starter comes alive only with the sign-in, once it is served: alive before, it would start with nothing.
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);
        // The room exists before its cards do, so the hand is awaited separately.
        RunUntil(() => _app.Table.Views.Room.Players[0].Hand.Cards.Count > 0);
        Assert.Equal(0, _scene.FailureCount);
    }

    [Fact]
    public void Play_takes_the_stake_and_deals_and_Esc_asks_before_leaving_for_the_menu()
    {
        OpenSignedIn();
        var user = Resolve<UserData>();
        // Read before Play, because the stake is taken from the account while the game starts.
        var before = user.Coins.Value;
        _app.Menu.Play.GoToRoom();
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);

        Assert.False(_app.Menu.Root.ActiveSelf);
        // The menu is hidden by the time the room is there, but the coins fall only when the
        // backend's answer arrives, so this is awaited and not asserted.
        RunUntil(() => user.Coins.Value == before - 3000);

        _input.PressKey(Key.Escape);
        _loop.RunFrame();
        _input.EndFrame();
        _loop.RunFrames(2);
        var popup = Popup();
        Assert.True(popup.IsShown);
        Assert.Equal(LeaveTableKeys.TEXT, popup.BodyText);
        // Pressing the button confirms leaving. The checks below follow without a frame between,
        // so the switch back to the menu has to happen within the press.
        popup.PressButton();
        Assert.True(_app.Menu.Root.ActiveSelf);
        Assert.False(_app.Table.Views.Room.Object.ActiveSelf);
        Assert.Null(_app.Table.Views.Room.LogicRoom);
    }

    [Fact]
    public void The_end_of_game_windows_way_back_clears_the_table_and_shows_the_menu()
    {
        OpenSignedIn();
        _app.Menu.Play.GoToRoom();
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);
        // Shown directly, without playing a game to its end, because only the way back from the
        // window is under test.
        _app.EndGame.Show();

        _app.EndGame.BackToMenu();

        Assert.True(_app.Menu.Root.ActiveSelf);
        Assert.False(_app.EndGame.IsShown);
        Assert.False(_app.Table.Views.Room.Object.ActiveSelf);
        Assert.Null(_app.Table.Views.Room.LogicRoom);
        // And the next game starts from the menu as the first did.
        _app.Menu.Play.GoToRoom();
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);
        Assert.Equal(0, _scene.FailureCount);
    }

    [Fact]
    public void Play_with_fewer_coins_than_the_stake_shows_what_is_missing_and_asks_nothing_of_the_backend()
    {
        OpenSignedIn();
        var user = Resolve<UserData>();
        // League 2 asks 75 000 and the new profile holds 10 000, so the popup must name the
        // difference, 65 000.
        Leagues().SetLeague(2);
        _app.Menu.Play.GoToRoom();
        _loop.RunFrames(2);

        var popup = _app.Menu.CoinsPopup;
        Assert.True(popup.IsShown);
        Assert.Equal("10 000 / 75 000", popup.NumbersText);
        Assert.Equal("Вам нужно ещё <color=yellow>65 000</color> монет, чтобы начать игру.\nХотите купить?", popup.Text);
        Assert.True(_app.Menu.Root.ActiveSelf);
        // The refusal comes before any stake is taken, so the balance has not moved.
        Assert.Equal(10000, user.Coins.Value);
    }

    [Fact]
    public void Play_while_offline_offers_a_retry_that_deals_once_back_and_closing_returns_to_the_menu()
    {
        OpenSignedIn();
        var popup = Popup();
        // Goes offline only after sign-in, so it is the start of the game that fails and not the
        // start of the app.
        _backend.Offline = true;
        _app.Menu.Play.GoToRoom();
        RunUntil(() => popup.IsShown);
        // The close button is part of the check: here the player may give up, and that is the way
        // back to the menu used below.
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор", true), (popup.TitleText, popup.BodyText, popup.ButtonLabel, popup.CloseButtonShown));
        Assert.False(_app.Menu.Root.ActiveSelf);

        // Retried while still offline: asked again, the menu still hidden.
        popup.PressButton();
        RunUntil(() => popup.IsShown);
        Assert.False(_app.Menu.Root.ActiveSelf);
        // Closing abandons the attempt and brings the menu back at once. Only then is the backend
        // restored, to show that a fresh Play works after a failed one.
        popup.PressClose();
        Assert.True(_app.Menu.Root.ActiveSelf);

        _backend.Offline = false;
        _app.Menu.Play.GoToRoom();
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);
    }

    [Fact]
    public void The_options_popup_offers_no_more_players_than_a_24_card_deck_deals_to_and_saves_what_it_shows()
    {
        OpenSignedIn();
        var settings = Resolve<BaseDurak.UI.GameSettings>();
        _app.Menu.Bar.OpenSettingsPopup();
        _loop.RunFrames(2);
        var popup = _app.Menu.Settings.Object;
        var players = popup.GetComponentInChildren<BaseDurak.UI.RadioNumberOfPlayers>(includeInactive: true)!;
        var deck = popup.GetComponentInChildren<BaseDurak.UI.RadioDeckSize>(includeInactive: true)!;
        // Six is chosen first so that the smaller deck has something to cut back. With six cards a
        // hand, 24 cards serve four players, while five would need 30, so the choice drops from 6
        // to 4.
        players.Set(6);
        deck.Set(BaseDurak.DeckType.Short24);

        Assert.False(players.Offers(5));
        Assert.True(players.Offers(4));
        Assert.Equal(4, players.Get());
        // Until now the choice lives in the popup; saving writes it to the settings and to the
        // labels on the menu bar.
        _app.Menu.Settings.Save();
        Assert.Equal((4, BaseDurak.DeckType.Short24), (settings.NumberOfPlayers, settings.DeckType));
        Assert.Equal(("4", "24"), (_app.Menu.Bar.PlayersText, _app.Menu.Bar.CardsText));

        // The limit follows the deck both ways: six hands of six need 36 cards, which 52 cover.
        deck.Set(BaseDurak.DeckType.Full52);
        Assert.True(players.Offers(6));
    }

    [Fact]
    public void The_quest_and_chest_buttons_open_their_screens_by_pointer_and_Esc_closes_each_back_to_the_menu()
    {
        OpenSignedIn();
        var quests = _app.Menu.Rewards.Quests;
        var daily = _app.Menu.Rewards.Daily;
        // The chest's data arrives from the backend after sign-in, so the claim button can be
        // judged only once it is ready.
        RunUntil(() => Resolve<DailyChestRewardsData>().IsReady);

        Click(_app.Menu.Rewards.QuestButton.Object);
        Assert.True(quests.IsShown);
        Assert.Equal(1, PopupCounter.OpenedPopUpsCount(_scene));
        PressEscape();
        Assert.False(quests.IsShown);

        Click(_app.Menu.Rewards.ChestButton.Object.Find("Chest")!);
        Assert.True(daily.IsShown);
        // A first visit: day one is open and the claim is offered.
        Assert.True(daily.ClaimButton!.Interactable);
        PressEscape();
        Assert.False(daily.IsShown);
        Assert.True(_app.Menu.Elements.ActiveSelf);
        Assert.Equal(0, PopupCounter.OpenedPopUpsCount(_scene));
    }

    [Fact]
    public void A_stored_mute_silences_the_menu_from_the_start_and_the_menus_mute_button_turns_sound_back_on_and_stores_it()
    {
        // A stored 1 means sound off. It is written before the build, so the device must be muted
        // without any click.
        OpenSignedIn(context =>
        {
            _settings = context.Settings;
            context.Settings.SetInt(Durak.Game.Common.SoundOffButton.SAVE_KEY, 1);
        });
        var mute = _app.Menu.Mute.Object;
        Assert.True(mute.Find("Off")!.ActiveSelf);
        Assert.False(mute.Find("On")!.ActiveSelf);
        Assert.True(_audio.Muted);
        Click(_app.Menu.Rewards.QuestButton.Object);
        PressEscape();
        // The quest screen was just opened under mute and its sound must not have been counted;
        // the same click after unmuting brings the count to exactly 1.
        Assert.Equal(0, _audio.PlayCount("menuAppear"));

        Click(mute);
        Assert.Equal(0, _settings!.GetInt(Durak.Game.Common.SoundOffButton.SAVE_KEY));
        Assert.True(mute.Find("On")!.ActiveSelf);
        Assert.False(_audio.Muted);
        Click(_app.Menu.Rewards.QuestButton.Object);
        Assert.Equal(1, _audio.PlayCount("menuAppear"));

        PressEscape();
        Click(mute);
        // The second click writes 1 again, so the button stores both directions and not just the
        // return of sound.
        Assert.Equal(1, _settings.GetInt(Durak.Game.Common.SoundOffButton.SAVE_KEY));
        Assert.True(_audio.Muted);
    }

    [Fact]
    public void The_phrase_button_at_the_table_sends_the_chosen_phrase_to_the_humans_bubble_and_leaving_closes_its_popup()
    {
        OpenSignedIn();
        _app.Menu.Play.GoToRoom();
        RunUntil(() => _app.Table.Views.Room.LogicRoom is not null);
        var popup = _app.PhrasePopup;

        Click(_app.Table.Views.PhraseButton.Object);
        Assert.True(popup.IsShown);
        // The grid fills over some frames; at least two phrases are needed because the second one
        // is picked.
        RunUntil(() => popup.Grid!.Shown.Count() > 1);
        var second = popup.Grid!.Shown.ElementAt(1);
        Click(second.Object);
        // A click on a phrase only selects it; it is sent when Ok is clicked.
        Assert.Equal(second.Key, popup.SelectedItem);
        Click(popup.Object.Find("Window/Ok")!);

        Assert.False(popup.IsShown);
        var bubble = _app.Table.Views.Seats.Human.Avatar.Phrase!.Object;
        // Lets the bubble appear. The text is then looked for among active objects, so a hidden
        // label with the same words would not pass.
        _loop.Advance(300);
        Assert.True(bubble.ActiveInHierarchy);
        Assert.Contains(bubble.GetComponentsInChildren<Text>(), t => t.Object.ActiveInHierarchy && t.Content == InGamePhrase.Phrases[second.Key]);

        // Esc closes the popup and leaves the game alone.
        Click(_app.Table.Views.PhraseButton.Object);
        Assert.True(popup.IsShown);
        PressEscape();
        Assert.False(popup.IsShown);
        Assert.False(Popup().IsShown);
        Assert.True(_app.Table.Views.Room.Object.ActiveSelf);

        Click(_app.Table.Views.PhraseButton.Object);
        Assert.True(popup.IsShown);
        // Leaves with the popup still open: it has to close with the table, or it would stay
        // counted as open over the menu.
        _app.Leave.Leave();
        _loop.RunFrames(2);
        Assert.False(popup.IsShown);
        Assert.Equal(0, PopupCounter.OpenedPopUpsCount(_scene));
    }

    [Fact]
    public void The_short_of_coins_popups_video_pays_only_coins_the_backend_confirmed_and_a_refusal_is_retried_once()
    {
        OpenSignedIn();
        var user = Resolve<UserData>();
        // Taken from the game's own configuration, so the sums below hold whatever the reward is.
        var reward = Resolve<SimpleConfigs>().VideoReward.Value;
        var ads = Resolve<InitAds>();
        // The video can be offered only once the adverts are loaded, so this comes before the
        // popup is opened.
        RunUntil(() => ads.AdsLoaded);
        Leagues().SetLeague(2);
        _app.Menu.Play.GoToRoom();
        _loop.RunFrames(2);
        Assert.True(_app.Menu.CoinsPopup.IsShown);

        // The connection drops before the video starts, so the video itself plays through and the
        // request for the reward fails.
        _backend.Offline = true;
        Click(_app.Menu.CoinsPopup.Object.Find("Window/Video")!);
        Assert.False(_app.Menu.CoinsPopup.IsShown);
        // Runs 100 ms past the video's length, to be sure that it has ended and the reward has
        // been asked for.
        _loop.Advance(AdvertPanel.REWARDED_MS + 100);
        var popup = Popup();
        RunUntil(() => popup.IsShown);
        Assert.Equal(("ОШИБКА", "Нет подключения", "Повтор"), (popup.TitleText, popup.BodyText, popup.ButtonLabel));
        // Two more seconds for coins to turn up wrongly; the account, the number on the counter
        // and the coins in flight must stay untouched.
        _loop.Advance(2000);
        Assert.Equal(10000, user.Coins.Value);
        Assert.Equal(10000, _app.Menu.Counter.LocalNumber);
        Assert.Equal(0, _app.Menu.Counter.FlyingCoins);

        _backend.Offline = false;
        popup.PressButton();
        RunUntil(() => user.Coins.Value == 10000 + reward);
        // The account changes first and the counter catches up as the coins land, so each is
        // awaited on its own.
        RunUntil(() => _app.Menu.Counter.LocalNumber == 10000 + reward);
        // Time enough for a second payment to show: the total must still hold the reward once.
        _loop.Advance(3000);
        Assert.Equal(10000 + reward, user.Coins.Value);
        Assert.False(popup.IsShown);
    }

    /// <summary>
    /// Clicks the middle of the target's rectangle. World Y grows upwards and pointer Y downwards,
    /// so Y is subtracted from the design height: a point 100 above the bottom is sent as height
    /// minus 100. Moving, pressing and releasing each get a frame, since the scene reads the
    /// pointer once a frame and would miss a press and release made together.
    /// </summary>
    private void Click(SceneObject target)
    {
        var rect = target.Rect!.LocalRect;
        var world = target.TransformPoint(new Vector3(rect.Center, 0));
        _input.MoveTo(new Vector2(world.X, Viewport.DefaultDesignSize.Y - world.Y));
        _loop.RunFrame();
        _input.EndFrame();
        _input.Press();
        _loop.RunFrame();
        _input.EndFrame();
        _input.Release();
        _loop.RunFrame();
        _input.EndFrame();
        _loop.RunFrame();
    }

    private void PressEscape()
    {
        _input.PressKey(Key.Escape);
        _loop.RunFrame();
        _input.EndFrame();
        _loop.RunFrames(2);
    }

    /// <summary>
    /// The callback runs between creating the context and building the app, the last moment at
    /// which stored settings can still affect start-up.
    /// </summary>
    private void Open(Action<VisualSceneContext>? before = null)
    {
        var context = HeadlessContext.Create(_loop, _scene, _pointer, _audio, server: new Server(_backend));
        before?.Invoke(context);
        _app = GameApp.Build(context);
    }

    /// <summary>
    /// Each prompt opens after the one before it is closed, so the order of name, avatar and
    /// consent is fixed. The closing count guards the tests that follow: a leftover popup would
    /// hold the carousel still and spoil their own counts.
    /// </summary>
    private void OpenSignedIn(Action<VisualSceneContext>? before = null)
    {
        Open(before);
        ReachMenu();
        // The profile prompts are answered, as a returning player's profile would have them.
        _app.NamePopup.Close();
        RunUntil(() => _app.AvatarPopup.IsShown);
        _app.AvatarPopup.Close();
        RunUntil(() => _app.Consent.IsShown);
        _app.Consent.No();
        _loop.RunFrames(2);
        Assert.Equal(0, PopupCounter.OpenedPopUpsCount(_scene));
    }

    /// <summary>
    /// Waiting for the name prompt is right only for a profile without a name, which the empty
    /// folder provides.
    /// </summary>
    private void ReachMenu() => RunUntil(() => _app.Auth.IsReady && _app.Menu.Root.ActiveSelf && _app.NamePopup.IsShown);

    /// <summary>
    /// One popup object serves both the connection errors and the question before leaving the
    /// table, so tests tell them apart by its text.
    /// </summary>
    private UIDisconnectPopup Popup() => _scene.Find("App/DisconnectPopup")!.GetComponent<UIDisconnectPopup>()!;

    private LeagueSettings Leagues() => Resolve<LeagueSettings>();

    private T Resolve<T>() where T : notnull =>
        _scene.Find("App/Account")!.GetComponent<Durak.Engine.Injection.SceneContext>()!.Container!.Resolve<T>();

    /// <summary>
    /// Climbs the base types one at a time, because reflection on a derived type does not return
    /// the private methods of its bases; a private Construct in a base class would otherwise go
    /// unnoticed. The match is by name alone, whatever the parameters.
    /// </summary>
    private static bool HasConstruct(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            if (t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(m => m.Name == "Construct"))
                return true;
        return false;
    }

    /// <summary>
    /// Moves in ten steps with a frame for each, so the scene sees a drag and not a jump: a
    /// distance of -400 becomes 40 to the left per frame. The pointer reaches the end point before
    /// the button is released.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        _input.MoveTo(from);
        _loop.RunFrame();
        _input.Press();
        _loop.RunFrame();
        _input.EndFrame();
        for (var i = 1; i <= 10; i++)
        {
            _input.MoveTo(Vector2.Lerp(from, to, i / 10f));
            _loop.RunFrame();
            _input.EndFrame();
        }

        _input.Release();
        _loop.RunFrame();
        _input.EndFrame();
    }

    // The backend completes on its own threads; the loop picks the completions up frame by frame.
    private void RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done() && DateTime.UtcNow < deadline)
        {
            _loop.RunFrame();
            Thread.Sleep(1);
        }

        // Asks the condition once more, so a timeout fails here and not at a later check. The
        // condition must therefore be free of side effects.
        Assert.True(done(), "timed out");
    }

    public void Dispose()
    {
        // Put away, so the open popups leave the process-wide count.
        foreach (var root in _scene.Roots.ToArray())
            root.SetActive(false);
        // The loop stops before the backend, and the folder is deleted last, when the backend has
        // let go of it.
        _loop.Dispose();
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

/// <summary>
/// Records how it was constructed: a count, so that a second call shows as 2, and the argument
/// itself, so that a test can check it is the container's own instance.
/// </summary>
internal sealed class ConstructProbe : Component
{
    public int Calls { get; private set; }

    public LeagueSettings? Leagues { get; private set; }

    public void Construct(LeagueSettings leagues)
    {
        Calls++;
        Leagues = leagues;
    }
}
