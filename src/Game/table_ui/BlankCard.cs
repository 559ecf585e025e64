using System.Numerics;
using Durak.Engine.Assets;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;

namespace BaseDurak.UI;

/// <summary>The card template: a sprite for the face or back and an outline behind it for highlight and hover.</summary>
public static class BlankCard
{
    /// <summary>A card's size in its own units; parents scale it to the size it is seen at.</summary>
    public static readonly Vector2 CardSize = new(240f, 345f);

    public static readonly Vector2 OutlineSize = new(270f, 375f);

    public static readonly Color Standart = Color.White;
    public static readonly Color Highlighted = Color.White;
    public static readonly Color OutlineHighlighted = new(1f, 0.84f, 0.25f);
    public static readonly Color OutlineHovered = new(0.45f, 0.9f, 1f);

    public const string OUTLINE_PATH = "Images/UI/card_glow";

    /// <summary>Registers the template under its resource path, with the outline picture loaded from the assets.</summary>
    public static async Task RegisterAsync(AssetStore assets, CancellationToken cancellationToken = default)
    {
        // The handle is kept for the app's life: every card uses the outline.
        var outline = await assets.LoadSpriteAsync(OUTLINE_PATH, cancellationToken);
        Register(assets, outline.Asset);
    }

    public static void Register(AssetStore assets, Sprite? outline) => assets.RegisterTemplate(CardSpritesStorage.BLANK_CARD, Create(outline));

    public static ITemplate Create(Sprite? outline) => new Template(CardSpritesStorage.BLANK_CARD, () => Build(outline));

    private static SceneObject Build(Sprite? outlineSprite)
    {
        var root = new SceneObject("BlankCard");
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Size = CardSize;

        var outlineObject = new SceneObject("Outline", root) { LocalPosition = new Vector3(0, 0, 0.5f) };
        var outline = outlineObject.AddComponent<SpriteRenderer>();
        outline.Sprite = outlineSprite;
        outline.Size = OutlineSize;

        var card = root.AddComponent<UICard>();
        card.SetLooks(renderer, outline, Standart, Highlighted, OutlineHighlighted, OutlineHovered, outlineSprite is not null);
        return root;
    }
}
