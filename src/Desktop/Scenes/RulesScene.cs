/*
 * Builds the rules screen inside the shared menu world and gives the scene a single step that
 * shows it.
 */
using Durak.Engine.Injection;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>The rules screen over the menu's felt, from its top .</summary>
public sealed class RulesScene : IVisualScene
{
    public string Name => "rules";

    public string Description => "the rules screen, scrolled to its top";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        // Assigned inside the callback below; the step's lambda dereferences it without a check,
        // so that callback must have run before the steps do.
        RulesScreen? rules = null;
        MenuScreensWorld.Build(context, "Меню", world =>
            {
                rules = RulesViews.Build(world.Menu, world.Art);
                world.Serve([rules.Object], services => services.BindInstance(new LeagueSettings(context.Game.Server, context.Logger)));
            })
            .Step("show the rules screen", () => rules!.Show());
    }
}
