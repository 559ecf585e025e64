/*
 * Registers the match options through a factory that reads them from the settings store passed to
 * the constructor, not from the container.
 */
using BaseDurak.UI;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Game.Menus;

/// <summary>The match options, read from the device's settings.</summary>
public sealed class SettingsInstaller(IStoredSettings settings) : IInstaller
{
    public void Install(IServiceCollection services, Scene scene) => services.BindLoaded(() => GameSettings.Load(settings));
}
