using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace Durak.Game.Menus;

/// <summary>What the menu screens are drawn with: two faces and the shipped pictures by path.</summary>
public sealed record MenuArt(IFont? Font, IFont? Bold, Func<string, Sprite?> Sprite)
{
    public static readonly Color Dim = Palette.Dim;
    public static readonly Color Ink = Palette.MenuInk;
    public static readonly Color Row = Palette.Row;
    public static readonly Color Gold = Palette.Gold;

    /// <summary>A full-screen shade that also catches the clicks meant for what lies under a popup.</summary>
    public SceneObject Shade(SceneObject parent, string name)
    {
        var shade = Ui.Fill(parent, name);
        shade.AddComponent<Image>().Color = Dim;
        return shade;
    }

    /// <summary>A popup's window with its title.</summary>
    public SceneObject Window(SceneObject parent, float width, float height, string title)
    {
        var x = (1920 - width) / 2;
        var y = (1080 - height) / 2;
        var window = Ui.Rect(parent, "Window", x, y, width, height);
        // Sliced, so the rounded border keeps its width on a window of any size.
        var back = window.AddComponent<SlicedImage>();
        back.Sprite = Sprite("UI/popup_bg");
        back.Border = 64;
        Ui.Label(window, "Title", 0, 18, width, 80, title, 52, TextAnchor.MiddleCenter, Bold, Ink);
        return window;
    }

    public Button CloseButton(SceneObject window, float width)
    {
        var close = Ui.Image(window, "Close", width - 96, 16, 80, 80, Sprite("UI/button_red"));
        Ui.Image(close.Object, "Icon", 14, 14, 52, 52, Sprite("UI/icon_close"));
        return close.Object.AddComponent<Button>();
    }

    public Button Button(SceneObject parent, string name, float x, float y, float width, float height, string sprite, string caption, float size = 38) =>
        Ui.Button(parent, name, x, y, width, height, Sprite("UI/" + sprite), caption, Bold, size);

    /// <summary>A frame shown around the button that has the keyboard's focus.</summary>
    public Image FocusFrame(SceneObject parent)
    {
        var frame = Ui.Image(parent, "FocusFrame", 0, 0, 10, 10, null, new Color(1f, 0.95f, 0.55f, 0.55f));
        frame.RaycastTarget = false;
        return frame;
    }

    /// <summary>An image whose picture is loaded by key.</summary>
    public UIImageAddresables Picture(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var image = Ui.Image(parent, name, x, y, width, height, null);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        // Its loader comes from the installers when the scene is constructed.
        var picture = image.Object.AddComponent<UIImageAddresables>();
        picture.Image = image;
        return picture;
    }
}
