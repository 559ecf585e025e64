using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;
using Durak.Backend;

namespace Durak.Game.ServerData;

/// <summary>Reading the backend's and the resources' JSON into the game's records.</summary>
public static class ServerJson
{
    /// <summary>How the game writes its stored JSON: Cyrillic left readable.</summary>
    public static readonly JsonSerializerOptions WriteOptions = new()
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The node's text form parsed as a 32-bit integer (250 and "250" alike).</summary>
    public static bool TryGetInt(DataSnapshot snapshot, out int value)
    {
        value = 0;
        return snapshot.ValueText is { } text
            && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetInt(JsonNode? node, out int value)
    {
        value = 0;
        if (node is not JsonValue v)
            return false;
        var text = v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    public static bool TryGetLong(JsonNode? node, out long value)
    {
        value = 0;
        if (node is not JsonValue v)
            return false;
        var text = v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : v.ToJsonString();
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The node as <typeparamref name="T"/> (read as <see cref="ServerRecordsJson"/> describes), or default when it does not have that shape.</summary>
    public static T? TryRead<T>(JsonNode? node, JsonTypeInfo<T> type)
    {
        if (node is null)
            return default;
        try
        {
            return node.Deserialize(type);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException)
        {
            return default;
        }
    }

    /// <summary>The members of an array, or of an object in its order (the backend may send either for a list).</summary>
    public static IEnumerable<JsonNode?> Elements(JsonNode? node) => node switch
    {
        JsonArray array => array,
        JsonObject obj => obj.Select(m => m.Value),
        _ => [],
    };
}
