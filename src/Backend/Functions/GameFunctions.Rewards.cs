using System.Text.Json.Nodes;

namespace Durak.Backend.Functions;

internal static partial class GameFunctions
{
    public const string VIDEO = "video";
    public const string QUESTS = "quests";
    public const string CHEST = "chest";

    /// <summary>Paid items (or coin gifts) each chest day of a claim lets "giveItem" hand out.</summary>
    public const int CHEST_ITEMS = 2;

    /// <summary>The configured starting balances, for an account that has none yet: once, as they are never absent afterwards.</summary>
    private static JsonNode StartBalances(Call call)
    {
        foreach (var (path, key) in new[] { (Balances.Coins(call.Uid), "start_coins"), (Balances.Crystals(call.Uid), "start_hard") })
        {
            // A balance whose rows are damaged is lost either way: it starts again rather than keeping the player out.
            var damaged = new List<string>();
            if (call.Store.Read(path, damaged) is not null && damaged.Count == 0)
                continue;
            foreach (var row in damaged)
                call.Store.DeleteRow(row);
            // A configured start out of range grants what it can: nothing below zero, no more than a balance holds.
            var start = Arguments.TryLong(Config(call, key), out var configured) ? Math.Clamp(configured, 0, int.MaxValue) : 0;
            call.Write(path, JsonValue.Create(start));
            call.Changed.Add(path);
        }

        return Ok;
    }

    /// <summary>The main menu's video: the configured coins, at most the configured number of times a backend day.</summary>
    private static JsonNode VideoReward(Call call)
    {
        var path = call.Record(VIDEO);
        var record = call.Store.Read(path) as JsonObject;
        var today = call.Context.Day;
        var count = record is not null && Arguments.TryInt(record["Day"], out var day) && day == today && Arguments.TryInt(record["Count"], out var n) ? n : 0;
        if (count >= ConfigInt(call, "video_rewards_per_day") || !call.TryChange(Balances.Coins(call.Uid), ConfigInt(call, "main_menu_video_reward")))
            return Other;
        call.Write(path, new JsonObject { ["Day"] = today, ["Count"] = count + 1 });
        return Ok;
    }

    /// <summary>
    /// A quest's reward {quest, reward, day}: the quest with that reward must be in one of the configured daily
    /// sets, and together with the quests already claimed that day still fit in one set; each quest pays once a
    /// day. The day is the game's own, bounded to today somewhere on Earth and never going back.
    /// </summary>
    private static JsonNode QuestReward(Call call)
    {
        if (!Arguments.TryText(call["quest"], out var quest) || !Arguments.TryInt(call["reward"], out var reward) || !Arguments.TryInt(call["day"], out var day)
            || !call.Context.IsClientToday(day))
            return Other;
        var path = call.Record(QUESTS);
        var record = call.Store.Read(path) as JsonObject;
        var lastDay = record is not null && Arguments.TryInt(record["Day"], out var d) ? d : int.MinValue;
        if (day < lastDay)
            return Other;
        var claimed = day == lastDay && record!["Claimed"] is JsonObject c ? c : new JsonObject();
        if (claimed[quest] is not null)
            return Arguments.TryInt(claimed[quest], out var paid) && paid == reward ? Ok : Other;

        var wanted = claimed.Select(m => (m.Key, Reward: Arguments.TryInt(m.Value, out var r) ? r : -1)).Append((quest, reward)).ToList();
        var fits = Array(Config(call, "quests")?["sets"]).Any(set =>
        {
            var entries = Members(set).Select(e => (Type: Arguments.TryText(e["Type"], out var t) ? t : "", Reward: Arguments.TryInt(e["Reward"], out var r) ? r : -1)).ToList();
            return wanted.All(w => entries.Contains(w));
        });
        if (!fits || reward < 0 || !call.TryChange(Balances.Coins(call.Uid), reward))
            return Other;
        claimed[quest] = reward;
        call.Write(path, new JsonObject { ["Day"] = day, ["Claimed"] = claimed.DeepClone() });
        return Ok;
    }

    /// <summary>
    /// The daily chest {day, days}: one claim a day of the days of the row not yet claimed, paying each day's coins
    /// and, for a chest day, the right to <see cref="CHEST_ITEMS"/> gifts. The row starts again after a day without
    /// a claim or once every day of it is claimed. The same claim sent again the same day answers "Ok" and pays nothing.
    /// </summary>
    private static JsonNode DailyChest(Call call)
    {
        var rows = Members(Config(call, "daily_cheast")).ToList();
        if (!Arguments.TryInt(call["day"], out var day) || !call.Context.IsClientToday(day) || !Arguments.TryIndices(call["days"], rows.Count, out var indices))
            return Other;
        var path = call.Record(CHEST);
        var record = call.Store.Read(path) as JsonObject ?? new JsonObject();
        var lastDay = Arguments.TryInt(record["Day"], out var d) ? d : int.MinValue;
        var row = Ints(record["Claimed"]);
        if (day < lastDay)
            return Other;
        if (day == lastDay)
            return indices.All(Ints(record["Today"]).Contains) ? Ok : Other;
        if (lastDay == int.MinValue || day > lastDay + 1 || row.Count >= rows.Count)
            row = [];
        if (indices.Any(row.Contains))
            return Other;

        long coins = 0;
        var gifts = Arguments.TryInt(record["Gifts"], out var left) ? Math.Max(0, left) : 0;
        foreach (var index in indices)
        {
            coins += Arguments.TryInt(rows[index]["Coins"], out var c) && c > 0 ? c : 0;
            if (IsTrue(rows[index]["Chest"]))
                gifts += CHEST_ITEMS;
        }

        if (!call.TryChange(Balances.Coins(call.Uid), coins))
            return Other;
        var maxGifts = CHEST_ITEMS * rows.Count(r => IsTrue(r["Chest"]));
        call.Write(path, new JsonObject
        {
            ["Day"] = day,
            ["Claimed"] = new JsonArray([.. row.Concat(indices).Order().Select(i => (JsonNode)i)]),
            ["Today"] = new JsonArray([.. indices.Select(i => (JsonNode)i)]),
            ["Gifts"] = Math.Min(gifts, maxGifts),
        });
        return Ok;
    }

    /// <summary>
    /// A chest's gift: a free item at any time; an avatar, emotion or phrase on sale, or a coin pack's coins, only
    /// as one of the gifts a chest claim allowed. An item already owned is answered "Ok" and costs no gift.
    /// </summary>
    private static JsonNode GiveItem(Call call)
    {
        var free = FindItem(call, "free");
        var item = free ?? FindItem(call, "paid");
        if (item is null)
            return Other;
        var (itemId, record, typeName) = item.Value;
        var ownedPath = typeName is null ? null : OwnedPath(call, typeName, itemId);
        if (ownedPath is not null && call.Store.Read(ownedPath) is not null)
            return Ok;
        if (free is null || ownedPath is null)
        {
            var chest = call.Record(CHEST);
            var state = call.Store.Read(chest) as JsonObject;
            var gifts = state is not null && Arguments.TryInt(state["Gifts"], out var n) ? n : 0;
            if (gifts <= 0)
                return Other;
            if (ownedPath is null && (!Arguments.TryInt(record["Value"], out var value) || value < 0 || !call.TryChange(Balances.Coins(call.Uid), value)))
                return Other;
            state!["Gifts"] = gifts - 1;
            call.Write(chest, state);
        }

        if (ownedPath is not null)
        {
            call.Write(ownedPath, JsonValue.Create(true));
            call.Changed.Add(ownedPath);
        }

        return Ok;
    }

    private static List<int> Ints(JsonNode? node) =>
        Array(node).Select(e => Arguments.TryInt(e, out var i) ? i : -1).Where(i => i >= 0).ToList();
}
