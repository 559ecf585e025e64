using System.Numerics;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Game.Common;

namespace BaseDurak.UI;

/// <summary>
/// The avatar's scene data: a round portrait in a gold frame, the role ring over the frame, the
/// darkening and status word, the hat that drops from above and the bubble beside it. Design pixels.
/// </summary>
public static class AvatarViews
{
    public const float SIZE = 200;
    public const float PORTRAIT = 176;
    public const float RING = 204;

    // Bubble: text bubbles at least the sprite's 200 px, the tail's 26 px under the text.
    public const float BUBBLE_SHIFT = 64;
    public const float TEXT_BACK_HEIGHT = 130;
    public const float EMOJI_BACK_SIZE = 150;
    private const float TAIL = 26;
    private const float BUBBLE_SIDE = SIZE / 2 + 4;
    private const float BUBBLE_BORDER = 44;

    private static readonly Color StatusColor = new(1, 1, 1, 0.95f);
    private static readonly Color BubbleText = new(0.16f, 0.17f, 0.2f);

    /// <summary>
    /// An avatar centred on <paramref name="centre"/> (canvas pixels from the top-left corner, y down). Its bubble
    /// opens to the right (tail on the left) when <paramref name="useLeftPhrase"/>, else to the left.
    /// </summary>
    public static Avatar Build(SceneObject canvas, string name, Vector2 centre, Func<string, Sprite> sprite, IFont bold, IFont font,
        bool useLeftPhrase, bool isControlledPlayer = false, float scale = 1)
    {
        var root = new SceneObject(name, canvas) { LocalScale = new Vector3(scale, scale, 1) };
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(SIZE, SIZE);
        rect.AnchoredPosition = new Vector2(centre.X, -centre.Y);

        var portraitImage = Centred(root, "Portrait", PORTRAIT, PORTRAIT).AddComponent<Image>();
        portraitImage.RaycastTarget = false;
        // The portrait and the emotion get the world's picture loader when the installers construct the scene.
        var portrait = portraitImage.Object.AddComponent<UIImageAddresables>();
        Centred(root, "Frame", RING - 8, RING - 8).AddComponent<Image>().Sprite = sprite("UI/avatar_frame");

        var ring = Centred(root, "RoleRing", RING, RING).AddComponent<Image>();
        ring.Sprite = sprite("UI/timer_ring");
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.RaycastTarget = false;
        ring.Object.SetActive(false);

        var darker = Centred(root, "StatusDarker", PORTRAIT, PORTRAIT).AddComponent<Image>();
        darker.Sprite = sprite("UI/avatar_darker");
        darker.Color = new Color(1, 1, 1, 0.72f);
        var status = Centred(darker.Object, "Status", PORTRAIT, 60).AddComponent<Text>();
        status.Font = bold;
        status.FontSize = 40;
        status.Alignment = TextAnchor.MiddleCenter;
        status.Color = StatusColor;
        status.RaycastTarget = false;
        darker.Object.SetActive(false);

        var hat = BuildHat(root, sprite);
        var phrase = BuildBubble(root, sprite, font, useLeftPhrase);

        var avatar = root.AddComponent<Avatar>();
        avatar.SetScene(ring, status, portrait, darker, hat, phrase, rect, useLeftPhrase, isControlledPlayer);
        // The human's own portrait is a button: pressing it is how the human speaks to the table.
        if (isControlledPlayer)
            avatar.SetButton(root.AddComponent<Button>());
        return avatar;
    }

    private static Hat BuildHat(SceneObject root, Func<string, Sprite> sprite)
    {
        // Lands tilted on the top of the portrait; drops from well above it.
        var landing = Centred(root, "Hat", 150, 112);
        landing.Rect!.AnchoredPosition = new Vector2(18, 92);
        landing.LocalEulerAngles = new Vector3(0, 0, -14);
        var spawn = Centred(root, "HatSpawn", 10, 10);
        spawn.Rect!.AnchoredPosition = new Vector2(18, 320);
        var image = Centred(landing, "HatImage", 150, 112).AddComponent<Image>();
        image.Sprite = sprite("UI/hat");
        image.RaycastTarget = false;
        image.Object.SetActive(false);
        var hat = landing.AddComponent<Hat>();
        hat.SetScene(spawn, image);
        return hat;
    }

    private static InGamePhrase BuildBubble(SceneObject root, Func<string, Sprite> sprite, IFont font, bool useLeftPhrase)
    {
        var left = sprite("UI/bubble_left");
        var right = sprite("UI/bubble_right");
        var bubble = new SceneObject("Phrase", root);
        var rect = bubble.AddComponent<RectTransform>();
        rect.Pivot = useLeftPhrase ? Vector2.Zero : new Vector2(1, 0);
        rect.SizeDelta = new Vector2(200, TEXT_BACK_HEIGHT);
        // Beside the portrait, level with it: above it a top seat's bubble would leave the screen, and
        // the card badge keeps the other side.
        rect.AnchoredPosition = new Vector2(useLeftPhrase ? BUBBLE_SIDE : -BUBBLE_SIDE, -TEXT_BACK_HEIGHT / 2);
        var background = bubble.AddComponent<SlicedImage>();
        background.Sprite = useLeftPhrase ? left : right;
        background.Border = BUBBLE_BORDER;
        background.RaycastTarget = false;
        var group = bubble.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        var textObject = new SceneObject("Text", bubble);
        var textRect = textObject.AddComponent<RectTransform>();
        textRect.Stretch();
        textRect.SizeDelta = new Vector2(-24, -TAIL - 8);
        textRect.AnchoredPosition = new Vector2(0, TAIL / 2);
        var text = textObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = 32;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = BubbleText;
        text.RaycastTarget = false;

        var emoji = Centred(bubble, "Emoji", 96, 96);
        emoji.Rect!.AnchoredPosition = new Vector2(0, TAIL / 2);
        var emojiImage = emoji.AddComponent<Image>();
        emojiImage.RaycastTarget = false;
        var picture = emoji.AddComponent<UIImageAddresables>();

        var phrase = bubble.AddComponent<InGamePhrase>();
        phrase.SetScene(group, background, left, right, text, picture, BUBBLE_SHIFT, TEXT_BACK_HEIGHT, EMOJI_BACK_SIZE);
        bubble.SetActive(false);
        return phrase;
    }

    private static SceneObject Centred(SceneObject parent, string name, float width, float height)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(width, height);
        return obj;
    }
}
