using System.Numerics;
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
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -y);
        return obj;
    }

    /// <summary>A rectangle filling its parent: the backdrop of a full-screen panel.</summary>
    public static Image Backdrop(SceneObject parent, Color color)
    {
        var image = parent.AddComponent<Image>();
        parent.Rect!.Stretch();
        image.Color = color;
        return image;
    }

    public static Image Box(SceneObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var image = Rect(parent, name, x, y, width, height).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Text Label(SceneObject parent, string name, float x, float y, float width, float height, string content,
        float size, Color color, IFont? font = null)
    {
        var text = Rect(parent, name, x, y, width, height).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        text.Color = color;
        if (font is not null)
            text.Font = font;
        return text;
    }

    public static Button Button(SceneObject parent, string name, float x, float y, float width, float height, Color color,
        string caption, float size, IFont? font = null)
    {
        var image = Box(parent, name, x, y, width, height, color);
        var button = image.Object.AddComponent<Button>();
        var label = Label(image.Object, "Caption", 0, 0, width, height, caption, size, Color.White, font);
        label.RectTransform.Stretch();
        return button;
    }

    /// <summary>The caption of a button made by <see cref="Button"/>.</summary>
    public static Text Caption(Button button) => button.Object.Find("Caption")!.GetComponent<Text>()!;
}
