/*
 * Builds the menu's object tree in code and hands back typed references to the finished
 * components. Build creates the root, puts the menu's own elements (and the shop, if there is one)
 * inside it, and then places the popups beside the root on the canvas, hidden. The private
 * builders each make one block: they create the images and labels, add the components and pass
 * them their parts through SetScene. Sibling order decides what is drawn on top and what takes a
 * press, so the order of the calls matters. Positions are in design pixels on a 1920-wide layout,
 * relative to the parent object.
 */
using System.Numerics;
using BaseDurak.UI;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;
using Durak.Game.ServerData;

namespace Durak.Game.Menus;

/// <summary>
/// The main menu as scene data: the felt, the league carousel with its labels, the options bar, the play button,
/// the options popup and the insufficient-coins popup. Every component gets its collaborators from the installers.
/// </summary>
public sealed class MainMenuViews
{
    public const string PLAY = "ИГРАТЬ";
    /// <summary>
    /// The height of the icons' centre, measured in the menu's elements. Children of the swipe
    /// zone, which starts at 200, subtract that: 430 - 200 = 230.
    /// </summary>
    private const float CAROUSEL_Y = 430;

    /// <summary>
    /// Black at 38% opacity, so the felt shows through the top bar and the two balance panels.
    /// </summary>
    private static readonly Color BarShade = new(0, 0, 0, 0.38f);
    private static readonly Color Ink = Palette.PaperInk;

    /// <summary>Days in the chest's row, as the backend's configuration has it; the popup has one tile per day.</summary>
    public const int CHEST_DAYS = 7;

    private MainMenuViews(SceneObject root, SceneObject elements, MainMenu menu, LeagueSelector carousel, PlayButton play,
        SettingsBar bar, UISettingsPopup settings, InsufficientCoinsPopup coins, MainMenuCoins counter, RewardViews rewards)
    {
        Counter = counter;
        Rewards = rewards;
        // Looked up by name instead of being passed in, so the mute button must already be built
        // and keep the name "SoundButton" directly under the elements; otherwise this line fails
        // on null.
        Mute = elements.Find("SoundButton")!.GetComponent<SoundOffButton>()!;
        Root = root;
        Elements = elements;
        Menu = menu;
        Carousel = carousel;
        Play = play;
        Bar = bar;
        Settings = settings;
        CoinsPopup = coins;
    }

    public SceneObject Root { get; }
    /// <summary>
    /// Switched off while the shop is shown, whereas Root stays active and keeps the MainMenu
    /// component alive.
    /// </summary>
    public SceneObject Elements { get; }
    public MainMenu Menu { get; }
    public LeagueSelector Carousel { get; }
    public PlayButton Play { get; }
    public SettingsBar Bar { get; }
    public UISettingsPopup Settings { get; }
    public InsufficientCoinsPopup CoinsPopup { get; }

    /// <summary>The coin counter of the profile bar, where rewards fly their coins.</summary>
    public MainMenuCoins Counter { get; }

    /// <summary>The mute button in the profile bar.</summary>
    public SoundOffButton Mute { get; }

    /// <summary>The quest and chest buttons on the menu, and the screens they open.</summary>
    public RewardViews Rewards { get; }

    /// <summary>Builds the menu root under <paramref name="canvas"/> and the popups above it; the shop, if given, goes into the root.</summary>
    public static MainMenuViews Build(SceneObject canvas, MenuArt art, ShopScreen? shop, Func<string, Sprite> sprite)
    {
        var root = Ui.Fill(canvas, "MainMenu");
        root.AddComponent<Image>().Sprite = art.Sprite("UI/table_felt");
        // Coming back from the table sounds like any other menu.
        root.AddComponent<MenuSoundOnEnable>();
        // The menu's own things get a parent of their own, so that opening the shop can hide them
        // in one step without switching off the root.
        var elements = Ui.Fill(root, "MainElements");
        // The top bar comes first because the video button further down needs the coin counter it
        // returns.
        var counter = BuildTopBar(elements, art, sprite);
        Ui.Label(elements, "Title", 620, 25, 480, 100, "Дурак", 80, TextAnchor.MiddleCenter, art.Bold);
        var carousel = BuildCarousel(elements, art);
        // After the carousel, so its swipe zone does not take the button's presses.
        BuildMuteButton(elements, art);
        // The label starts empty. LeagueNameLabel writes into it when the current league changes
        // after injection; the description and the stake below work the same way.
        var name = Ui.Label(elements, "LeagueName", 0, 640, 1920, 70, "", 56, TextAnchor.MiddleCenter, art.Bold);
        name.Object.AddComponent<LeagueNameLabel>().SetScene(name);
        var description = Ui.Label(elements, "LeagueDescription", 0, 598, 1920, 44, "", 30, TextAnchor.MiddleCenter, art.Font, MenuArt.Gold);
        // The description spans 598 to 642 and so overlaps the swipe zone, which ends at 630. As a
        // raycast target it would take the swipes that start on that strip.
        description.RaycastTarget = false;
        description.Object.AddComponent<LeagueDescriptionLabel>().SetScene(description);
        Ui.Image(elements, "StakeCoin", 850, 720, 56, 56, art.Sprite("UI/coin"));
        var cost = Ui.Label(elements, "GameCost", 916, 710, 240, 76, "", 48, TextAnchor.MiddleLeft, art.Bold, MenuArt.Gold);
        cost.Object.AddComponent<GameCostLabel>().SetScene(cost);
        var bar = BuildBar(elements, art);
        var playButton = art.Button(elements, "PlayButton", 760, 920, 400, 130, "button_green", PLAY, 56);
        BuildVideoButton(elements, art, counter);
        var play = playButton.Object.AddComponent<PlayButton>();
        play.SetScene(playButton);

        // The component sits on the root and not on the elements, because it has to keep working
        // while the elements are hidden behind the shop.
        var menu = root.AddComponent<MainMenu>();
        if (shop is not null)
        {
            // The shop becomes a sibling of the elements and starts hidden. GoToShop swaps the
            // two, and the back button swaps them back through LeaveShop.
            shop.Object.SetParent(root);
            shop.Object.SetActive(false);
            shop.BackButton.Click += menu.LeaveShop;
        }

        // Without a shop this passes null, and GoToShop then returns without hiding the elements,
        // so the player is not left with an empty menu.
        menu.SetScene(shop?.Object, elements);
        // The popups hang on the canvas, after the root, so they are drawn over both the menu and
        // the shop and do not vanish when the elements are hidden.
        var settings = BuildSettingsPopup(canvas, art);
        var coins = BuildCoinsPopup(canvas, art);
        var rewards = BuildRewards(canvas, elements, art);
        return new MainMenuViews(root, elements, menu, carousel, play, bar, settings, coins, counter, rewards);
    }

    // The chest and the quests stand in the left column, beside the play button; their screens open over the menu.
    private static RewardViews BuildRewards(SceneObject canvas, SceneObject elements, MenuArt art)
    {
        // The quest screen is built before its button, because the button is given the screen's
        // Show as its action.
        var quests = QuestViews.BuildQuestScreen(canvas, art);
        var questButton = QuestViews.BuildQuestButton(elements, art, 110, 925, quests.Show);
        var chestButton = QuestViews.BuildChestButton(elements, art, 110, 640);
        var daily = QuestViews.BuildDailyPopup(canvas, art, elements, CHEST_DAYS);
        var chest = QuestViews.BuildChestScreen(canvas, art);
        return new RewardViews(quests, questButton, chestButton, daily, chest);
    }

    // The profile (portrait, name and its edit button) on the left, the coins and crystals with their shop buttons on the right.
    private static MainMenuCoins BuildTopBar(SceneObject root, MenuArt art, Func<string, Sprite> sprite)
    {
        Ui.Image(root, "TopBar", 0, 0, 1920, 150, null, BarShade);
        // The bar is 150 high, so y = 75 puts the avatar on its middle line.
        var avatar = AvatarViews.Build(root, "Avatar", new Vector2(95, 75), sprite, art.Bold!, art.Font!, useLeftPhrase: true,
            scale: 0.6f);
        // Until the player has chosen a portrait, a dark disc in the frame rather than a bare square.
        if (avatar.Object.Find("Portrait")?.GetComponent<Image>() is { } portrait)
            portrait.Sprite = art.Sprite("UI/avatar_darker");
        // The portrait is itself a button. UserBar receives it together with the edit button, so
        // both the picture and the caption can start a profile change.
        var pick = avatar.Object.AddComponent<Button>();
        var name = Ui.Label(root, "Name", 190, 30, 420, 60, "", 44, TextAnchor.MiddleLeft, art.Bold);
        var edit = Ui.Button(root, "EditName", 190, 88, 190, 44, art.Sprite("UI/button_blue"), "Изменить", art.Bold, 26);
        root.AddComponent<UserBar>().SetScene(avatar, name, edit, pick);

        var coinsPanel = Ui.Image(root, "CoinsPanel", 1120, 38, 380, 76, null, BarShade).Object;
        var coinIcon = Ui.Image(coinsPanel, "CoinIcon", 12, 8, 60, 60, art.Sprite("UI/coin"));
        var coinsText = Ui.Label(coinsPanel, "Coins", 84, 0, 220, 76, "", 40, TextAnchor.MiddleLeft, art.Bold);
        var coinsPlus = Ui.Button(coinsPanel, "Plus", 314, 10, 56, 56, art.Sprite("UI/icon_plus"), "");
        var crystalsPanel = Ui.Image(root, "CrystalsPanel", 1530, 38, 360, 76, null, BarShade).Object;
        Ui.Image(crystalsPanel, "CrystalIcon", 12, 8, 60, 60, art.Sprite("UI/crystal"));
        var crystalsText = Ui.Label(crystalsPanel, "Crystals", 84, 0, 200, 76, "", 40, TextAnchor.MiddleLeft, art.Bold);
        var crystalsPlus = Ui.Button(crystalsPanel, "Plus", 294, 10, 56, 56, art.Sprite("UI/icon_plus"), "");
        // The crystal label gets a component of its own for the hard currency. The coin label does
        // not: it goes to MainMenuCoins below, which also handles the flying coins.
        crystalsText.Object.AddComponent<CurrentCoins>().SetScene(CurrencyType.Hard);
        // Crystals first, then coins. Both are plain buttons, so swapping them would compile and
        // send the player to the wrong goods.
        root.AddComponent<CurrencyButtonsFuncs>().SetScene(crystalsPlus, coinsPlus);

        // The flying coins are copies of this one, on a layer above the rest of the menu.
        var layer = Ui.Fill(root, "CoinLayer");
        // The template lies exactly over the panel's coin icon: 1120 + 12 = 1132 and 38 + 8 = 46,
        // at the same size of 60. Moving the panel or the icon means moving this too.
        var template = Ui.Image(layer, "CoinTemplate", 1132, 46, 60, 60, art.Sprite("UI/coin"));
        // The layer covers the menu's elements, so a coin that accepted presses would take them
        // from the buttons under it.
        template.RaycastTarget = false;
        var counter = coinsPanel.AddComponent<MainMenuCoins>();
        counter.SetScene(template, coinIcon.Object, coinsText);
        return counter;
    }

    // Under the balances, at the right edge.
    private static void BuildMuteButton(SceneObject root, MenuArt art)
    {
        // The right edge, 1800 + 90 = 1890, lines up with that of the crystals panel, 1530 + 360.
        var back = Ui.Image(root, "SoundButton", 1800, 166, 90, 90, art.Sprite("UI/button_blue"));
        var on = Ui.Image(back.Object, "On", 14, 14, 62, 62, art.Sprite("UI/icon_sound_on"));
        var off = Ui.Image(back.Object, "Off", 14, 14, 62, 62, art.Sprite("UI/icon_sound_off"));
        // Both icons let the press through to the blue back, which carries the button components.
        on.RaycastTarget = off.RaycastTarget = false;
        back.Object.AddComponent<MultiTargetButton>();
        var mute = back.Object.AddComponent<SoundOffButton>();
        // The "off" icon goes first. Both arguments have the same type, so a swap would compile
        // and show the state the wrong way round.
        mute.SetScene(off.Object, on.Object);
    }

    private static void BuildVideoButton(SceneObject root, MenuArt art, MainMenuCoins counter)
    {
        // The button's own caption is empty because the icon, the words and the reward are laid
        // out by hand on top of it. The counter is used just to find the coin layer: its parent is
        // the same object that holds the layer.
        var button = Ui.Button(root, "VideoButton", 1380, 925, 420, 120, art.Sprite("UI/button_yellow"), "", art.Bold);
        Ui.Image(button.Object, "Icon", 30, 28, 64, 64, art.Sprite("UI/icon_video"), Ink).RaycastTarget = false;
        Ui.Label(button.Object, "Caption", 110, 10, 300, 50, "Смотреть видео", 30, TextAnchor.MiddleLeft, art.Bold, Ink).RaycastTarget = false;
        var coin = Ui.Image(button.Object, "Coin", 110, 64, 40, 40, art.Sprite("UI/coin"));
        coin.RaycastTarget = false;
        // Left empty here; WatchVideoButton is given the label along with the coin picture next to
        // it.
        var reward = Ui.Label(button.Object, "Reward", 160, 60, 200, 48, "", 34, TextAnchor.MiddleLeft, art.Bold, Ink);
        reward.RaycastTarget = false;
        button.Object.AddComponent<WatchVideoButton>().SetScene(button, reward, coin.Object);
        // The counter is the coins' destination; the layer stays drawn last.
        counter.Object.Parent?.Find("CoinLayer")?.SetAsLastSibling();
    }

    // The popup's way to the coins without the shop: a rewarded video, paid as the menu's video button pays.
    private static Button BuildPopupVideoButton(SceneObject window, MenuArt art)
    {
        var button = Ui.Button(window, "Video", 520, 410, 340, 100, art.Sprite("UI/button_blue"), "", art.Bold);
        Ui.Image(button.Object, "Icon", 22, 24, 52, 52, art.Sprite("UI/icon_video")).RaycastTarget = false;
        Ui.Label(button.Object, "Caption", 84, 6, 250, 46, "Смотреть видео", 26, TextAnchor.MiddleLeft, art.Bold).RaycastTarget = false;
        var coin = Ui.Image(button.Object, "Coin", 90, 54, 38, 38, art.Sprite("UI/coin"));
        coin.RaycastTarget = false;
        var reward = Ui.Label(button.Object, "Reward", 136, 50, 190, 46, "", 32, TextAnchor.MiddleLeft, art.Bold, MenuArt.Gold);
        reward.RaycastTarget = false;
        // The same component as on the menu's video button. The popup also receives this button
        // and closes itself on the click, so one press does both.
        button.Object.AddComponent<WatchVideoButton>().SetScene(button, reward, coin.Object);
        return button;
    }

    private static LeagueSelector BuildCarousel(SceneObject parent, MenuArt art)
    {
        // Fully transparent but still a raycast target: the carousel finds the hovered graphic and
        // walks up its parents until it meets LeagueSwipeZone. Without an image here, empty space
        // between the icons would not accept a swipe.
        var zone = Ui.Image(parent, "SwipeZone", 0, 200, 1920, 430, null, new Color(1, 1, 1, 0));
        zone.Object.AddComponent<LeagueSwipeZone>();
        var icons = new List<Image>();
        var rings = new List<Image>();
        // The index ties everything together: icon i, ring i, the picture "league_" + i and slot i
        // of the selector. The selector counts its leagues from the same list, so both lists must
        // be filled in this order.
        for (var i = 0; i < LeagueSettings.BuiltIn.Count; i++)
        {
            // The holder's point is the icon's centre, so it turns and shrinks about it.
            var holder = Ui.Rect(zone.Object, "League" + i, 960, CAROUSEL_Y - 200, 0, 0);
            // The ring and the icon are centred on the holder's zero-size point, -170 to 170 and
            // -140 to 140. The selector moves, scales and turns the icon's parent, so they travel
            // as one.
            var ring = Ui.Image(holder, "Ring", -170, -170, 340, 340, art.Sprite("UI/timer_ring"), MenuArt.Gold);
            ring.RaycastTarget = false;
            var icon = Ui.Image(holder, "Icon", -140, -140, 280, 280, art.Sprite("UI/league_" + i));
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            rings.Add(ring);
            icons.Add(icon);
        }

        // The arrows are children of the elements and not of the swipe zone, so a press on one
        // does not count as the start of a swipe, during which a step would be ignored. Their
        // centres, 710 and 1210, lie 250 to either side of the middle at 960.
        var left = ArrowButton(parent, art, "LeftArrow", 650, 0);
        var right = ArrowButton(parent, art, "RightArrow", 1150, 180);
        var selector = zone.Object.AddComponent<LeagueSelector>();
        selector.SetScene(icons, rings, left, right);
        return selector;
    }

    private static SceneObject ArrowButton(SceneObject parent, MenuArt art, string name, float x, float turn)
    {
        var back = Ui.Image(parent, name, x, CAROUSEL_Y - 60, 120, 120, art.Sprite("UI/button_blue"));
        // The button must be on the returned object itself, because LeagueSelector looks for it
        // there when it wires the clicks.
        back.Object.AddComponent<Button>();
        // A zero-size pivot at the centre of the 120-pixel button. Turning it by 180 degrees makes
        // the left-pointing picture point right without shifting it off centre.
        var icon = Ui.Image(back.Object, "Icon", 60, 60, 0, 0, null).Object;
        Ui.Image(icon, "Arrow", -40, -40, 80, 80, art.Sprite("UI/icon_back")).RaycastTarget = false;
        icon.LocalEulerAngles = new Vector3(0, 0, turn);
        return back.Object;
    }

    private static SettingsBar BuildBar(SceneObject parent, MenuArt art)
    {
        var root = Ui.Rect(parent, "SettingsBar", 560, 800, 800, SettingsBar.LITTLE_BAR_HEIGHT);
        var big = Ui.Image(root, "BigBack", 0, 0, 800, 160, null, Palette.BarBackDark).Object;
        // The low back is stretched over the bar's root, so it follows the root's size, while the
        // big one keeps its own height of 160.
        var little = Ui.Image(root, "LittleBack", 0, 0, 800, SettingsBar.LITTLE_BAR_HEIGHT, null, Palette.BarBackDark).Object;
        little.Rect!.Stretch();
        // The bar has two layouts of the same facts, one centred and one moved aside to leave room
        // for the options text. SettingsBar holds both and has to keep both sets of labels filled.
        var center = Ui.Rect(root, "CenterIcons", 0, 0, 800, SettingsBar.LITTLE_BAR_HEIGHT);
        var players = Ui.Label(center, "Players", 200, 0, 200, 85, "", 40, TextAnchor.MiddleCenter, art.Bold);
        var cards = Ui.Label(center, "Cards", 400, 0, 200, 85, "", 40, TextAnchor.MiddleCenter, art.Bold);
        Ui.Label(center, "PlayersCaption", 40, 0, 180, 85, "Игроки:", 34, TextAnchor.MiddleRight, art.Font);
        Ui.Label(center, "CardsCaption", 560, 0, 200, 85, "карт", 34, TextAnchor.MiddleLeft, art.Font);
        var right = Ui.Rect(root, "RightIcons", 0, 0, 800, SettingsBar.LITTLE_BAR_HEIGHT);
        Ui.Label(right, "PlayersCaption", 0, 0, 150, 85, "Игроки:", 34, TextAnchor.MiddleRight, art.Font);
        var players2 = Ui.Label(right, "Players", 150, 0, 70, 85, "", 40, TextAnchor.MiddleCenter, art.Bold);
        var cards2 = Ui.Label(right, "Cards", 220, 0, 90, 85, "", 40, TextAnchor.MiddleCenter, art.Bold);
        Ui.Label(right, "CardsCaption", 310, 0, 90, 85, "карт", 34, TextAnchor.MiddleLeft, art.Font);
        var text = Ui.Label(right, "Options", 400, 0, 300, 85, "", 34, TextAnchor.MiddleLeft, art.Font, MenuArt.Gold);
        var open = Ui.Image(root, "Open", 710, 5, 75, 75, art.Sprite("UI/button_yellow"));
        Ui.Image(open.Object, "Icon", 10, 10, 55, 55, art.Sprite("UI/icon_settings")).RaycastTarget = false;
        var button = open.Object.AddComponent<Button>();
        var bar = root.AddComponent<SettingsBar>();
        // The labels go in pairs, the centred one before its twin in the other layout: players,
        // players2, cards, cards2. They share one type, so a wrong order would not be caught by
        // the compiler.
        bar.SetScene(players, players2, cards, cards2, text, center, right, big, little, root.Rect!, button);
        return bar;
    }

    private static UISettingsPopup BuildSettingsPopup(SceneObject canvas, MenuArt art)
    {
        var root = art.Shade(canvas, "SettingsPopup");
        const float width = 1000;
        var window = art.Window(root, width, 900, "Настройки игры");
        var close = art.CloseButton(window, width);
        Ui.Label(window, "DeckCaption", 60, 130, 300, 70, "Колода:", 40, TextAnchor.MiddleLeft, art.Bold, MenuArt.Ink);
        var deck = Group(window, "Deck", 360, 130, ["24", "36", "52"], art).AddComponent<RadioDeckSize>();
        // The toggles are passed in row order, 24, 36, 52, with no number attached, so adding or
        // moving a caption also concerns RadioDeckSize. The players' row works alike.
        deck.SetToggles(deck.Object.GetComponentsInChildren<Toggle>(includeInactive: true).ToArray());
        Ui.Label(window, "PlayersCaption", 60, 240, 300, 70, "Игроки:", 40, TextAnchor.MiddleLeft, art.Bold, MenuArt.Ink);
        var players = Group(window, "Players", 360, 240, ["2", "3", "4", "5", "6"], art).AddComponent<RadioNumberOfPlayers>();
        players.SetToggles(players.Object.GetComponentsInChildren<Toggle>(includeInactive: true).ToArray());
        var transfer = Check(window, "Transfer", 60, 350, "Переводной", art);
        var throwIn = Check(window, "ThrowIn", 60, 440, "Подкидной", art);
        Ui.Label(window, "TurnTimeCaption", 60, 540, 300, 70, "Время хода:", 40, TextAnchor.MiddleLeft, art.Bold, MenuArt.Ink);
        // This row has no radio component; its four toggles go to PaceOptions as a bare array,
        // with "no limit" last.
        var times = Group(window, "TurnTime", 360, 540, ["15", "30", "60", "нет"], art).GetComponentsInChildren<Toggle>(includeInactive: true).ToArray();
        var byRank = Check(window, "ByRank", 60, 640, "Карты по достоинству", art);
        var ok = art.Button(window, "Ok", (width - 300) / 2, 770, 300, 100, "button_green", "ОК", 44);
        // PaceOptions and the popup below both receive the OK button, so one press reaches the two
        // of them.
        root.AddComponent<PaceOptions>().SetScene(times, byRank, ok);
        // The carousel asks PopupCounter for open popups and ignores swipes and the wheel while
        // there are some; the table's Esc handling asks it too.
        root.AddComponent<PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        var popup = root.AddComponent<UISettingsPopup>();
        // Here throw-in comes before transfer, the reverse of their order on the screen.
        popup.SetScene(deck, players, throwIn, transfer, ok, close);
        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = popup.Close;
        keys.DefaultButton = ok;
        // Tab walks every choice, Enter picks the framed one.
        keys.FocusFrame = art.FocusFrame(root);
        // The order of this list is the order of the Tab key: 3 deck sizes, 5 player counts, 2
        // rule boxes, 4 turn times and the sorting box make 15 toggles, followed by OK and the
        // close button.
        keys.SetFocusables([.. root.GetComponentsInChildren<Toggle>(includeInactive: true), ok, close]);
        root.SetActive(false);
        return popup;
    }

    private static SceneObject Group(SceneObject window, string name, float x, float y, string[] captions, MenuArt art)
    {
        // Each option takes 110 pixels, 100 for the button and 10 for the gap, so three captions
        // give a row of 330 with buttons at 0, 110 and 220.
        var row = Ui.Rect(window, name, x, y, captions.Length * 110, 80);
        var group = row.AddComponent<ToggleGroup>();
        for (var i = 0; i < captions.Length; i++)
        {
            var back = Ui.Image(row, "Option" + captions[i], i * 110, 0, 100, 80, art.Sprite("UI/button_grey"));
            // Created before the caption, so that the yellow back covers the grey one but not the
            // number.
            var on = Ui.Image(back.Object, "On", 0, 0, 100, 80, art.Sprite("UI/button_yellow"));
            on.RaycastTarget = false;
            Ui.Label(back.Object, "Caption", 0, 0, 100, 80, captions[i], 40, TextAnchor.MiddleCenter, art.Bold);
            var toggle = back.Object.AddComponent<Toggle>();
            toggle.Checkmark = on;
            // The shared group is what turns separate toggles into a single choice.
            toggle.Group = group;
        }

        return row;
    }

    private static Toggle Check(SceneObject window, string name, float x, float y, string caption, MenuArt art)
    {
        var back = Ui.Image(window, name, x, y, 80, 80, art.Sprite("UI/button_grey"));
        var mark = Ui.Image(back.Object, "Check", 10, 10, 60, 60, art.Sprite("UI/icon_check"));
        mark.RaycastTarget = false;
        // The caption belongs to the window and not to the box, and starts 20 pixels after the
        // box's right edge.
        Ui.Label(window, name + "Caption", x + 100, y, 500, 80, caption, 40, TextAnchor.MiddleLeft, art.Bold, MenuArt.Ink);
        // No group is set, so this toggle does not switch off any other; a rule linking two boxes
        // has to live elsewhere.
        var toggle = back.Object.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        return toggle;
    }

    /// <summary>The advert consent popup in the menu's look, hidden: the menu shows it after the profile popups.</summary>
    public static DataColletionPopup BuildConsentPopup(SceneObject canvas, MenuArt art)
    {
        var root = art.Shade(canvas, "DataColletionPopup");
        const float width = 1000;
        var window = art.Window(root, width, 520, DataColletionPopup.TITLE);
        Ui.Label(window, "Text", 70, 130, width - 140, 200, DataColletionPopup.TEXT, 38, TextAnchor.MiddleCenter, art.Font, MenuArt.Ink).WordWrap = true;
        var yes = art.Button(window, "Yes", 150, 370, 320, 110, "button_green", DataColletionPopup.YES, 44);
        // The right button starts at 1000 - 470 = 530 and ends at 850, leaving the same margin of
        // 150 as on the left.
        var no = art.Button(window, "No", width - 470, 370, 320, 110, "button_grey", DataColletionPopup.NO, 44);
        root.AddComponent<PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        var keys = root.AddComponent<PopupKeys>();
        keys.FocusFrame = art.FocusFrame(root);
        var popup = root.AddComponent<DataColletionPopup>();
        // There is no close button and no close action is set here; the popup gets the key handler
        // and both answers.
        popup.SetScene(yes, no, keys);
        root.SetActive(false);
        return popup;
    }

    private static InsufficientCoinsPopup BuildCoinsPopup(SceneObject canvas, MenuArt art)
    {
        var root = art.Shade(canvas, "InsufficientCoinsPopup");
        const float width = 1000;
        var window = art.Window(root, width, 560, "Недостаточно монет");
        var close = art.CloseButton(window, width);
        // Both labels stay empty until the popup is enabled, when it computes the figures from the
        // balance and the league.
        var numbers = Ui.Label(window, "Numbers", 0, 120, width, 80, "", 48, TextAnchor.MiddleCenter, art.Bold, MenuArt.Ink);
        var text = Ui.Label(window, "Text", 60, 210, width - 120, 160, "", 34, TextAnchor.MiddleCenter, art.Font, MenuArt.Ink);
        // Buy covers 140 to 480 and the video button 520 to 860, which leaves margins of 140 and a
        // gap of 40.
        var buy = art.Button(window, "Buy", 140, 410, 340, 100, "button_green", "Купить", 40);
        var video = BuildPopupVideoButton(window, art);
        root.AddComponent<PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        var popup = root.AddComponent<InsufficientCoinsPopup>();
        // The numbers label goes before the sentence label; both are of type Text, so the order
        // alone tells them apart.
        popup.SetScene(numbers, text, close, buy, video);
        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = popup.Hide;
        keys.DefaultButton = buy;
        // Hidden last, once the parts are connected, so that a later Show has a complete popup to
        // enable.
        root.SetActive(false);
        return popup;
    }
}

/// <summary>The menu's reward buttons and the screens behind them.</summary>
public sealed record RewardViews(QuestScreen Quests, UIQuestButton QuestButton, DailyCheastButton ChestButton, UIDailyRewardsPopup Daily,
    OpenChestScreen Chest);
