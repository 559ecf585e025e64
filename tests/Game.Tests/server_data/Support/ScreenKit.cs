using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI;
using Durak.Game.Menus;
using Durak.Game.ServerData;
using Durak.Game.Tests.Common;

namespace Durak.Game.Tests.ServerData.Support;

/// <summary>Remembers when the composition root's object came alive.</summary>
public sealed class ActivationProbe : Component
{
    public long? AwakeFrame { get; private set; }

    protected override void Awake() => AwakeFrame = Scene?.Loop?.Frame;
}

/// <summary>A headless scene with the start-up pieces: sign-in, wait panel, error popup, composition root and main menu.</summary>
public sealed class ScreenKit
{
    public ScreenKit(VirtualLoop loop)
    {
        Scene = new Scene(loop.Loop);
        var canvas = Scene.CreateRoot("Canvas");
        Popup = BuildPopup(canvas, "DisconnectPopup");
        var wait = new SceneObject("WaitPanel", canvas);
        var image = new SceneObject("Image", wait).AddComponent<Image>();
        WaitPanel = wait.AddComponent<WaitPanel>();
        WaitPanel.SetScene(image);
        wait.SetActive(false);

        InjectContext = new SceneObject("InjectContext", canvas);
        InjectContext.SetActive(false);
        Probe = InjectContext.AddComponent<ActivationProbe>();
        MainMenu = new SceneObject("MainMenu", canvas);
        MainMenu.SetActive(false);
    }

    public Scene Scene { get; }

    public UIDisconnectPopup Popup { get; }

    public WaitPanel WaitPanel { get; }

    public SceneObject InjectContext { get; }

    public ActivationProbe Probe { get; }

    public SceneObject MainMenu { get; }

    public AnonymAuth? Auth { get; private set; }

    /// <summary>A popup with its labels and buttons, hidden, and carrying the popup marker.</summary>
    public static UIDisconnectPopup BuildPopup(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        var popup = obj.AddComponent<UIDisconnectPopup>();
        obj.AddComponent<PopupCounter>();
        var button = new SceneObject("Button", obj).AddComponent<Button>();
        var close = new SceneObject("Close", obj).AddComponent<Button>();
        popup.SetScene(
            new SceneObject("Title", obj).AddComponent<Text>(),
            new SceneObject("Text", obj).AddComponent<Text>(),
            button,
            new SceneObject("Label", button.Object).AddComponent<Text>(),
            close);
        obj.SetActive(false);
        return popup;
    }

    public void Press(Button button) => Assert.True(button.Press(), $"{button} could not be pressed");

    public Button MainButton => Popup.Object.Find("Button")!.GetComponent<Button>()!;

    public Button CloseButton => Popup.Object.Find("Close")!.GetComponent<Button>()!;

    /// <summary>Adds the sign-in object, as the scene's first active object; enabling it starts the sequence.</summary>
    public AnonymAuth StartAuth(GameContext context)
    {
        var obj = new SceneObject("AnonymAuth");
        Auth = obj.AddComponent<AnonymAuth>();
        Auth.SetScene(InjectContext, MainMenu, Popup, WaitPanel);
        // Served from the world's context alone, as the app serves the start-up pieces before sign-in.
        new TestWorld(Scene).With(new ApplicationInstaller(context)).Serve(obj);
        Scene.AddRoot(obj);
        return Auth;
    }
}
