using Durak.Desktop.App;

namespace Durak.Desktop.Scenes;

/// <summary>The whole game as the default start runs it (built by <see cref="GameApp"/>), opened by name.</summary>
public sealed class MenuScene : IVisualScene
{
    public string Name => "menu";

    public string Description => "the whole game: sign-in, main menu, a game at the table and back";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context) => GameApp.Build(context);
}
