using Durak.Engine.Audio;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Game.Common;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>The one audio source on the world's audio device, and the scene's sound player that plays through it.</summary>
public sealed class SoundsInstaller(SoundsPlayer soundsPlayer) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene)
    {
        services.Bind<AudioService>();
        services.BindInstance(soundsPlayer);
    }
}
