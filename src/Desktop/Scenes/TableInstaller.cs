using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.Menus;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Desktop.Scenes;

/// <summary>
/// A hand-built table in a scene that plays no game: the presenter's state, the table, the stock, the human's
/// hand, the card store and the table's own match options.
/// </summary>
internal sealed class TableInstaller(TableViews table, UIHand humanHand, UIPlayer? human = null) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene)
    {
        new UIRoomInstaller
        {
            Room = table.Room,
            Deck = table.Deck,
            Table = table.Table,
            MainPlayerHand = humanHand,
            MainPlayer = human,
        }.Install(services, scene);
        new CardSpritesStorageInstaller(table.Storage).Install(services, scene);
        services.BindInstance(table.Settings);
    }

    /// <summary>The table, the stock and the hands: what such a scene wires. The presenter stays unwired.</summary>
    public static IEnumerable<SceneObject> Parts(TableViews table) =>
        new[] { table.Table.Object, table.Deck.Object }
            .Concat(new[] { (UIHand?)table.HumanHand }.Concat(table.OpponentHands).OfType<UIHand>().Select(h => h.Object));

    /// <summary>Wires a table built with its own hands (<see cref="TableViews.Build"/>).</summary>
    public static void Wire(Scene scene, TableViews table) => SceneParts.Serve(scene, [new TableInstaller(table, table.HumanHand)], Parts(table));
}
