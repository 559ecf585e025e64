/*
 * Adds the rules, statistics and quit buttons to the main menu, hands the menu's buttons to
 * MenuKeys in focus order, and attaches tooltips to buttons in the menu and at the table.
 * TooltipViews.Build makes a single panel with its label, and the Add methods then point buttons
 * at that view. Buttons are looked up by scene path and a path that finds nothing is skipped
 * without an error, so the buttons must exist before either lookup runs.
 */
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>The menu's plain buttons under the balances (the rules and the statistics), the quit button, and its keyboard.</summary>
public static class MenuExtrasViews
{
    public const string RULES = "Правила";
    public const string STATISTICS = "Статистика";

    public const string QUIT = "Выход";

    public static void Build(MainMenuViews menu, MenuArt art, RulesScreen rules, StatisticsScreen statistics, QuitKeys quit)
    {
        var elements = menu.Elements;
        var rulesButton = art.Button(elements, "RulesButton", 1580, 172, 200, 80, "button_blue", RULES, 32);
        rulesButton.Click += rules.Show;
        var statsButton = art.Button(elements, "StatsButton", 1330, 172, 230, 80, "button_blue", STATISTICS, 32);
        statsButton.Click += statistics.Show;
        var quitButton = art.Button(elements, "QuitButton", 20, 172, 180, 80, "button_red", QUIT, 32);
        quitButton.Click += quit.AskNow;

        // Tab order: play first, then round the screen.
        string[] order = ["PlayButton", "SettingsBar/Open", "VideoButton", "QuestButton", "DailyChestButton", "StatsButton", "RulesButton",
            "SoundButton", "CoinsPanel/Plus", "CrystalsPanel/Plus", "EditName", "QuitButton"];
        // Paths that find no object, and objects with no button on them or below them, drop out,
        // so the array can be shorter than the list. Inactive children count too, because MenuKeys
        // tests activity itself on each move. The play button has to stay first: Enter presses the
        // first entry when nothing is framed.
        var buttons = order.Select(path => elements.Find(path)).OfType<SceneObject>()
            .Select(o => o.GetComponent<Button>() ?? o.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault()).OfType<Button>().ToArray();
        var keys = elements.AddComponent<MenuKeys>();
        keys.SetScene(menu.Carousel, art.FocusFrame(elements), buttons);
    }
}

/// <summary>The words under the icon-only buttons of the menu and the table.</summary>
public static class TooltipViews
{
    public static TooltipView Build(SceneObject canvas, MenuArt art)
    {
        var panel = new SceneObject("Tooltip", canvas);
        var rect = panel.AddComponent<RectTransform>();
        // Both anchors sit on one point, so SizeDelta is the panel's full size, 300 by 56, and
        // does not follow the canvas.
        rect.AnchorMin = rect.AnchorMax = System.Numerics.Vector2.Zero;
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        rect.SizeDelta = new System.Numerics.Vector2(300, 56);
        var back = panel.AddComponent<Image>();
        back.Color = new Durak.Engine.Rendering.Color(0.1f, 0.06f, 0.03f, 0.9f);
        // Keeps the panel's background from catching the pointer when it lies over a button.
        back.RaycastTarget = false;
        var label = Ui.Label(panel, "Text", 0, 0, 300, 56, "", 30, TextAnchor.MiddleCenter, art.Bold, MenuArt.Gold);
        label.RectTransform.Stretch();
        var view = panel.AddComponent<TooltipView>();
        view.SetScene(rect, label);
        return view;
    }

    /// <summary>Gives the button at <paramref name="path"/> under <paramref name="root"/> its words, if it is there.</summary>
    public static void Add(SceneObject root, string path, TooltipView view, string text)
    {
        if (root.Find(path) is not { } obj)
            return;
        // The path may name a button or a parent of one; the object's own button wins over the
        // first one found below it.
        var button = obj.GetComponent<Button>() ?? obj.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault();
        // The tooltip goes on the button's own object, which may be a child of the one the path
        // named.
        if (button is not null)
            button.Object.AddComponent<Tooltip>().SetScene(button, view, text);
    }

    public static void AddToMenu(SceneObject elements, TooltipView view)
    {
        Add(elements, "CoinsPanel/Plus", view, "Купить монеты");
        Add(elements, "CrystalsPanel/Plus", view, "Купить кристаллы");
        Add(elements, "SettingsBar/Open", view, "Настройки игры");
        Add(elements, "SoundButton", view, "Звук: включить или выключить");
        Add(elements, "DailyChestButton", view, "Ежедневный сундук");
    }

    public static void AddToTable(SceneObject texts, TooltipView view)
    {
        // The keys in brackets are only part of the words; nothing is bound here.
        Add(texts, "HintButton", view, "Подсказка (H)");
        Add(texts, "RulesButton", view, "Правила (F1)");
        Add(texts, "PhraseButton", view, "Фраза или эмоция");
    }
}
