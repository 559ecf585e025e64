/*
 * Assembles the shop's object tree in code and stores the parts that the rest of ShopScreen uses
 * in its properties and _groups. Create runs the builders in a fixed order: the top bar supplies
 * the back button, the scroll fills _groups, and the tabs then point at those groups by index.
 * Sections drives both the groups and the tabs, so its order ties them together. The dialog is
 * built last to lie over everything else, and the root is left inactive. Positions are in a 1920
 * by 1080 design space, measured from the top left.
 */
using System.Numerics;
using Data.Shop;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Layout;
using Durak.Game.Common;

namespace Durak.Game.Menus;

public sealed partial class ShopScreen
{
    public const string TITLE = "Магазин";
    public const string PURCHASED = "Куплено";

    /// <summary>The groups from top to bottom, with the captions of their tabs.</summary>
    public static readonly IReadOnlyList<(ShopItemType Type, string Caption)> Sections =
    [
        (ShopItemType.Avatar, "Аватары"),
        (ShopItemType.Emoji, "Эмоции"),
        (ShopItemType.Phrase, "Фразы"),
        (ShopItemType.Coin, "Монеты"),
        (ShopItemType.Crystal, "Кристаллы"),
    ];

    private const float CELL_WIDTH = 268, CELL_HEIGHT = 340, CELL_SPACING = 20;
    private const int COLUMNS = 6;
    /// <summary>
    /// Six cells and five gaps make 6 * 268 + 5 * 20 = 1708, which leaves 106 on either side of the
    /// 1920 width.
    /// </summary>
    private const float VIEW_WIDTH = COLUMNS * CELL_WIDTH + (COLUMNS - 1) * CELL_SPACING, VIEW_X = (1920 - VIEW_WIDTH) / 2;
    /// <summary>
    /// The view runs from 236 to the bottom edge, 844 high. The tabs end at 136 + 86 = 222, so a
    /// change to their place or height must keep clear of it.
    /// </summary>
    private const float VIEW_Y = 236, VIEW_HEIGHT = 1080 - VIEW_Y;
    private const float CAPTION_HEIGHT = 80, GROUP_SPACING = 30;
    private const float NAME_SIZE = 30, MIN_NAME_SIZE = 18, NAME_HEIGHT = 72;
    // Clear of the card's gold rim, so a name that fills its line still reads inside the card.
    private const float NAME_MARGIN = 22;

    private static readonly Color Shade = new(0.05f, 0.09f, 0.07f, 0.55f);
    private static readonly Color Bar = new(0.05f, 0.08f, 0.12f, 0.72f);
    private static readonly Color Ink = Palette.PaperInk;
    private static readonly Color Soft = new(0.55f, 0.4f, 0.26f);
    private static readonly Color Cream = new(1f, 0.96f, 0.86f);
    private static readonly Color AmountColor = new(0.85f, 0.35f, 0.05f);
    private static readonly Color AmountPlate = new(1f, 0.97f, 0.9f, 0.94f);
    private static readonly Color TabIdle = new(0.55f, 0.6f, 0.68f);

    /// <summary>
    /// Builds the shop screen, hidden, filling <paramref name="parent"/>: the top bar with the back button and the
    /// balances, the tab row, the scrolled groups and the confirmation dialog over them.
    /// </summary>
    public static ShopScreen Create(SceneObject parent, Func<string, Sprite?> sprite, IFont? font = null, IFont? bold = null)
    {
        // A caller that gives one font gets it for the bold texts too; both may be null.
        bold ??= font;
        var root = Ui.Fill(parent, "Shop");
        root.AddComponent<Image>().Sprite = sprite("UI/table_felt");
        Ui.Fill(root, "Shade").AddComponent<Image>().Color = Shade;
        var screen = root.AddComponent<ShopScreen>();

        // Must run before the updater and the keys below, which use the BackButton it sets.
        BuildTopBar(screen, root, sprite, font, bold);
        var scroll = BuildScroll(screen, root, sprite, font, bold);
        // Needs the groups that BuildScroll has just added and the content it returned.
        BuildTabs(screen, root, scroll, sprite, bold);

        screen.Updater = root.AddComponent<UIShopUpdater>();
        screen.Updater.SetScene(screen.BackButton);
        screen.Keys = root.AddComponent<PopupKeys>();
        // Pressing the button, rather than closing the screen directly, makes the keyboard follow
        // the same path as a click.
        screen.Keys.CloseAction = () => screen.BackButton.Press();
        root.AddComponent<MenuSoundOnEnable>();
        screen.Dialog = BuildDialog(root, sprite, font, bold);
        root.SetActive(false);
        return screen;
    }

    private static void BuildTopBar(ShopScreen screen, SceneObject root, Func<string, Sprite?> sprite, IFont? font, IFont? bold)
    {
        var bar = Ui.Image(root, "TopBar", 0, 0, 1920, 120, null, Bar).Object;
        var back = Ui.Button(bar, "BackButton", 30, 14, 92, 92, sprite("UI/button_blue"), "", font);
        // The icon lets the pointer through, so a click on it reaches the button underneath.
        Ui.Image(back.Object, "Icon", 18, 18, 56, 56, sprite("UI/icon_back")).RaycastTarget = false;
        screen.BackButton = back;
        Ui.Label(bar, "Title", 0, 0, 1920, 120, TITLE, 64, TextAnchor.MiddleCenter, bold);

        var balances = Ui.Rect(bar, "Balances", 1340, 22, 560, 76);
        Ui.Image(balances, "Back", 0, 0, 560, 76, null, Palette.BarBack);
        Ui.Image(balances, "CoinIcon", 14, 10, 56, 56, sprite("UI/coin")).PreserveAspect = true;
        var coins = Ui.Label(balances, "Coins", 80, 0, 220, 76, "", 38, TextAnchor.MiddleLeft, bold);
        Ui.Image(balances, "CrystalIcon", 320, 10, 56, 56, sprite("UI/crystal")).PreserveAspect = true;
        var crystals = Ui.Label(balances, "Crystals", 386, 0, 170, 76, "", 38, TextAnchor.MiddleLeft, bold);
        // The labels are given here, but stay empty until ShopBalance.Construct binds them to a
        // profile.
        screen.Balance = balances.AddComponent<ShopBalance>();
        screen.Balance.SetScene(coins, crystals);
    }

    private static SceneObject BuildScroll(ShopScreen screen, SceneObject root, Func<string, Sprite?> sprite, IFont? font, IFont? bold)
    {
        var view = Ui.Rect(root, "View", VIEW_X, VIEW_Y, VIEW_WIDTH, VIEW_HEIGHT);
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0.001f);
        view.AddComponent<RectMask>();
        // Starts with no height: the fitter below takes it from the list's preferred height, so
        // the scroll range follows the groups as they grow.
        var content = Ui.Rect(view, "Content", 0, 0, VIEW_WIDTH, 0);
        var list = content.AddComponent<VerticalLayoutGroup>();
        list.Spacing = GROUP_SPACING;
        list.ChildControlHeight = true;
        list.Padding = new Padding(Top: 10);
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.Rect;
        scroll.ScrollSensitivity = 90;
        screen.Scroll = scroll;

        // The factory passes no parent, so the cell it builds stands outside the scene tree, ready
        // to be copied into any group.
        var template = new Template("ShopCell", () => BuildCell(null, sprite, font, bold).Object);
        foreach (var (type, caption) in Sections)
        {
            var group = Ui.Rect(content, "Group" + type, 0, 0, VIEW_WIDTH, 0);
            var column = group.AddComponent<VerticalLayoutGroup>();
            column.ChildControlHeight = true;
            // A plain holder, so the layout takes the caption's height as set rather than the text's own.
            var captionRow = Ui.Rect(group, "Caption", 0, 0, VIEW_WIDTH, CAPTION_HEIGHT);
            captionRow.AddComponent<LayoutElement>().PreferredHeight = CAPTION_HEIGHT;
            Ui.Label(captionRow, "Text", 4, 0, VIEW_WIDTH, CAPTION_HEIGHT, caption, 46, TextAnchor.MiddleLeft, bold);
            var cells = Ui.Rect(group, "Cells", 0, 0, VIEW_WIDTH, CELL_HEIGHT);
            var grid = cells.AddComponent<GridLayoutGroup>();
            grid.CellSize = new Vector2(CELL_WIDTH, CELL_HEIGHT);
            grid.Spacing = new Vector2(CELL_SPACING, CELL_SPACING);
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = COLUMNS;
            // The first cell belongs to the scene, so it is constructed with it; the others copy it.
            BuildCell(cells, sprite, font, bold).Object.SetActive(false);
            var component = group.AddComponent<UIShopItemGroup>();
            component.SetScene(captionRow, type, template, cells);
            // Added in the order of Sections, so that _groups[i] belongs to Sections[i]; BuildTabs
            // relies on this.
            screen._groups.Add(component);
        }

        // Room below the last group, so that scrolling can bring it to the top of the view.
        var tail = Ui.Rect(content, "Tail", 0, 0, VIEW_WIDTH, 0);
        // 844 - 80 - 340 - 30 = 394. A last group with one row takes 80 + 340, and with the gap of
        // 30 and this tail it fills exactly 844, so its caption can just reach the top of the
        // view.
        tail.AddComponent<LayoutElement>().PreferredHeight = VIEW_HEIGHT - CAPTION_HEIGHT - CELL_HEIGHT - GROUP_SPACING;
        return content;
    }

    private static void BuildTabs(ShopScreen screen, SceneObject root, SceneObject content, Func<string, Sprite?> sprite, IFont? bold)
    {
        const float width = 300, height = 86, gap = 24;
        // Five tabs and four gaps make 5 * 300 + 4 * 24 = 1596, so the row starts at 162. The row
        // itself has no size; the buttons are placed from its corner.
        var row = Ui.Rect(root, "Tabs", (1920 - (Sections.Count * width + (Sections.Count - 1) * gap)) / 2, 136, 0, 0);
        var tabs = new List<UIShopTab>();
        for (var i = 0; i < Sections.Count; i++)
        {
            var button = Ui.Button(row, "Tab" + Sections[i].Type, i * (width + gap), 0, width, height, sprite("UI/button_yellow"), Sections[i].Caption, bold, 36);
            // From here on use multi: the component in button has been removed from the object,
            // and a handler added to it would not answer clicks on the tab.
            var multi = ReplaceWithMultiTarget(button);
            multi.NormalColor = TabIdle;
            multi.HighlightedColor = new Color(0.75f, 0.78f, 0.84f);
            // A disabled tab is tinted white and so is the brightest of the three states, standing
            // out from the idle grey.
            multi.DisabledColor = Color.White;
            var tab = new SceneObject("Tab", multi.Object).AddComponent<UIShopTab>();
            tab.SetScene(screen._groups[i].Object, content);
            multi.Click += tab.MoveTo;
            tabs.Add(tab);
        }

        screen.TabList = tabs;
        screen.Tabs = row.AddComponent<ShopTabs>();
        // Indexes 3 and 4 are the coin and crystal tabs in Sections, so reordering that list means
        // changing them here.
        screen.Tabs.SetScene(tabs.ToArray(), tabs[3], tabs[4]);
    }

    // The tab and price buttons tint their caption and icons with the background.
    private static MultiTargetButton ReplaceWithMultiTarget(Button button)
    {
        // The object and its graphic are read before the old button is removed. Click handlers and
        // colours are not carried over, so set them on the returned button.
        var obj = button.Object;
        var graphic = button.TargetGraphic;
        obj.RemoveComponent(button);
        var multi = obj.AddComponent<MultiTargetButton>();
        multi.TargetGraphic = graphic;
        return multi;
    }

    /// <summary>One cell: a cream card with the picture, the name and the price button or the owned look.</summary>
    private static UIShopItem BuildCell(SceneObject? parent, Func<string, Sprite?> sprite, IFont? font, IFont? bold)
    {
        // Without a parent the cell becomes a root object, as the template needs; with one it goes
        // straight into the grid.
        var root = parent is null ? new SceneObject("ShopCell") : new SceneObject("ShopCell", parent);
        var rect = root.AddComponent<RectTransform>();
        // Anchored by the top left corner, the point from which the offsets of the parts below are
        // counted.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(CELL_WIDTH, CELL_HEIGHT);
        var back = root.AddComponent<SlicedImage>();
        back.Sprite = sprite("UI/popup_bg");
        back.Border = 36;

        var iconImage = Centered(root, "Icon", CELL_WIDTH / 2, 100, 160, 160).AddComponent<Image>();
        iconImage.PreserveAspect = true;
        iconImage.RaycastTarget = false;
        var icon = iconImage.Object.AddComponent<UIImageAddresables>();
        icon.Image = iconImage;

        // Shares its centre line with the icon and covers nearly the same area. UIShopItem gets
        // both, for items shown as a plain picture and items shown as a framed portrait.
        var avatar = Centered(root, "Avatar", CELL_WIDTH / 2, 102, 170, 170);
        // The portrait is inset by (170 - 144) / 2 = 13 on every side, and the frame is added
        // after it so that its rim covers the portrait's edge.
        var portraitImage = Ui.Image(avatar, "Portrait", 13, 13, 144, 144, null);
        portraitImage.RaycastTarget = false;
        var portrait = portraitImage.Object.AddComponent<UIImageAddresables>();
        portrait.Image = portraitImage;
        Ui.Image(avatar, "Frame", 0, 0, 170, 170, sprite("UI/avatar_frame")).RaycastTarget = false;

        // Room for two lines at the neighbours' size: a long name wraps, and shrinks only if two lines overflow.
        var name = Ui.Label(root, "Name", NAME_MARGIN, 185, CELL_WIDTH - 2 * NAME_MARGIN, NAME_HEIGHT, "", NAME_SIZE, TextAnchor.MiddleCenter, bold, Ink);
        name.WordWrap = true;
        name.MinFontSize = MIN_NAME_SIZE;

        var price = Ui.Button(root, "PriceButton", 24, 262, CELL_WIDTH - 48, 64, sprite("UI/button_green"), "", font);
        var multi = ReplaceWithMultiTarget(price);
        multi.DisabledColor = new Color(0.62f, 0.62f, 0.62f, 0.85f);
        // Removes the label made with the button, since the row below, with the currency picture
        // and the price, takes its place.
        price.Object.GetComponentInChildren<Text>(includeInactive: true)?.Object.Destroy();
        var contentRow = Ui.Fill(multi.Object, "Content");
        var rowLayout = contentRow.AddComponent<HorizontalLayoutGroup>();
        rowLayout.ChildAlignment = TextAnchor.MiddleCenter;
        rowLayout.Spacing = 8;
        rowLayout.ChildControlWidth = true;
        // The coin and the crystal lie on the same spot in one slot 40 wide, so the price stays in
        // place whichever of them is active.
        var coinsRoot = Ui.Rect(contentRow, "Currency", 0, 0, 40, 40);
        coinsRoot.AddComponent<LayoutElement>().PreferredWidth = 40;
        var coin = Ui.Image(coinsRoot, "Coin", 0, 0, 40, 40, sprite("UI/coin"));
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        var crystal = Ui.Image(coinsRoot, "Crystal", 0, 0, 40, 40, sprite("UI/crystal"));
        crystal.PreserveAspect = true;
        crystal.RaycastTarget = false;
        var priceText = Ui.Label(contentRow, "Price", 0, 0, 100, 64, "", 34, TextAnchor.MiddleCenter, bold);
        var button = multi.Object.AddComponent<UIShopItemButton>();
        button.SetScene(coinsRoot, coin.Object, crystal.Object, priceText, contentRow);

        // Has the same rectangle as the price button, 220 by 64 at (24, 262), so the two can
        // replace each other without moving the rest of the card. It starts hidden.
        var owned = Ui.Image(root, "Purchased", 24, 262, CELL_WIDTH - 48, 64, sprite("UI/button_grey")).Object;
        Ui.Image(owned, "Check", 26, 18, 28, 28, sprite("UI/icon_check")).PreserveAspect = true;
        Ui.Label(owned, "Text", 62, 0, CELL_WIDTH - 48 - 74, 64, PURCHASED, 28, TextAnchor.MiddleCenter, bold, Cream);
        owned.SetActive(false);

        // A pack's amount on a light plate over the foot of its picture, readable over coins and crystals alike.
        var plate = Ui.Image(root, "AmountPlate", (CELL_WIDTH - 170) / 2, 140, 170, 46, null, AmountPlate);
        // The plate overlaps the foot of the picture and starts hidden, so a cell without an
        // amount shows none of it.
        plate.RaycastTarget = false;
        var amount = Ui.Label(plate.Object, "Amount", 0, 0, 170, 46, "", 38, TextAnchor.MiddleCenter, bold, AmountColor);
        plate.Object.SetActive(false);

        var cell = root.AddComponent<UIShopItem>();
        // Comes last because it hands over parts built above; a new part of the card has to exist
        // before this call.
        cell.SetScene(name, button, owned, icon, avatar, amount, plate.Object);
        return cell;
    }

    /// <summary>A rectangle placed by its centre, so a picture that takes its own width stays centred.</summary>
    private static SceneObject Centered(SceneObject parent, string name, float centerX, float centerY, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width, height);
        // centerY counts down from the parent's top edge, and the anchored Y grows upwards, so 100
        // becomes -100.
        rect.AnchoredPosition = new Vector2(centerX, -centerY);
        return obj;
    }

    private static UIShopDialog BuildDialog(SceneObject root, Func<string, Sprite?> sprite, IFont? font, IFont? bold)
    {
        const float width = 820, height = 620;
        var shade = Ui.Fill(root, "ShopDialog");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        // Read once to centre the panel, so the root must already have its size: at 1920 by 1080
        // the panel lands at (550, 230).
        var size = root.Rect!.Size;
        var panel = Ui.Rect(shade, "Panel", (size.X - width) / 2, (size.Y - height) / 2, width, height);
        var back = panel.AddComponent<SlicedImage>();
        back.Sprite = sprite("UI/popup_bg");
        back.Border = 48;

        var iconImage = Centered(panel, "Icon", width / 2, 150, 200, 200).AddComponent<Image>();
        iconImage.PreserveAspect = true;
        var icon = iconImage.Object.AddComponent<UIImageAddresables>();
        icon.Image = iconImage;

        var avatar = Centered(panel, "Avatar", width / 2, 150, 210, 210);
        var portraitImage = Ui.Image(avatar, "Portrait", 16, 16, 178, 178, null);
        portraitImage.Object.AddComponent<UIImageAddresables>().Image = portraitImage;
        Ui.Image(avatar, "Frame", 0, 0, 210, 210, sprite("UI/avatar_frame"));

        // The block for coin packs takes the same part of the panel as the icon and the avatar,
        // and all three go to SetScene so that the dialog can show the one it needs.
        var special = Ui.Rect(panel, "SpecialCoin", 0, 50, width, 210);
        var packImage = Centered(special, "Pack", width / 2, 75, 150, 150).AddComponent<Image>();
        // A picture to start with; the loader added below works on the same image and can replace
        // it.
        packImage.Sprite = sprite("Shop/coins_2");
        packImage.PreserveAspect = true;
        packImage.Object.AddComponent<UIImageAddresables>().Image = packImage;
        Ui.Image(special, "Coin", width / 2 - 110, 158, 48, 48, sprite("UI/coin")).PreserveAspect = true;
        var count = Ui.Label(special, "Count", width / 2 - 54, 150, 220, 64, "", 44, TextAnchor.MiddleLeft, bold, Ink);

        // A dark plate under the question, so its yellow highlights read on the cream panel.
        var plate = Ui.Rect(panel, "TextPlate", 44, 268, width - 88, 156).AddComponent<SlicedImage>();
        plate.Sprite = sprite("UI/button_grey");
        plate.Border = 30;
        plate.Color = new Color(0.42f, 0.26f, 0.12f);
        var text = Ui.Label(panel, "Text", 70, 276, width - 140, 140, "", 36, TextAnchor.MiddleCenter, font);
        text.RichText = true;
        text.WordWrap = true;

        var confirm = Ui.Button(panel, "ConfirmButton", width / 2 - 160, 450, 320, 110, sprite("UI/button_green"), "", bold);
        // The button's own label goes, as the cost and a currency picture are laid out on the
        // button separately.
        confirm.Object.GetComponentInChildren<Text>(includeInactive: true)?.Object.Destroy();
        var cost = Ui.Label(confirm.Object, "Cost", 40, 0, 150, 110, "", 48, TextAnchor.MiddleRight, bold);
        // Both name the crystals the purchase costs: by itself, or exchanged for the coins above.
        var coinImage = Ui.Image(confirm.Object, "CoinImage", 206, 29, 52, 52, sprite("UI/crystal"));
        coinImage.PreserveAspect = true;
        // Sits exactly on the previous picture, so the dialog should keep one of the two active at
        // a time.
        var crystalImage = Ui.Image(confirm.Object, "CrystalImage", 206, 29, 52, 52, sprite("UI/crystal"));
        crystalImage.PreserveAspect = true;
        // The price and the pictures cover much of the button; letting the pointer through them
        // keeps the whole of it clickable.
        foreach (var graphic in new Graphic[] { cost, coinImage, crystalImage })
            graphic.RaycastTarget = false;

        var close = Ui.Button(panel, "CloseButton", width - 100, 24, 76, 76, sprite("UI/button_red"), "", font);
        Ui.Image(close.Object, "Icon", 16, 16, 44, 44, sprite("UI/icon_close")).RaycastTarget = false;

        var dialog = shade.AddComponent<UIShopDialog>();
        dialog.SetScene(cost, count, text, special, icon, avatar, confirm, close, coinImage.Object, crystalImage.Object);
        var keys = shade.AddComponent<PopupKeys>();
        keys.CloseAction = dialog.Hide;
        // Confirm is both the default button and the first in the focus order, ahead of close,
        // while the close action hides the dialog without buying.
        keys.DefaultButton = confirm;
        keys.SetFocusables(confirm, close);
        shade.AddComponent<MenuSoundOnEnable>();
        // Hidden separately from the shop's root, so that opening the shop does not bring the
        // dialog up with it.
        shade.SetActive(false);
        return dialog;
    }
}
