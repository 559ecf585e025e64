using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.Menus;
using Microsoft.Extensions.DependencyInjection;

namespace BaseDurak.UI;

/// <summary>
/// The table of a game for the composition root: the presenter's views (through <see cref="UIRoomInstaller"/>),
/// the pass buttons the card input needs, the move hints, and the table's scene data itself.
/// </summary>
public sealed class GameTableInstaller(GameTableViews views, CardControlInput input) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene)
    {
        new UIRoomInstaller
        {
            Room = views.Room,
            Deck = views.Table.Deck,
            Table = views.Table.Table,
            MainPlayerHand = views.Seats.Human.Hand,
            MainPlayer = views.Seats.Human,
            AttackZoneUI = views.AttackZone,
            CardControlInput = input,
        }.Install(services, scene);
        new CardHightlightInstaller().Install(services, scene);
        services.BindInstance(views.PassButtons);
        services.BindInstance(views);
    }
}
