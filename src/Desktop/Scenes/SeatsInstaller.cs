using BaseDurak.UI;
using Durak.Desktop.Table;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.Common;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The seats of a hand-built table in a scene that plays no game: the table's views, the match options and the
/// profile shown, names and greetings from the scene's own seeds, the portraits' loader, and what else the scene registers.
/// </summary>
internal sealed class SeatsInstaller(GameTableViews views, GameSettings settings, UserData profile, NamesGenerator names,
    BotEmojiData emotions, ISpriteLoader pictures) : IInstaller
{
    /// <summary>The scene's further registrations.</summary>
    public Action<IServiceCollection>? More { get; init; }

    public void Install(IServiceCollection services, Scene scene)
    {
        new UIRoomInstaller
        {
            Room = views.Room,
            Deck = views.Table.Deck,
            Table = views.Table.Table,
            MainPlayerHand = views.Seats.Human.Hand,
            MainPlayer = views.Seats.Human,
        }.Install(services, scene);
        new CardSpritesStorageInstaller(views.Table.Storage).Install(services, scene);
        services.BindInstance(settings);
        services.BindInstance(profile);
        services.BindInstance(names);
        services.BindInstance(emotions);
        services.BindInstance(pictures);
        More?.Invoke(services);
    }

    /// <summary>
    /// Serves just <paramref name="parts"/>, in this order, each from its own root: the presenter and the pass
    /// buttons stay unwired, as no game runs.
    /// </summary>
    public void Serve(Scene scene, params SceneObject[] parts)
    {
        foreach (var part in parts)
        {
            var obj = scene.CreateRoot("InjectContext");
            obj.SetActive(false);
            var root = obj.AddComponent<SceneContext>();
            root.SetScene(this);
            root.Only = part;
            obj.SetActive(true);
        }
    }

    /// <summary>The seat views under the table (with their hands) and their avatars on the canvas.</summary>
    public static SceneObject[] Seats(GameTableViews views) =>
    [
        views.Seats.Human.Avatar.Object.Parent!.Parent!,
        views.Seats.Human.Object.Parent!,
    ];
}
