namespace Durak.Desktop.Scenes;

/// <summary>
/// The visual scenes, listed by hand: the native build keeps no type list to search, so a new scene
/// is added here (a test fails for a scene class missing from the list).
/// </summary>
public static class SceneRegistry
{
    private static readonly Lazy<IReadOnlyList<IVisualScene>> Listed = new(() => Sorted(
    [
        new AdvertsScene(), new AvatarPopupScene(), new BalanceScene(), new BankScene(), new CardsScene(),
        new ChestScene(), new DailyScene(), new EndGameScene(), new GameScene(), new HandScene(),
        new MenuScene(), new NamePopupScene(), new PeopleScene(), new PhrasePopupScene(), new PlayersScene(), new QuestsScene(), new RulesScene(),
        new SeatsScene(), new ShopScene(), new StockScene(), new TableScene(), new TitleScene(),
        new WidgetsScene(),
    ]));

    /// <summary>Every scene, by name.</summary>
    public static IReadOnlyList<IVisualScene> All => Listed.Value;

    public static IVisualScene? Find(string name) =>
        All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The scenes ordered by name; two with one name are refused, naming both.</summary>
    public static IReadOnlyList<IVisualScene> Sorted(IEnumerable<IVisualScene> scenes)
    {
        var list = scenes.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        var clash = list.GroupBy(s => s.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (clash is not null)
            throw new InvalidOperationException(
                $"Two visual scenes are named '{clash.Key}': {string.Join(", ", clash.Select(s => s.GetType().Name))}");
        return list;
    }

    /// <summary>"name — description" lines for the usage text.</summary>
    public static string Listing() => string.Join(Environment.NewLine, All.Select(s => $"  {s.Name,-10} {s.Description}"));
}
