/*
 * Assembles the quest and chest interface in code: each builder creates the scene objects at fixed
 * coordinates, adds the component that drives them and hands over the parts through its SetScene.
 * What comes back has its visuals but not its game data, which the components take separately
 * through their own Construct methods. The three full-screen roots are switched off as the last
 * step and are shown later by their component's Show. Coordinates are relative to the parent, with
 * y growing downwards.
 */
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Layout;
using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>Builds the quest screen, the quest and chest buttons, the daily popup and the chest screen, hidden where they start hidden.</summary>
public static class QuestViews
{
    /// <summary>
    /// QuestScreen fills panels up to this count and ignores further quests, so raise it if a day
    /// can hold more.
    /// </summary>
    public const int PANELS = 4;
    public const float PANEL_WIDTH = 1180;
    public const float PANEL_HEIGHT = 176;
    /// <summary>
    /// Serves as both the mask's full width and the inset of an empty bar, so no progress gives a
    /// mask of 560 - 560 = 0, and 3 of 4 gives 560 - 560 * 0.25 = 420.
    /// </summary>
    public const float BAR_WIDTH = 560;

    /// <summary>The quest screen over the whole menu, hidden, with a scrolled list of panels and its keyboard.</summary>
    public static QuestScreen BuildQuestScreen(SceneObject canvas, MenuArt art)
    {
        var root = Ui.Fill(canvas, "QuestScreen");
        art.Shade(root, "Shade");
        var window = art.Window(root, 1320, 940, "Задания");
        var screen = root.AddComponent<QuestScreen>();
        var back = art.CloseButton(window, 1320);
        // QuestScreen.SetScene takes no button, so the close click is wired here, unlike the popup
        // and chest screen below.
        back.Click += screen.Close;

        var view = Ui.Rect(window, "List", 70, 120, PANEL_WIDTH, 690);
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask>();
        // The starting height is 4 * 190 = 760, taller than the 690 view, which is why the list
        // scrolls. The fitter below then takes the height from the panels the layout group stacks.
        var content = Ui.Rect(view, "Content", 0, 0, PANEL_WIDTH, PANELS * (PANEL_HEIGHT + 14));
        // A claimed quest's panel hides; the ones below move up instead of leaving a gap.
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Spacing = 14;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Rect;

        var panels = new UIQuestPanel[PANELS];
        for (var i = 0; i < PANELS; i++)
            panels[i] = BuildPanel(content, art, i, i * (PANEL_HEIGHT + 14));

        var timeText = Ui.Label(window, "TimeText", 0, 830, 1320, 60, "", 34, TextAnchor.MiddleCenter, art.Font, MenuArt.Ink);
        // The hat and the big label lie across the list's area. They don't collide with it because
        // QuestScreen.UpdateText shows them when no panel is active and hides them otherwise.
        var hat = Ui.Image(window, "Hat", 560, 250, 200, 200, art.Sprite("UI/hat")).Object;
        var big = Ui.Label(window, "TimeTextBig", 0, 470, 1320, 160, "", 54, TextAnchor.MiddleCenter, art.Bold, MenuArt.Ink);
        screen.SetScene(panels, timeText, big, hat);

        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = screen.Close;
        // Open over the menu, it holds the league carousel still.
        root.AddComponent<Durak.Game.ServerData.PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds one quest row without a quest or services: UIQuestPanel.Construct has to run before a
    /// claim, which uses the coin counter and the request, and Set has to supply the quest before
    /// UpdatePanel shows anything.
    /// </summary>
    private static UIQuestPanel BuildPanel(SceneObject content, MenuArt art, int index, float y)
    {
        var obj = Ui.Image(content, "Quest" + index, 0, y, PANEL_WIDTH, PANEL_HEIGHT, null, MenuArt.Row).Object;
        var text = Ui.Label(obj, "Text", 32, 16, 760, 70, "", 36, TextAnchor.MiddleLeft, art.Bold, MenuArt.Ink);

        Ui.Image(obj, "Track", 32, 104, BAR_WIDTH, 44, null, new Color(0.32f, 0.24f, 0.16f, 0.35f));
        // The fill keeps its full width inside this mask, and UIProgressBar narrows the mask
        // instead. The counts are a sibling, not a child, so they stay whole when the mask shrinks
        // to nothing.
        var mask = Ui.Rect(obj, "Mask", 32, 104, BAR_WIDTH, 44);
        mask.AddComponent<RectMask>();
        Ui.Image(mask, "Fill", 0, 0, BAR_WIDTH, 44, null, new Color(0.3f, 0.72f, 0.28f));
        var counts = Ui.Rect(obj, "Counts", 32, 104, BAR_WIDTH, 44);
        // The three labels share the bar's width exactly, 266 + 28 + 266 = 560, which keeps the
        // slash in the middle however long the numbers are.
        var current = Ui.Label(counts, "Current", 0, 0, BAR_WIDTH / 2 - 14, 44, "", 30, TextAnchor.MiddleRight, art.Bold);
        Ui.Label(counts, "Slash", BAR_WIDTH / 2 - 14, 0, 28, 44, "/", 30, TextAnchor.MiddleCenter, art.Bold);
        var max = Ui.Label(counts, "Max", BAR_WIDTH / 2 + 14, 0, BAR_WIDTH / 2 - 14, 44, "", 30, TextAnchor.MiddleLeft, art.Bold);
        var bar = obj.AddComponent<UIProgressBar>();
        bar.SetScene(mask.Rect!, current, max, BAR_WIDTH);

        var coin = Ui.Image(obj, "Coin", 640, 96, 60, 60, art.Sprite("UI/coin")).Object;
        var reward = Ui.Label(obj, "Reward", 708, 96, 200, 60, "", 40, TextAnchor.MiddleLeft, art.Bold, MenuArt.Ink);
        // The caption is a starting value: UIQuestPanel.UpdatePanel rewrites the text it finds
        // under the button, for example for a video quest not yet watched.
        var button = art.Button(obj, "Claim", 920, 48, 230, 96, "button_green", "Забрать", 36);
        var mark = Ui.Image(obj, "NewMark", PANEL_WIDTH - 54, 8, 40, 40, null, Palette.NewMark).Object;
        Ui.Label(mark, "Bang", 0, 0, 40, 40, "!", 32, TextAnchor.MiddleCenter, art.Bold);

        var panel = obj.AddComponent<UIQuestPanel>();
        panel.SetScene(text, reward, mark, bar, button, coin);
        return panel;
    }

    /// <summary>The menu's quest button with its mark.</summary>
    public static UIQuestButton BuildQuestButton(SceneObject parent, MenuArt art, float x, float y, Action open)
    {
        var button = art.Button(parent, "QuestButton", x, y, 300, 120, "button_blue", "Задания", 40);
        button.Click += open;
        // Reaches 10 past the button's top and right edges (262 + 48 = 310 against 300). As a
        // child of the button, it moves and hides with it.
        var mark = Ui.Image(button.Object, "Mark", 262, -10, 48, 48, null, Palette.NewMark).Object;
        Ui.Label(mark, "Bang", 0, 0, 48, 48, "!", 36, TextAnchor.MiddleCenter, art.Bold);
        var quests = button.Object.AddComponent<UIQuestButton>();
        quests.SetScene(mark, button);
        return quests;
    }

    /// <summary>The menu's chest button: a chest, its shine and mark, and the countdown under it.</summary>
    public static DailyCheastButton BuildChestButton(SceneObject parent, MenuArt art, float x, float y)
    {
        var root = Ui.Rect(parent, "DailyChestButton", x, y, 300, 260);
        // Behind the chest, still: a turning shine would keep a still menu drawing.
        var shine = Ui.Image(root, "Shine", 0, -55, 300, 300, art.Sprite("UI/shine"), MenuArt.Gold);
        // The shine is wider than the chest and shares its centre at (150, 95), so it must not
        // take pointer hits that belong to whatever lies around the chest.
        shine.RaycastTarget = false;
        var chest = Ui.Image(root, "Chest", 60, 20, 180, 150, art.Sprite("UI/chest_closed"));
        // The button sits on the chest picture, not on the root, so the countdown text is not part
        // of it.
        var button = chest.Object.AddComponent<Button>();
        var mark = Ui.Image(root, "NewMark", 236, 10, 48, 48, null, Palette.NewMark).Object;
        Ui.Label(mark, "Bang", 0, 0, 48, 48, "!", 36, TextAnchor.MiddleCenter, art.Bold);
        var text = Ui.Label(root, "Text", 0, 176, 300, 84, "", 32, TextAnchor.MiddleCenter, art.Bold);
        var component = root.AddComponent<DailyCheastButton>();
        component.SetScene(shine.Object, mark, text, button);
        return component;
    }

    /// <summary>The daily popup, hidden, with one tile per chest day.</summary>
    public static UIDailyRewardsPopup BuildDailyPopup(SceneObject canvas, MenuArt art, SceneObject mainMenuMainElements, int days)
    {
        var root = Ui.Fill(canvas, "DailyRewardsPopup");
        art.Shade(root, "Shade");
        const float width = 1760;
        var window = art.Window(root, width, 660, "Ежедневная награда");
        var close = art.CloseButton(window, width);
        var tiles = new DailyButton[days];
        const float tile = 200;
        var gap = 20f;
        // Centres the row: 7 days take 7 * 200 + 6 * 20 = 1520, leaving 120 on each side. Eight
        // days still fit with 10 to spare; nine would make this negative and push tiles out of the
        // window.
        var left = (width - days * tile - (days - 1) * gap) / 2;
        for (var i = 0; i < days; i++)
            tiles[i] = BuildTile(window, art, i, left + i * (tile + gap), 130);
        var claim = art.Button(window, "Claim", (width - 360) / 2, 500, 360, 110, "button_green", "Забрать", 44);
        var popup = root.AddComponent<UIDailyRewardsPopup>();
        // SetScene subscribes Close and Claim to the two buttons itself; adding handlers here as
        // well would run them twice per click.
        popup.SetScene(mainMenuMainElements, close, claim, tiles);
        var keys = root.AddComponent<PopupKeys>();
        keys.CloseAction = popup.Close;
        keys.DefaultButton = claim;
        keys.SetFocusables(claim, close);
        keys.FocusFrame = art.FocusFrame(root);
        root.AddComponent<Durak.Game.ServerData.PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        root.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Builds one day's tile with its layers stacked in creation order: glow, yellow back, blue
    /// back with the button, icons, check mark. Reordering these lines changes what covers what.
    /// </summary>
    private static DailyButton BuildTile(SceneObject window, MenuArt art, int day, float x, float y)
    {
        var obj = Ui.Rect(window, "Day" + day, x, y, 200, 330);
        var shine = Ui.Image(obj, "Shine", -34, -26, 268, 382, art.Sprite("UI/card_glow"), MenuArt.Gold).Object;
        var yellow = Ui.Image(obj, "YellowBack", 0, 0, 200, 330, art.Sprite("UI/button_yellow")).Object;
        var own = Ui.Image(obj, "Back", 0, 0, 200, 330, art.Sprite("UI/button_blue"));
        var button = own.Object.AddComponent<Button>();
        var iconsObj = Ui.Rect(obj, "Icons", 0, 0, 200, 330);
        var icons = iconsObj.AddComponent<CanvasGroup>();
        // The icons group covers the whole tile and lies over the button, so it has to let clicks
        // through.
        icons.BlocksRaycasts = false;
        // Days count from zero in code and from one on screen, so tile 0 reads "День 1".
        Ui.Label(iconsObj, "Day", 0, 14, 200, 50, $"День {day + 1}", 34, TextAnchor.MiddleCenter, art.Bold);
        var chestIcon = Ui.Image(iconsObj, "ChestIcon", 20, 80, 160, 130, art.Sprite("UI/chest_closed")).Object;
        var coinIcon = Ui.Image(iconsObj, "CoinIcon", 45, 90, 110, 110, art.Sprite("UI/coin")).Object;
        var coins = Ui.Label(iconsObj, "Coins", 0, 236, 200, 60, "", 38, TextAnchor.MiddleCenter, art.Bold);
        var check = Ui.Image(obj, "CheckMark", 50, 95, 100, 100, art.Sprite("UI/icon_check"), new Color(0.15f, 0.6f, 0.2f)).Object;
        var component = obj.AddComponent<DailyButton>();
        component.SetScene(icons, shine, check, yellow, coins, button, own);
        component.SetIcons(chestIcon, coinIcon);
        return component;
    }

    /// <summary>The opened chest's screen, hidden, with two item slots.</summary>
    public static OpenChestScreen BuildChestScreen(SceneObject canvas, MenuArt art, int slots = 2)
    {
        var root = Ui.Fill(canvas, "OpenChestScreen");
        art.Shade(root, "Shade");
        Ui.Image(root, "Chest", 760, 120, 400, 320, art.Sprite("UI/chest_open"));
        Ui.Label(root, "Title", 0, 440, 1920, 90, "Сундук открыт!", 64, TextAnchor.MiddleCenter, art.Bold, MenuArt.Gold);
        var items = new UIChestRewardItem[slots];
        // Two slots take 2 * 300 + 60 = 660, so the row starts at 630 and the second slot at 990.
        // The step of 360 below is the slot plus its gap; change them together. Items beyond the
        // slot count are not shown by OpenChestScreen.
        var left = (1920 - slots * 300 - (slots - 1) * 60) / 2f;
        for (var i = 0; i < slots; i++)
            items[i] = BuildSlot(root, art, i, left + i * 360, 540);
        var close = art.Button(root, "Close", 780, 920, 360, 110, "button_green", "Забрать", 44);
        var screen = root.AddComponent<OpenChestScreen>();
        screen.SetScene(items, close);
        var keys = root.AddComponent<PopupKeys>();
        // Closing by key deactivates the root just as the button does, and that is what completes
        // the OpenChestScreen.Show task that the daily popup awaits before bringing the menu back.
        keys.CloseAction = screen.Close;
        keys.DefaultButton = close;
        root.AddComponent<Durak.Game.ServerData.PopupCounter>();
        root.AddComponent<MenuSoundOnEnable>();
        root.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Builds one slot with two alternative pictures in the same area: the framed portrait and the
    /// plain image. UIChestRewardItem.SetItem turns one on and the other off by item type.
    /// </summary>
    private static UIChestRewardItem BuildSlot(SceneObject root, MenuArt art, int index, float x, float y)
    {
        var obj = Ui.Image(root, "Item" + index, x, y, 300, 340, null, MenuArt.Row).Object;
        var avatar = Ui.Rect(obj, "Avatar", 50, 30, 200, 200);
        // Inset by 12 on each side of the 200 frame, and created before it so that the frame's
        // edge lies over the portrait.
        var portrait = art.Picture(avatar, "Portrait", 12, 12, 176, 176);
        Ui.Image(avatar, "Frame", 0, 0, 200, 200, art.Sprite("UI/avatar_frame")).RaycastTarget = false;
        var image = art.Picture(obj, "Image", 60, 40, 180, 180);
        var type = Ui.Label(obj, "Type", 0, 256, 300, 64, "", 40, TextAnchor.MiddleCenter, art.Bold, MenuArt.Ink);
        var item = obj.AddComponent<UIChestRewardItem>();
        item.SetScene(type, avatar, portrait, image);
        return item;
    }
}
