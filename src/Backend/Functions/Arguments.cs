using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend.Store;

namespace Durak.Backend.Functions;

/// <summary>A function's argument values, read strictly: an integer is a JSON integer, not a float, a text or "-0".</summary>
internal static class Arguments
{
    public static bool TryInt(JsonNode? node, out int result)
    {
        result = 0;
        if (!TryLong(node, out var value) || value is < int.MinValue or > int.MaxValue)
            return false;
        result = (int)value;
        return true;
    }

    /// <summary>A JSON integer as written: digits with an optional minus, no fraction, exponent or negative zero.</summary>
    public static bool TryLong(JsonNode? node, out long result)
    {
        result = 0;
        if (node is not JsonValue value || value.GetValueKind() != JsonValueKind.Number)
            return false;
        var text = value.ToJsonString();
        if (text == "-0" || text.Length == 0 || text.Any(c => c is not (>= '0' and <= '9') and not '-') || text.LastIndexOf('-') > 0)
            return false;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }

    /// <summary>A non-empty text that can name a key in the tree (a game, a purchase, a shop item).</summary>
    public static bool TryKey(JsonNode? node, out string result)
    {
        result = node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "";
        return result.Length > 0 && DbPath.KeyProblem(result) is null;
    }

    public static bool TryText(JsonNode? node, out string result)
    {
        result = node is JsonValue value && value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : "";
        return result.Length > 0;
    }

    /// <summary>Distinct integers from 0 to <paramref name="count"/> − 1, at least one.</summary>
    public static bool TryIndices(JsonNode? node, int count, out int[] result)
    {
        result = [];
        if (node is not JsonArray array || array.Count == 0 || array.Count > count)
            return false;
        var list = new List<int>();
        foreach (var element in array)
        {
            if (!TryInt(element, out var index) || index < 0 || index >= count || list.Contains(index))
                return false;
            list.Add(index);
        }

        result = [.. list];
        return true;
    }
}
