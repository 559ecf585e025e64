using Durak.Engine.Scenes;
using Microsoft.Extensions.DependencyInjection;

namespace Durak.Engine.Injection;

/// <summary>Registers a part of the game's single instances.</summary>
public interface IInstaller
{
    void Install(IServiceCollection services, Scene scene);
}

/// <summary>A one-time start hook, called on every registration of it after all components were injected.</summary>
public interface IInitializable
{
    void Initialize();
}
