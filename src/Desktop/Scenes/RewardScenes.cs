/*
 * Shows the quest screen, the daily chest popup and the opened chest, one scene for each, on the
 * signed-in account's own data. Each scene passes MenuScreensWorld.Build a callback that makes the
 * full set of screens through RewardScreens.Build, then adds steps that prepare data and open one
 * of them. Signing in does not mean the chest row or the catalogue has arrived, so the scenes that
 * need those wait for them first. The daily scene also writes stored settings, and does so before
 * the world is built.
 */
using Data.Shop;
using Durak.Engine.Injection;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>The quest screen over the menu: the day's quests at different stages, claimable ones marked.</summary>
public sealed class QuestsScene : IVisualScene
{
    public string Name => "quests";

    public string Description => "the quest screen with progress, claims and the countdown; the quest and chest buttons";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        RewardScreens? screens = null;
        var world = MenuScreensWorld.Build(context, "Задания и сундук", ready => screens = RewardScreens.Build(ready));
        world
            // Some progress of the day's kinds, so the panels show every stage.
            .Step("the day's quests make progress, one of them complete", () =>
            {
                var quests = world.Quests!.Quests.GetQuests();
                // Starts at 1, so the first quest gets no steps of its own and the screen has one
                // at its earlier stage.
                for (var i = 1; i < quests.Length; i++)
                {
                    // Quest 1 is completed; a later one gets i fifths of its maximum, rounded down
                    // but at least one step. With a maximum of 10, quest 2 gets 10 * 2 / 5 = 4
                    // steps and quest 3 gets 6; with a maximum of 2, quest 2 would get 0 and is
                    // raised to 1.
                    var steps = i == 1 ? quests[i].Max : Math.Max(1, quests[i].Max * i / 5);
                    for (var s = 0; s < steps; s++)
                        world.Quests.OnQuestPartComplete(quests[i].Type);
                }
            })
            .Step("show the quest screen", () => screens!.Quests.Show());
    }
}

/// <summary>The daily chest popup with two days taken and the third open.</summary>
public sealed class DailyScene : IVisualScene
{
    public string Name => "daily";

    public string Description => "the daily chest popup: day tiles taken, open and locked, the claim button";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        // A row two days in, as after two visits in a row (kept unless the data folder already has one).
        if (context.Settings.GetString(DailyChestRewardsData.STATES_KEY, "") == "")
        {
            // Written ahead of the world's build, and so before sign-in hands over the chest data
            // these keys belong to.
            var today = Durak.Game.ServerData.TimeControl.DayNumber(DateTime.Now);
            // One entry a day, seven to match the tiles RewardScreens.Build asks for: 1 is a day
            // taken, 0 the open one, 2 a locked one.
            context.Settings.SetString(DailyChestRewardsData.STATES_KEY, "[1,1,0,2,2,2,2]");
            context.Settings.SetInt(DailyChestRewardsData.LAST_ACTIVE_DAY_KEY, today);
            context.Settings.SetInt(DailyChestRewardsData.DAYS_WITHOUT_DROP_KEY, 2);
        }

        RewardScreens? screens = null;
        var world = MenuScreensWorld.Build(context, "Ежедневный сундук", ready => screens = RewardScreens.Build(ready));
        world
            .WaitUntil("the chest's row of days is loaded", () => world.Chest!.IsReady && world.Chest.RewardsStates.Length > 0)
            .Step("show the daily chest popup", () => screens!.Daily.Show());
    }
}

/// <summary>The opened chest showing an avatar and an emotion won.</summary>
public sealed class ChestScene : IVisualScene
{
    public string Name => "chest";

    public string Description => "the opened chest with the items won";

    public bool UsesBackend => true;

    public void Build(VisualSceneContext context)
    {
        RewardScreens? screens = null;
        var world = MenuScreensWorld.Build(context, "Ежедневный сундук", ready => screens = RewardScreens.Build(ready));
        world
            .WaitUntil("the catalogue is loaded", () => world.Shop!.DataIsReady && world.Shop.ShopItems.Count > 0)
            .Step("open the chest: an avatar and an emotion won", () =>
            {
                var items = world.Shop!.ShopItems;
                // First throws when nothing matches, so the catalogue must hold at least one
                // avatar and one emotion.
                ShopItem[] won =
                [
                    items.First(i => i.Type == ShopItemType.Avatar),
                    items.First(i => i.Type == ShopItemType.Emoji),
                ];
                screens!.Daily.OpenChestScreen(won);
            });
    }
}

/// <summary>The reward screens of the menu, built and given their collaborators.</summary>
public sealed class RewardScreens
{
    private RewardScreens(QuestScreen quests, UIDailyRewardsPopup daily, OpenChestScreen chest)
    {
        Quests = quests;
        Daily = daily;
        Chest = chest;
    }

    public QuestScreen Quests { get; }

    public UIDailyRewardsPopup Daily { get; }

    public OpenChestScreen Chest { get; }

    /// <summary>
    /// Call it from the sign-in callback only: Serve registers the world's account services, which
    /// are null until then.
    /// </summary>
    public static RewardScreens Build(MenuScreensWorld world)
    {
        var art = world.Art;
        var menu = world.Menu;
        // Added before the screens, so the quest and chest buttons lie beneath them.
        var elements = Ui.Fill(menu, "MainElements");
        var quests = QuestViews.BuildQuestScreen(menu, art);
        var questButton = QuestViews.BuildQuestButton(elements, art, 1560, 860, quests.Show);
        var chestButton = QuestViews.BuildChestButton(elements, art, 1220, 770);
        var chest = QuestViews.BuildChestScreen(menu, art);
        // The seed's chest row has seven days.
        var daily = QuestViews.BuildDailyPopup(menu, art, elements, 7);

        var context = world.Context;
        var adverts = AdvertPanel.Create(world.Canvas, context.Font, context.BoldFont);
        var ads = new SceneObject("InitAds", menu).AddComponent<InitAds>();
        ads.SetScene(adverts);
        // The parts are served in this order, the two buttons through their parent. The adverts,
        // the chest screen and the daily popup are registered on top of the world's services so
        // that served components can ask for them.
        world.Serve([ads.Object, quests.Object, daily.Object, elements, chest.Object],
            services => services.BindInstance(ads).BindInstance(chest).BindInstance(daily));
        return new RewardScreens(quests, daily, chest);
    }
}
