using System.Text.Json.Nodes;

namespace Data.Shop;

/// <summary>What the player owns, by kind. An id counts as owned when it is a key of its map, whatever its value.</summary>
public sealed class PurchasedItems
{
    public Dictionary<string, bool> Avatar { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, bool> Emoji { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, bool> Phrase { get; } = new(StringComparer.Ordinal);

    public bool Owns(string id) => Avatar.ContainsKey(id) || Emoji.ContainsKey(id) || Phrase.ContainsKey(id);

    /// <summary>The record from the node `users/&lt;uid&gt;/purchased`; anything but an object owns nothing.</summary>
    public static PurchasedItems FromJson(JsonNode? node)
    {
        var items = new PurchasedItems();
        if (node is not JsonObject root)
            return items;
        Fill(items.Avatar, root[nameof(Avatar)]);
        Fill(items.Emoji, root[nameof(Emoji)]);
        Fill(items.Phrase, root[nameof(Phrase)]);
        return items;
    }

    private static void Fill(Dictionary<string, bool> map, JsonNode? node)
    {
        if (node is not JsonObject obj)
            return;
        foreach (var (id, value) in obj)
            map[id] = value is JsonValue v && v.TryGetValue(out bool flag) && flag;
    }
}
