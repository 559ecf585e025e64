using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.Common;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The seats of a hand-built table in a scene that plays no game: the table (<see cref="TableInstaller"/>), the
/// profile shown, names and greetings from the scene's own seeds, the portraits' loader, and what else the scene registers.
/// </summary>
internal sealed class SeatsInstaller(GameTableViews views, UserData profile, NamesGenerator names,
    BotEmojiData emotions, ISpriteLoader pictures) : IInstaller
{
    /// <summary>The scene's further registrations.</summary>
    public Action<IServiceCollection>? More { get; init; }

    public void Install(IServiceCollection services, Scene scene)
    {
        new TableInstaller(views.Table, views.Seats.Human.Hand, views.Seats.Human).Install(services, scene);
        services.BindInstance(profile);
        services.BindInstance(names);
        services.BindInstance(emotions);
        services.BindInstance(pictures);
        More?.Invoke(services);
    }

    /// <summary>Serves just <paramref name="parts"/>, in this order, each from its own root: the presenter stays unwired, as no game runs.</summary>
    public void Serve(Scene scene, IEnumerable<SceneObject> parts) => SceneParts.Serve(scene, [this], parts);

    /// <summary>The table and the stock, the seat views under the table (with their hands) and their avatars on the canvas.</summary>
    public static SceneObject[] Seats(GameTableViews views) =>
    [
        .. TableInstaller.Parts(views.Table),
        views.Seats.Human.Avatar.Object.Parent!.Parent!,
        views.Seats.Human.Object.Parent!,
    ];
}
