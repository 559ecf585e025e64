using System.Text.Json;
using System.Text.Json.Nodes;
using Data.Shop;
using Durak.Backend;
using Durak.Engine.Settings;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Game.ServerData;

/// <summary>
/// The daily chest: a row of days unlocked one a day while the player keeps coming back, each claimable once
/// for coins and, on chest days, two free shop items. Missing a day starts the row again. Kept on the device.
/// </summary>
public sealed class DailyChestRewardsData : IDisposable
{
    public const string STATES_KEY = "dailyRewardsStates";
    public const string LAST_ACTIVE_DAY_KEY = "lastActiveDay";
    public const string DAYS_WITHOUT_DROP_KEY = "daysWithoutDrop";
    public const string COIN_ITEM_ID = "coin";

    /// <summary>Days whose coins are paid (or being paid) while the day may still be reopened for its items.</summary>
    public const string PAID_DAYS_KEY = "dailyPaidCoinDays";

    /// <summary>Chest days whose items are given (or being given) while the day may still be reopened for its coins.</summary>
    public const string GIFTED_DAYS_KEY = "dailyGiftedItemDays";

    private readonly UserData _userData;
    private readonly ShopData _shopData;
    private readonly BuyItemRequest _buyItemRequest;
    private readonly TimeControl _timeControl;
    private readonly AddCoinsRequest _addCoinsRequest;
    private readonly IStoredSettings _settings;
    private readonly TaskService _tasks;
    private readonly Random _random;
    private readonly ILogger? _logger;
    private readonly IDisposable? _listener;
    private ChestReward[]? _rewards;
    private DailyRewardState[] _rewardsStates = [];
    private HashSet<int> _paidDays = [];
    private HashSet<int> _giftedDays = [];
    // The items a chest day drew but could not give yet: asked again, the day gives these, not a new draw.
    private readonly Dictionary<int, ShopItem[]> _undelivered = [];
    private int _lastActiveDay;
    private int _daysWithoutDrop;
    private bool _loaded;

    public DailyChestRewardsData(Server server, UserData userData, ShopData shopData, BuyItemRequest buyItemRequest, TimeControl timeControl,
        AddCoinsRequest addCoinsRequest, IStoredSettings settings, TaskService tasks, Random? random = null, ILogger? logger = null)
    {
        _userData = userData;
        _shopData = shopData;
        _buyItemRequest = buyItemRequest;
        _timeControl = timeControl;
        _addCoinsRequest = addCoinsRequest;
        _settings = settings;
        _tasks = tasks;
        _random = random ?? Random.Shared;
        _logger = logger;

        _timeControl.NextDay += OnNextDay;
        _listener = server.Listen(ServerPaths.DAILY_CHEST, ReceiveRewards, logger);
        LoadStates().Forget(logger);
    }

    /// <summary>Stops hearing the chest's configuration and the day clock.</summary>
    public void Dispose()
    {
        _listener?.Dispose();
        _timeControl.NextDay -= OnNextDay;
    }

    public bool IsReady => _rewards is not null;

    public DailyRewardState[] RewardsStates => _rewardsStates;

    public bool AvaliableNotReceived => _rewardsStates.Contains(DailyRewardState.Avaliable);

    public int CurrentDay => _timeControl.CurrentDay;

    /// <summary>Whether the day gives items besides its coins.</summary>
    public bool IsChestDay(int index) => _rewards is not null && index >= 0 && index < _rewards.Length && _rewards[index].Chest;

    public int GetCoinReward(int index) => _rewards is not null && index >= 0 && index < _rewards.Length ? _rewards[index].Coins : 0;

    /// <summary>
    /// Claims every available day at once and credits their coins in one request. Returns the last chest day's
    /// items (or null) and the claimed days with the coins paid for them now.
    /// </summary>
    public (ShopItem[]? Items, List<(int Index, int Coins)> Days) GetAllRewards()
    {
        var claim = ClaimAvailable();
        Deliver(claim).Forget(_logger);
        return (claim.Items, claim.Days);
    }

    /// <summary>
    /// Claims every available day as <see cref="GetAllRewards"/> does and completes once the backend has answered
    /// for the coins and the items. What it refused is claimable again, and what it confirmed is not paid twice.
    /// </summary>
    public async Task<DailyClaim> ClaimAsync()
    {
        var claim = ClaimAvailable();
        var (coins, items) = await Deliver(claim);
        return new DailyClaim(claim.Items, claim.Days, coins, items);
    }

    private Claimed ClaimAvailable()
    {
        var days = new List<(int Index, int Coins)>();
        var gifts = new List<(int Index, ShopItem[] Items)>();
        ShopItem[]? items = null;
        var sum = 0;
        for (var i = 0; i < _rewardsStates.Length; i++)
        {
            if (_rewardsStates[i] != DailyRewardState.Avaliable)
                continue;
            var before = sum;
            var dayItems = Claim(i, ref sum);
            days.Add((i, sum - before));
            if (dayItems is null)
                continue;
            items = dayItems;
            gifts.Add((i, dayItems));
        }

        return new Claimed(items, days, sum, gifts);
    }

    private async Task<(RequestResult Coins, RequestResult Items)> Deliver(Claimed claim)
    {
        // The claim comes first: the backend gives a chest's items only as gifts of a claim it has paid.
        // Days paid now; a day reopened only for its items was claimed on the backend before.
        var paying = claim.Days.Where(d => d.Coins != 0).Select(d => d.Index).ToArray();
        var coins = paying.Length > 0 ? await CreditOrRestore(paying) : RequestResult.Ok;
        if (coins != RequestResult.Ok)
        {
            foreach (var (index, items) in claim.Gifts)
                Owe(items, index);
            return (coins, claim.Gifts.Count > 0 ? coins : RequestResult.Ok);
        }

        var given = await Task.WhenAll(claim.Gifts.Select(g => GiveOrRestore(g.Items, g.Index)));
        return (coins, given.FirstOrDefault(r => r != RequestResult.Ok, RequestResult.Ok));
    }

    /// <summary>Claims one available day; null for a day without chest, or one that is not available.</summary>
    public ShopItem[]? GetReward(int index)
    {
        // Only an unlocked, unclaimed day pays; anything else would pay the same day twice.
        if (index < 0 || index >= _rewardsStates.Length || _rewardsStates[index] != DailyRewardState.Avaliable)
            return null;
        var sum = 0;
        var items = Claim(index, ref sum);
        Deliver(new Claimed(items, [(index, sum)], sum, items is null ? [] : [(index, items)])).Forget(_logger);
        return items;
    }

    /// <summary>Two items for a chest: unowned ones from two different groups where possible, else the "coin" item.</summary>
    public ShopItem[] GetRandomShopItems()
    {
        var forSale = _shopData.ShopItems;
        var groups = new[] { ShopItemType.Avatar, ShopItemType.Emoji, ShopItemType.Phrase }
            .Select(type => forSale.Where(item => item.Type == type && !item.Purchased).ToList())
            .Where(group => group.Count > 0)
            .ToList();
        var coin = forSale.FirstOrDefault(item => item.Id == COIN_ITEM_ID);

        var picked = new List<ShopItem?>();
        if (groups.Count >= 2)
        {
            var first = _random.Next(groups.Count);
            picked.Add(Pick(groups[first]));
            picked.Add(Pick(groups[(first + 1) % groups.Count]));
        }
        else if (groups.Count == 1)
        {
            picked.Add(Pick(groups[0]));
            picked.Add(coin);
        }
        else
        {
            picked.Add(coin);
            picked.Add(coin);
        }

        if (picked.Contains(null))
            _logger?.LogWarning("The catalogue has no \"{Id}\" item; the chest gives fewer items", COIN_ITEM_ID);
        return picked.OfType<ShopItem>().ToArray();
    }

    public void SaveRewardStates() =>
        _settings.SetString(STATES_KEY, JsonSerializer.Serialize(_rewardsStates.Select(s => (int)s).ToArray(), StoredJson.Default.Int32Array));

    private ShopItem Pick(List<ShopItem> group) => group[_random.Next(group.Count)];

    private void ReceiveRewards(DataSnapshot snapshot)
    {
        if (!snapshot.Exists)
            return;
        var rewards = new List<ChestReward>();
        foreach (var node in ServerJson.Elements(snapshot.Value))
        {
            if (ServerJson.TryRead(node, ServerRecordsJson.Default.ChestReward) is not { } reward)
            {
                _logger?.LogWarning("Daily chest configuration is malformed; keeping the current one");
                return;
            }

            rewards.Add(reward);
        }

        _rewards = [.. rewards];
        if (_loaded && _rewardsStates.Length != _rewards.Length)
        {
            // The popup and the claims index the states by chest day, so they must stay the same length.
            _rewardsStates = Fit(_rewardsStates, _rewards.Length);
            SaveRewardStates();
        }
    }

    private async Task LoadStates()
    {
        await _tasks.WaitUntil(() => _rewards is not null);
        var count = _rewards!.Length;
        _rewardsStates = Fit(ReadStoredStates() ?? Enumerable.Repeat(DailyRewardState.Avaliable, count).ToArray(), count);
        _lastActiveDay = _settings.GetInt(LAST_ACTIVE_DAY_KEY, 0);
        _daysWithoutDrop = _settings.GetInt(DAYS_WITHOUT_DROP_KEY, 100);
        _paidDays = ReadDays(PAID_DAYS_KEY);
        _giftedDays = ReadDays(GIFTED_DAYS_KEY);
        _loaded = true;
        CheckNextDay();
    }

    private void OnNextDay()
    {
        if (_loaded)
            CheckNextDay();
    }

    private void CheckNextDay()
    {
        var today = CurrentDay;
        if (today < _lastActiveDay)
            _lastActiveDay = today;
        var passed = today - _lastActiveDay;
        if (passed >= 2)
        {
            ResetRow();
        }
        else if (passed == 1)
        {
            _daysWithoutDrop++;
            if (_daysWithoutDrop >= 0 && _daysWithoutDrop < _rewardsStates.Length)
                _rewardsStates[_daysWithoutDrop] = DailyRewardState.Avaliable;
            else if (!AvaliableNotReceived)
                ResetRow();
        }

        _lastActiveDay = today;
        _settings.SetInt(DAYS_WITHOUT_DROP_KEY, _daysWithoutDrop);
        _settings.SetInt(LAST_ACTIVE_DAY_KEY, _lastActiveDay);
        SaveRewardStates();
    }

    private void ResetRow()
    {
        _daysWithoutDrop = 0;
        _paidDays.Clear();
        SavePaidDays();
        _giftedDays.Clear();
        _undelivered.Clear();
        SaveGiftedDays();
        Array.Fill(_rewardsStates, DailyRewardState.Locked);
        if (_rewardsStates.Length > 0)
            _rewardsStates[0] = DailyRewardState.Avaliable;
    }

    private ShopItem[]? Claim(int index, ref int sum)
    {
        // A day reopened because its items failed has had its coins already: claiming it again gives only the items.
        if (_paidDays.Add(index))
        {
            sum += GetCoinReward(index);
            SavePaidDays();
        }

        _rewardsStates[index] = DailyRewardState.Received;
        ShopItem[]? items = null;
        // Likewise a day reopened because its coins failed has had its items.
        if (_rewards is not null && index < _rewards.Length && _rewards[index].Chest && _giftedDays.Add(index))
        {
            items = _undelivered.Remove(index, out var left) ? left : GetRandomShopItems();
            SaveGiftedDays();
        }

        SaveRewardStates();
        return items;
    }

    private async Task<RequestResult> GiveOrRestore(ShopItem[] items, int index)
    {
        var results = await Task.WhenAll(items.Select(item => _buyItemRequest.Buy(item, giveFree: true)));
        var failed = items.Where((_, i) => results[i] != RequestResult.Ok).ToArray();
        if (failed.Length == 0)
            return RequestResult.Ok;
        // Only what was not given is owed; a given item asked again would be a second gift.
        Owe(failed, index);
        return results.First(r => r != RequestResult.Ok);
    }

    private void Owe(ShopItem[] items, int index)
    {
        _undelivered[index] = items;
        _giftedDays.Remove(index);
        SaveGiftedDays();
        Restore([index]);
    }

    private async Task<RequestResult> CreditOrRestore(int[] indices)
    {
        // The days were marked Received before the claim; if it fails they must become claimable again,
        // or the coins are lost for good. The backend pays the days' coins from its own row.
        var result = await _addCoinsRequest.Call(FunctionResults.DAILY_CHEST, new Dictionary<string, object?>
        {
            ["day"] = CurrentDay,
            ["days"] = indices,
        });
        if (result == RequestResult.Ok)
            return result;
        _paidDays.ExceptWith(indices);
        SavePaidDays();
        Restore(indices);
        return result;
    }

    private void Restore(int[] indices)
    {
        foreach (var index in indices)
        {
            if (index < _rewardsStates.Length)
                _rewardsStates[index] = DailyRewardState.Avaliable;
        }

        // Stored at once: waiting for the next save would lose the claim if the app closes first.
        SaveRewardStates();
    }

    private void SavePaidDays() => _settings.SetString(PAID_DAYS_KEY, JsonSerializer.Serialize(_paidDays.Order().ToArray(), StoredJson.Default.Int32Array));

    private void SaveGiftedDays() => _settings.SetString(GIFTED_DAYS_KEY, JsonSerializer.Serialize(_giftedDays.Order().ToArray(), StoredJson.Default.Int32Array));

    private HashSet<int> ReadDays(string key)
    {
        try
        {
            return JsonNode.Parse(_settings.GetString(key, "[]")) is JsonArray array
                ? array.Select(n => ServerJson.TryGetInt(n, out var v) ? v : -1).Where(v => v >= 0).ToHashSet()
                : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    private DailyRewardState[]? ReadStoredStates()
    {
        var json = _settings.GetString(STATES_KEY, "");
        if (string.IsNullOrEmpty(json))
            return null;
        try
        {
            if (JsonNode.Parse(json) is not JsonArray array)
                return null;
            return array.Select(n => ServerJson.TryGetInt(n, out var v) && Enum.IsDefined((DailyRewardState)v) ? (DailyRewardState)v : DailyRewardState.Locked).ToArray();
        }
        catch (JsonException)
        {
            _logger?.LogWarning("Stored daily chest states are unreadable; starting a new row");
            return null;
        }
    }

    private static DailyRewardState[] Fit(DailyRewardState[] states, int count)
    {
        if (states.Length == count)
            return states;
        var fitted = Enumerable.Repeat(DailyRewardState.Locked, count).ToArray();
        Array.Copy(states, fitted, Math.Min(states.Length, count));
        return fitted;
    }

    private sealed record Claimed(ShopItem[]? Items, List<(int Index, int Coins)> Days, int Sum, List<(int Index, ShopItem[] Items)> Gifts);

    /// <summary>One chest day as configured.</summary>
    public sealed record ChestReward
    {
        public int Coins { get; init; }

        public bool Chest { get; init; }
    }
}

/// <summary>
/// A claim of the daily chest once the backend has answered: the items drawn (null without a chest day), the days
/// claimed with the coins asked for each, and what became of the coins and of the items.
/// </summary>
public sealed record DailyClaim(ShopItem[]? Items, List<(int Index, int Coins)> Days, RequestResult Coins, RequestResult ItemsGiven)
{
    public bool Ok => Coins == RequestResult.Ok && ItemsGiven == RequestResult.Ok;
}
