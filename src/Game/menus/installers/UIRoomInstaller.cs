using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>
/// The table's views: the presenter, the table and the human's hand, the stock and the human's seat (every
/// parameter of type <see cref="UIPlayer"/> receives it). The views a scene does not have stay unset.
/// </summary>
public sealed class UIRoomInstaller : IInstaller
{
    public required UIRoom Room { get; init; }

    public UIDeck? Deck { get; init; }

    public required UITable Table { get; init; }

    public required UIHand MainPlayerHand { get; init; }

    public UIPlayer? MainPlayer { get; init; }

    public AttackZoneUI? AttackZoneUI { get; init; }

    public CardControlInput? CardControlInput { get; init; }

    public EndGameWindow? EndGameWindow { get; init; }

    public void Install(IServiceCollection services, Scene scene)
    {
        services.BindInstance(Room);
        if (Deck is not null)
            services.BindInstance(Deck);
        services.BindInstance(Table);
        services.BindInstance(MainPlayerHand);
        if (MainPlayer is not null)
            services.BindInstance(MainPlayer);
        if (AttackZoneUI is not null)
            services.BindInstance(AttackZoneUI);
        if (CardControlInput is not null)
            services.BindInstance(CardControlInput);
        if (EndGameWindow is not null)
            services.BindInstance(EndGameWindow);
    }
}
