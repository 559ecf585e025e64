/*
 * Adds two buttons to a menu that is already built, ties each to its screen's Show, and hands the
 * menu's buttons to a MenuKeys component in a fixed order. That list is looked up by path under
 * menu.Elements, so Build has to run after the other menu parts are in place.
 */
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Menus;

namespace Durak.Desktop.Menu;

/// <summary>The menu's plain buttons under the balances (the rules and the statistics) and its keyboard.</summary>
public static class MenuExtrasViews
{
    public const string RULES = "Правила";
    public const string STATISTICS = "Статистика";

    public static void Build(MainMenuViews menu, MenuArt art, RulesScreen rules, StatisticsScreen statistics)
    {
        var elements = menu.Elements;
        var rulesButton = art.Button(elements, "RulesButton", 1580, 172, 200, 80, "button_blue", RULES, 32);
        rulesButton.Click += rules.Show;
        var statsButton = art.Button(elements, "StatsButton", 1330, 172, 230, 80, "button_blue", STATISTICS, 32);
        statsButton.Click += statistics.Show;

        // Tab order: play first, then round the screen.
        string[] order = ["PlayButton", "SettingsBar/Open", "VideoButton", "QuestButton", "DailyChestButton", "StatsButton", "RulesButton",
            "SoundButton", "CoinsPanel/Plus", "CrystalsPanel/Plus", "EditName"];
        // A path for which Find returns null is dropped by OfType, so a renamed element leaves the
        // tab order without an error. A found object's own Button wins over one on a child,
        // inactive children included.
        var buttons = order.Select(path => elements.Find(path)).OfType<SceneObject>()
            .Select(o => o.GetComponent<Button>() ?? o.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault()).OfType<Button>().ToArray();
        var keys = elements.AddComponent<MenuKeys>();
        keys.SetScene(menu.Carousel, art.FocusFrame(elements), buttons);
    }
}
