using Data.Shop;
using Durak.Engine.Scenes;
using Durak.Engine.Timing;
using Durak.Engine.UI.Layout;

namespace Durak.Game.Menus;

/// <summary>One group of the shop: the catalogue items of one type, in catalogue order, one cell each.</summary>
public sealed class UIShopItemGroup : Component
{
    private readonly List<UIShopItem> _items = [];
    private SceneObject? _groupText;
    private ShopItemType _shopItemType;
    private ITemplate? _cellTemplate;
    private SceneObject? _cellParent;
    private CancellationTokenSource? _disableCancellation;
    private ShopData _shopData = null!;

    /// <summary>
    /// Scene data: the caption, the type listed and the cell template; cells go under <paramref name="cellParent"/>,
    /// where the scene has put the first one (its collaborators are handed to the cells made later).
    /// </summary>
    public void SetScene(SceneObject groupText, ShopItemType shopItemType, ITemplate cellTemplate, SceneObject cellParent)
    {
        _groupText = groupText;
        _shopItemType = shopItemType;
        _cellTemplate = cellTemplate;
        _cellParent = cellParent;
        _items.Clear();
        foreach (var child in cellParent.Children)
        {
            if (child.GetComponent<UIShopItem>() is { } cell)
                _items.Add(cell);
        }
    }

    public void Construct(ShopData shopData) => _shopData = shopData;

    public ShopItemType Type => _shopItemType;

    public IReadOnlyList<UIShopItem> Items => _items;

    /// <summary>The cells now shown.</summary>
    public IEnumerable<UIShopItem> ShownItems => _items.Where(i => i.Object.ActiveSelf);

    protected override void OnEnable()
    {
        var token = Restart(ref _disableCancellation);
        _groupText?.SetActive(false);
        WaitAndFill(token).Forget(Scene?.Logger);
    }

    protected override void OnDisable() => Cancel(ref _disableCancellation);

    protected override void OnDestroy() => Cancel(ref _disableCancellation);

    private async Task WaitAndFill(CancellationToken token)
    {
        if (_shopData is null || !HasLoop)
            return;
        await Tasks.WaitUntil(() => _shopData.DataIsReady, token);
        if (token.IsCancellationRequested)
            return;
        _groupText?.SetActive(true);
        UpdateGroup();
    }

    /// <summary>Fills the cells with the catalogue's items of this group's type; surplus cells are hidden.</summary>
    public void UpdateGroup()
    {
        if (_shopData is null)
            return;
        var items = _shopData.ShopItems.Where(i => i.Type == _shopItemType).ToList();
        for (var i = 0; i < items.Count; i++)
        {
            var cell = i < _items.Count ? _items[i] : NewCell();
            cell.Object.SetActive(true);
            cell.SetItem(items[i]);
        }

        for (var i = items.Count; i < _items.Count; i++)
            _items[i].Object.SetActive(false);
        // The list around the group moves with its height.
        LayoutRebuilder.ForceRebuild(Object.Parent?.GetComponent<LayoutGroup>() is not null ? Object.Parent : Object);
    }

    private UIShopItem NewCell()
    {
        if (_cellTemplate is null || _cellParent is null || Scene is null)
            throw new InvalidOperationException($"{this} has no cell template.");
        // The composition root serves the copy as it is made.
        var cell = Scene.Instantiate<UIShopItem>(_cellTemplate, _cellParent);
        _items.Add(cell);
        return cell;
    }
}
