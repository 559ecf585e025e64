using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;

namespace Durak.Game.Tests.ServerData.Adverts;

/// <summary>A headless scene with the wait panel, the advert panel and the advert wrapper wired to them.</summary>
public sealed class AdvertKit
{
    public AdvertKit(MainLoop loop)
    {
        Scene = new Scene(loop) { RethrowFailures = true };
        Canvas = Durak.Engine.UI.Canvas.Create(Scene, "Canvas").Object;

        var wait = new SceneObject("WaitPanel", Canvas);
        wait.AddComponent<RectTransform>().Stretch();
        WaitPanel = wait.AddComponent<WaitPanel>();
        wait.SetActive(false);

        Panel = AdvertPanel.Create(Canvas);
        Ads = new SceneObject("InitAds", Canvas).AddComponent<InitAds>();
        Ads.SetScene(Panel);
        new TestWorld(Scene).Fake(WaitPanel).Serve(Ads.Object);
    }

    public Scene Scene { get; }

    public SceneObject Canvas { get; }

    public WaitPanel WaitPanel { get; }

    public AdvertPanel Panel { get; }

    public InitAds Ads { get; }

    /// <summary>Presses the panel's close button; false when it is not offered.</summary>
    public bool PressClose() => Panel.CloseButton!.Press();
}
