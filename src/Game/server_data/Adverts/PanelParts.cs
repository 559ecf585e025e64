using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;

namespace Durak.Game.ServerData;

/// <summary>
/// Building blocks for the panels the game draws in place of platform services: rectangles placed by
/// their top-left corner in the parent, y down, in design pixels.
/// </summary>
internal static class PanelParts
{
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float width, float height) =>
        Ui.Rect(parent, name, x, y, width, height);

    /// <summary>A rectangle filling its parent: the backdrop of a full-screen panel.</summary>
    public static Image Backdrop(SceneObject parent, Color color)
    {
        var image = parent.AddComponent<Image>();
        parent.Rect!.Stretch();
        image.Color = color;
        return image;
    }

    public static Image Box(SceneObject parent, string name, float x, float y, float width, float height, Color color) =>
        Ui.Image(parent, name, x, y, width, height, null, color);

    public static Text Label(SceneObject parent, string name, float x, float y, float width, float height, string content,
        float size, Color color, IFont? font = null) =>
        Ui.Label(parent, name, x, y, width, height, content, size, TextAnchor.MiddleCenter, font, color);

    public static Button Button(SceneObject parent, string name, float x, float y, float width, float height, Color color,
        string caption, float size, IFont? font = null)
    {
        var button = Ui.Button(parent, name, x, y, width, height, null, caption, font, size);
        button.Object.GetComponent<Image>()!.Color = color;
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static Text Caption(Button button) => button.Object.Find("Caption")!.GetComponent<Text>()!;
}
