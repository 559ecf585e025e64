using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Menus;

namespace Durak.Desktop.Menu;

/// <summary>The menu's row of plain buttons under the balances: the rules and the statistics.</summary>
public static class MenuExtrasViews
{
    public const string RULES = "Правила";

    public static Button BuildRulesButton(SceneObject elements, MenuArt art, RulesScreen rules)
    {
        var button = art.Button(elements, "RulesButton", 1570, 172, 210, 80, "button_blue", RULES, 34);
        button.Click += rules.Show;
        return button;
    }
}
