using Durak.Desktop.App;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The whole game (built by <see cref="GameApp"/>) opened straight at the table: the match options come from
/// the command line, the human plays seat 0 with the mouse, the computer plays the others. The account signs
/// in first, so the stake is taken and the winnings are credited as in the game proper.
/// </summary>
public sealed class GameScene : IVisualScene
{
    public string Name => "game";

    public string Description => "a whole game at the table (--players, --deck, --transfer, --throw-in, --first-game)";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context) => GameApp.Build(context, AppStart.Table);
}
