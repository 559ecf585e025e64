/*
 * Creates scene objects under a given parent and returns the object or the component just added,
 * so that calls can be nested. Rect does the placing; Image and Label add their graphic to its
 * result, and Button combines the two.
 */
using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace Durak.Engine.UI;

/// <summary>
/// Shorthand for laying out canvas objects the way a screen is sketched: x and y of the top-left
/// corner in design pixels from the parent's top-left corner, y down.
/// </summary>
public static class Ui
{
    public static SceneObject Rect(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // Anchors and pivot sit at the parent's top-left corner, where the layout's y axis points
        // up, so y is negated: a y of 44 becomes -44, 44 pixels below the top edge.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(x, -y);
        return obj;
    }

    /// <summary>An object whose rectangle fills its parent's.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    public static Image Image(SceneObject parent, string name, float x, float y, float width, float height, Sprite? sprite, Color? color = null)
    {
        var image = Rect(parent, name, x, y, width, height).AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static Text Label(SceneObject parent, string name, float x, float y, float width, float height, string content,
        float size, TextAnchor alignment = TextAnchor.MiddleLeft, IFont? font = null, Color? color = null)
    {
        var text = Rect(parent, name, x, y, width, height).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Alignment = alignment;
        // Labels take no pointer hits, so a caption does not get in the way of the button under
        // it.
        text.RaycastTarget = false;
        // Without a font given, the text keeps the one it already has.
        if (font is not null)
            text.Font = font;
        text.Color = color ?? Color.White;
        return text;
    }

    /// <summary>A picture button with a centred caption.</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float width, float height, Sprite? background,
        string caption, IFont? font = null, float size = 34)
    {
        var image = Image(parent, name, x, y, width, height, background);
        // The button shares the image's object, so callers reach the picture and add children
        // through button.Object.
        var button = image.Object.AddComponent<Button>();
        var label = Label(image.Object, "Caption", 0, 0, width, height, caption, size, TextAnchor.MiddleCenter, font);
        // Stretching replaces the fixed rectangle, so the caption keeps filling the button if that
        // is resized.
        label.RectTransform.Stretch();
        return button;
    }
}
