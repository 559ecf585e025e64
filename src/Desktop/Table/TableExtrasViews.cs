using Durak.Game.Menus;

namespace Durak.Desktop.Table;

/// <summary>The table's small buttons in the top right corner: the rules.</summary>
public static class TableExtrasViews
{
    public const float SIZE = 84;
    public const float TOP = 16;
    public const float RIGHT = 1904;

    public static void Build(GameTableViews views, MenuArt art, RulesScreen rules)
    {
        var rulesButton = art.Button(views.Table.Texts, "RulesButton", RIGHT - SIZE, TOP, SIZE, SIZE, "button_blue", "?", 52);
        rulesButton.Click += rules.Show;
    }
}
