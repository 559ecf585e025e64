using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Engine.Bindables;
using Durak.Game.ServerData;
using Microsoft.Extensions.Logging;

namespace Data.Shop;

/// <summary>
/// The catalogue and the player's possessions, mirrored from the backend. Answers what the player may use,
/// what is on sale and whether it is owned. It only reads; buying goes through the requests.
/// </summary>
public sealed class ShopData : IDisposable
{
    private readonly Server _server;
    private readonly ILogger? _logger;
    private readonly List<IDisposable> _listeners = [];
    private PurchasedItems? _purchasedItems;
    private Dictionary<string, ShopItem>? _freeItems;
    private Dictionary<string, ShopItem>? _paidItems;

    /// <summary>The backend the catalogue comes from.</summary>
    public Server Server => _server;

    public ShopData(Server server, ILogger? logger = null)
    {
        _server = server;
        _logger = logger;
    }

    /// <summary>Raised after any of the three lists changed.</summary>
    public event Action? Changed;

    /// <summary>Grows with every change of the three lists: a screen binds to it and redraws now and after each change.</summary>
    public Observable<int> Version { get; } = new(0);

    public bool DataIsReady => _purchasedItems is not null && _freeItems is not null && _paidItems is not null;

    /// <summary>Avatar keys the player may use: owned ones, then free ones (an id both owned and free is listed twice).</summary>
    public List<string> Avatars => Usable(_purchasedItems?.Avatar, ShopItemType.Avatar);

    public List<string> Emoji => Usable(_purchasedItems?.Emoji, ShopItemType.Emoji);

    public List<string> Phrases => Usable(_purchasedItems?.Phrase, ShopItemType.Phrase);

    /// <summary>
    /// The items on sale as the shop shows them: keyed by their stored key, priced in crystals (avatars,
    /// emotions, phrases, coin packs) or real money (crystal packs), and flagged when owned.
    /// </summary>
    public List<ShopItem> ShopItems
    {
        get
        {
            var result = new List<ShopItem>();
            if (_paidItems is null)
                return result;
            foreach (var (id, item) in _paidItems)
            {
                result.Add(item with
                {
                    Id = id,
                    CurrencyType = item.Type switch
                    {
                        ShopItemType.Avatar or ShopItemType.Emoji or ShopItemType.Phrase or ShopItemType.Coin => CurrencyType.Hard,
                        ShopItemType.Crystal => CurrencyType.Ruble,
                        _ => item.CurrencyType,
                    },
                    Purchased = _purchasedItems?.Owns(id) ?? false,
                });
            }

            return result;
        }
    }

    /// <summary>Attaches the catalogue listeners (with a database) and the owned items' listener (with a signed-in user too).</summary>
    public void Load()
    {
        Keep(_server.Listen(ServerPaths.SHOP_FREE, s => Receive(s, ref _freeItems), _logger));
        Keep(_server.Listen(ServerPaths.SHOP_PAID, s => Receive(s, ref _paidItems), _logger));
        Keep(_server.ListenUser(ServerPaths.PURCHASED, s =>
        {
            // An absent node means nothing is owned, so a deletion on the backend takes everything away at once.
            _purchasedItems = PurchasedItems.FromJson(s.Value);
            _logger?.LogInformation("Owned items: {Items}", string.Join(",",
                _purchasedItems.Avatar.Keys.Concat(_purchasedItems.Emoji.Keys).Concat(_purchasedItems.Phrase.Keys)));
            Notify();
        }, _logger));
    }

    private void Receive(DataSnapshot snapshot, ref Dictionary<string, ShopItem>? target)
    {
        if (snapshot.Value is not JsonObject obj)
            return;
        var items = new Dictionary<string, ShopItem>(StringComparer.Ordinal);
        foreach (var (id, record) in obj)
        {
            if (ServerJson.TryRead(record, ServerRecordsJson.Default.ShopItem) is { } item)
                items[id] = item;
            else
                _logger?.LogWarning("Shop item {Id} is malformed and left out", id);
        }

        target = items;
        Notify();
    }

    private List<string> Usable(Dictionary<string, bool>? owned, ShopItemType type)
    {
        var ids = new List<string>();
        if (owned is not null)
            ids.AddRange(owned.Keys);
        if (_freeItems is not null)
            ids.AddRange(_freeItems.Where(e => e.Value.Type == type).Select(e => e.Key));
        return ids;
    }

    /// <summary>Detaches the catalogue's and the purchases' listeners: the world that loaded them is gone.</summary>
    public void Dispose()
    {
        foreach (var listener in _listeners)
            listener.Dispose();
        _listeners.Clear();
    }

    private void Keep(IDisposable? listener)
    {
        if (listener is not null)
            _listeners.Add(listener);
    }

    private void Notify()
    {
        Version.Value++;
        Changed?.Invoke();
    }
}
