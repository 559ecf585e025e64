using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;

namespace Durak.Game.Tests.Menus;

/// <summary>The shared pieces the menu widgets call, on a canvas of their own: wait panel, disconnect popup, adverts.</summary>
internal sealed class MenuKit
{
    public MenuKit(Scene scene)
    {
        Canvas = Durak.Engine.UI.Canvas.Create(scene, "Menus").Object;
        var wait = Ui.Fill(Canvas, "WaitPanel");
        WaitPanel = wait.AddComponent<WaitPanel>();
        wait.SetActive(false);

        var popup = Ui.Fill(Canvas, "DisconnectPopup");
        var title = Ui.Label(popup, "Title", 0, 0, 100, 20, "", 20);
        var text = Ui.Label(popup, "Text", 0, 20, 100, 20, "", 20);
        var button = Ui.Button(popup, "Button", 0, 40, 100, 20, null, "");
        var close = Ui.Button(popup, "Close", 0, 60, 100, 20, null, "");
        Popup = popup.AddComponent<UIDisconnectPopup>();
        Popup.SetScene(title, text, button, button.Object.Find("Caption")!.GetComponent<Text>()!, close);
        popup.SetActive(false);
        PopupButton = button;
        PopupClose = close;

        Adverts = AdvertPanel.Create(Canvas);
        Ads = new SceneObject("InitAds", Canvas).AddComponent<InitAds>();
        Ads.SetScene(Adverts);
        new TestWorld(scene).Fake(WaitPanel).Serve(Ads.Object);

        Menu = Ui.Fill(Canvas, "MainMenu").AddComponent<FakeMenu>();
        Menu.Object.SetActive(false);
        Insufficient = new FakeInsufficientPopup();
    }

    public SceneObject Canvas { get; }
    public WaitPanel WaitPanel { get; }
    public UIDisconnectPopup Popup { get; }
    public Button PopupButton { get; }
    public Button PopupClose { get; }
    public AdvertPanel Adverts { get; }
    public InitAds Ads { get; }
    public FakeMenu Menu { get; }
    public FakeInsufficientPopup Insufficient { get; }

    /// <summary>A world that serves what the widgets share: the wait panel, the disconnect popup, the adverts, the menu and the coins popup.</summary>
    public TestWorld World() => new TestWorld(Canvas.Scene!)
        .Fake(WaitPanel).Fake(Popup).Fake(Ads).Fake<IMainMenu>(Menu).Fake<IInsufficientCoinsPopup>(Insufficient);

    /// <summary>Watches a rewarded video to its end and closes it.</summary>
    public void WatchVideo(Action<double> advance)
    {
        Assert.Equal(AdvertPanel.AdKind.Rewarded, Adverts.Showing);
        advance(AdvertPanel.REWARDED_MS + 100);
        Assert.True(Adverts.CloseButton!.Press());
    }

    internal sealed class FakeMenu : Component, IMainMenu
    {
        public int ShopVisits { get; private set; }

        public void GoToShop() => ShopVisits++;
    }

    internal sealed class FakeInsufficientPopup : IInsufficientCoinsPopup
    {
        public int Shown { get; private set; }

        public void Show() => Shown++;
    }
}

/// <summary>A game starter that answers what the test says, once per call, and counts the calls.</summary>
internal sealed class ScriptedStarter : IGameStarter
{
    public Queue<RequestResult> Answers { get; } = new();

    public int Calls { get; private set; }

    public Task<RequestResult> TryPlay()
    {
        Calls++;
        return Task.FromResult(Answers.Count > 0 ? Answers.Dequeue() : RequestResult.Ok);
    }
}
