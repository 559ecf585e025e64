using Durak.Engine.Assets;
using Durak.Engine.Audio;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;
using Durak.Game.Common;
using Durak.Game.ServerData;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Desktop.Startup;

/// <summary>
/// The desktop's platform: the shipped assets and texts, pictures by key, the audio device and the in-app store,
/// which on the desktop is the game's own store dialog. A world may seed its random numbers here.
/// </summary>
public sealed class DesktopInstaller(AssetStore assets, IAudioDevice audio, ITextResources texts, IStore store, Random? random = null,
    PointerInput? pointer = null) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene)
    {
        services.BindInstance(assets);
        services.BindInstance(audio);
        services.BindInstance(texts);
        services.BindInstance<ISpriteLoader>(new AssetSpriteLoader(assets));
        services.BindInstance(store);
        if (random is not null)
            services.BindInstance(random);
        if (pointer is not null)
            services.BindInstance(pointer);
    }
}
