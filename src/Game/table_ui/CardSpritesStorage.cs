using Durak.Engine.Assets;
using Durak.Engine.Injection;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Microsoft.Extensions.Logging;

namespace BaseDurak.UI;

/// <summary>The face of every card and the card backs, found by picture name, and new card views from the card template.</summary>
public sealed partial class CardSpritesStorage
{
    public const string CARDS_FOLDER = "Images/Cards/Standart";
    public const string BLANK_CARD = "Prefabs/BlankCard";

    private readonly Dictionary<Card, Sprite> _store = new();
    private readonly List<Sprite> _backs = new();
    private readonly Scene _scene;
    private readonly ILogger _logger;
    private ITemplate _blankCard;
    private Injector? _ownInjector;

    /// <summary>Takes the card pictures in load order and the card template.</summary>
    public CardSpritesStorage(Scene scene, IEnumerable<Sprite> sprites, ITemplate blankCard, ILogger? logger = null)
    {
        _scene = scene;
        _logger = logger ?? scene.Logger;
        _blankCard = blankCard;
        LoadSprites(sprites, blankCard);
    }

    /// <summary>Loads every picture of the card folder and the registered card template from <paramref name="assets"/>.</summary>
    public CardSpritesStorage(AssetStore assets, Scene scene, ILogger? logger = null)
        : this(scene, assets.LoadAllSprites(CARDS_FOLDER), assets.LoadTemplate(BLANK_CARD), logger)
    {
    }

    public IReadOnlyDictionary<Card, Sprite> Faces => _store;

    public IReadOnlyList<Sprite> Backs => _backs;

    /// <summary>Sorts pictures into backs and faces. A name that names no card, or a card already named, is skipped with a warning.</summary>
    public void LoadSprites(IEnumerable<Sprite> sprites, ITemplate blankCard)
    {
        foreach (var sprite in sprites)
        {
            if (sprite.Name.Contains("back", StringComparison.OrdinalIgnoreCase))
            {
                _backs.Add(sprite);
                continue;
            }

            if (!TryGetCardByName(sprite.Name, out var card))
            {
                _logger.LogWarning("Card picture {Name} names no card; skipped", sprite.Name);
                continue;
            }

            if (!_store.TryAdd(card, sprite))
                _logger.LogWarning("Card picture {Name} repeats {Card}; the first one is kept", sprite.Name, card);
        }

        _blankCard = blankCard;
    }

    public Sprite? GetCardSprite(Card card) => _store.GetValueOrDefault(card);

    public Sprite? GetCardBack() => _backs.Count > 0 ? _backs[0] : null;

    /// <summary>A new card view under <paramref name="parent"/> (a scene root when null), showing its back unless told otherwise.</summary>
    public UICard CreateNewCard(Card card, bool faceDown = true, SceneObject? parent = null)
    {
        var scene = parent?.Scene ?? _scene;
        var uiCard = scene.Instantiate<UICard>(_blankCard, parent);
        // A scene served by a container has injected the copy already; a hand-built table's copy is served from here.
        (_ownInjector ??= Injector.Of(this)).Inject(uiCard);
        if (faceDown)
            uiCard.SetToBack();
        uiCard.SetValue(card);
        return uiCard;
    }
}
