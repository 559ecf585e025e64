using System.Numerics;
using Data.Shop;
using Durak.Desktop.App;
using Durak.Engine.Scenes;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;

namespace Durak.Desktop.Scenes;

/// <summary>
/// The game's stand-ins for the platform's adverts and store, each in a quarter of the screen: a rewarded
/// video counting down, an interstitial, the store dialog asking about a pack, and the consent popup.
/// Capture with `--frames 420` to catch the rewarded video mid-countdown and the interstitial closable.
/// </summary>
public sealed class AdvertsScene : IVisualScene
{
    private const float SCALE = 0.44f;
    private const float WIDTH = 1920 * SCALE;
    private const float HEIGHT = 1080 * SCALE;

    public string Name => "adverts";

    public string Description => "advert panel mid-countdown, an interstitial, the store dialog, the consent popup";

    public void Build(VisualSceneContext context)
    {
        var canvas = Canvas.Create(context.Scene, "Adverts").Object;
        Ui.Fill(canvas, "Felt").AddComponent<Image>().Sprite = context.Sprite("UI/table_felt");

        var rewarded = AdvertPanel.Create(Quarter(context, canvas, 0, "Видео за награду: идёт отсчёт"), context.Font, context.BoldFont);
        var interstitial = AdvertPanel.Create(Quarter(context, canvas, 1, "Реклама между играми"), context.Font, context.BoldFont);
        var store = StoreDialog.Create(Quarter(context, canvas, 2, "Покупка кристаллов"), context.Font, context.BoldFont);
        DataColletionPopup.Create(Quarter(context, canvas, 3, "Согласие на сбор данных"), context.Font, context.BoldFont);

        // Kept in memory: the consent asked here is not the device's.
        var world = new SceneWorld(context, canvas, new GameContext(Server.Offline, new MemorySettings(), context.Logger), store: store, adverts: rewarded);
        var services = world.Install().Container!;

        context.Steps
            .Step("start loading a rewarded video", () => rewarded.Initialize(_ => { }))
            .Step("show an interstitial", () =>
            {
                interstitial.Initialize(_ => { });
                interstitial.Interstitial.Show();
            })
            .Step("ask the store about a crystal pack", () =>
            {
                store.UseCatalogue(id => new ShopItem { Id = id, RealStoreId = id, Type = ShopItemType.Crystal, text = "Мешочек кристаллов", Cost = 299, Value = 50 },
                    new MemorySettings());
                services.Resolve<PurchaseManager>().TryPurchase("pack_3").Forget(context.Logger);
            })
            .Step("show the rewarded video once loaded", async tasks =>
            {
                await tasks.WaitUntil(() => rewarded.Rewarded.IsLoaded);
                rewarded.Rewarded.Show();
            })
            .WaitUntil("the rewarded video loads and counts down", () => rewarded.Showing == AdvertPanel.AdKind.Rewarded)
            .Assert("the interstitial is on screen", () => interstitial.Showing == AdvertPanel.AdKind.Interstitial);
    }

    /// <summary>A design screen shrunk into one quarter, with a caption above it.</summary>
    private static SceneObject Quarter(VisualSceneContext context, SceneObject canvas, int index, string caption)
    {
        var x = 85 + index % 2 * (WIDTH + 60);
        var y = 60 + index / 2 * (HEIGHT + 60);
        Ui.Label(canvas, "Caption" + index, x, y - 44, WIDTH, 40, caption, 28, TextAnchor.MiddleLeft, context.BoldFont);
        var screen = Ui.Rect(canvas, "Screen" + index, x, y, 1920, 1080);
        screen.LocalScale = new Vector3(SCALE, SCALE, 1);
        screen.AddComponent<RectMask>();
        return screen;
    }
}
