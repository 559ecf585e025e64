/*
 * Turns client data into detached JSON before it reaches the store or a function. A value to be
 * written goes straight to Canonical, which looks for broken text and then round-trips the tree
 * through its JSON text. A function argument is first built up recursively from plain .NET values,
 * then passes through the same Canonical step. Bad input that these checks catch surfaces as a
 * BackendException with InvalidArgument. No state is kept between calls.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;
using Durak.Backend.Store;

namespace Durak.Backend.Shared;

/// <summary>What a client sends, turned into the JSON the backend stores or passes to a function.</summary>
internal static class ClientValues
{
    private const int MAX_ARGUMENT_DEPTH = 32;

    /// <summary>A private copy of a value to be written, so later changes by the caller cannot reach the store.</summary>
    public static JsonNode? Canonical(JsonNode? value)
    {
        if (value is null)
            return null;
        // The JSON writer would quietly turn a lone surrogate into U+FFFD; a value is stored as sent or not at all.
        if (LoneSurrogateAt(value, 0) is { } where)
            throw new BackendException(BackendErrorCode.InvalidArgument, $"Invalid value: a lone surrogate in the text at '{where}'");
        try
        {
            // Parsing the written text gives a tree that shares no node with the caller's. It also
            // keeps number text as written, so 1.0 does not collapse to 1.
            return JsonNode.Parse(value.ToJsonString());
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
        {
            throw new BackendException(BackendErrorCode.InvalidArgument, "Invalid value: " + e.Message, e);
        }
    }

    /// <summary>A function's argument as the callable protocol sends it: JSON of plain values, maps and lists.</summary>
    public static JsonObject Argument(IDictionary<string, object?> argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        try
        {
            var obj = new JsonObject();
            // Members start at depth 1 because the argument object itself is level 0.
            foreach (var (key, value) in argument)
                obj[key] = ToJson(value, 1);
            return (JsonObject)Canonical(obj)!;
        }
        catch (ArgumentException e)
        {
            // Catches what ToJson throws for excess depth or an unsupported type, and the writer's
            // refusal of NaN or infinity in Float.
            throw new BackendException(BackendErrorCode.InvalidArgument, "Invalid function argument: " + e.Message, e);
        }
    }

    /// <summary>
    /// Returns the JSON path of the first string value with an unpaired surrogate, or null if none
    /// is found down to MAX_DEPTH. The queries are lazy, so the search stops at the first hit.
    /// </summary>
    private static string? LoneSurrogateAt(JsonNode node, int depth)
    {
        switch (node)
        {
            case JsonValue leaf when depth <= JsonTree.MAX_DEPTH && leaf.TryGetValue(out string? text):
                for (var i = 0; i < text.Length; i++)
                {
                    // A valid pair is stepped over as one unit; a high half at the end of the
                    // text, or a low half first, is reported.
                    if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                        i++;
                    else if (char.IsSurrogate(text[i]))
                        return node.GetPath();
                }

                return null;
            case JsonObject obj when depth <= JsonTree.MAX_DEPTH:
                return obj.Select(m => m.Value is null ? null : LoneSurrogateAt(m.Value, depth + 1)).FirstOrDefault(p => p is not null);
            case JsonArray array when depth <= JsonTree.MAX_DEPTH:
                return array.Select(e => e is null ? null : LoneSurrogateAt(e, depth + 1)).FirstOrDefault(p => p is not null);
            default:
                return null;
        }
    }

    private static JsonNode? ToJson(object? value, int depth)
    {
        // Also ends the recursion for a map or list that contains itself. Depth 32 passes, 33
        // throws.
        if (depth > MAX_ARGUMENT_DEPTH)
            throw new ArgumentException("argument nested too deep");
        // Order matters: strings, JSON nodes and maps are also enumerable, so they must match
        // before the list case. A JsonNode is cloned because a node can have only one parent.
        return value switch
        {
            null => null,
            JsonNode node => node.DeepClone(),
            string s => JsonValue.Create(s),
            bool b => JsonValue.Create(b),
            Enum e => JsonValue.Create(Convert.ToInt64(e, CultureInfo.InvariantCulture)),
            int or long or short or byte or sbyte or ushort or uint => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
            ulong u => JsonValue.Create(u),
            float or double => Float(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
            decimal d => JsonValue.Create(d),
            IEnumerable<KeyValuePair<string, object?>> pairs => ToObject(pairs, depth),
            IDictionary map => ToObject(map, depth),
            IEnumerable list => ToArray(list, depth),
            _ => throw new ArgumentException($"values of type {value.GetType().Name} cannot be sent"),
        };
    }

    // A float stays a float in the JSON, whole or not: 1.0 is no integer argument or balance.
    private static JsonNode Float(double value)
    {
        var node = JsonValue.Create(value);
        // For example, 1.0 is written as "1" and becomes "1.0", which AccessRules.TryGetInteger
        // rejects; 0.5 and 1E+20 stay as they are.
        var text = node.ToJsonString();
        return text.IndexOfAny(['.', 'e', 'E']) >= 0 ? node : JsonNode.Parse(text + ".0")!;
    }

    private static JsonObject ToObject(IDictionary map, int depth)
    {
        var obj = new JsonObject();
        // Keys become invariant text, so 1 and "1" name the same member and the later entry wins.
        foreach (DictionaryEntry entry in map)
            obj[Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? ""] = ToJson(entry.Value, depth + 1);
        return obj;
    }

    private static JsonObject ToObject(IEnumerable<KeyValuePair<string, object?>> pairs, int depth)
    {
        var obj = new JsonObject();
        foreach (var (key, value) in pairs)
            obj[key] = ToJson(value, depth + 1);
        return obj;
    }

    private static JsonArray ToArray(IEnumerable list, int depth)
    {
        var array = new JsonArray();
        // Null items are kept as null elements, so later items keep their index.
        foreach (var item in list)
            array.Add(ToJson(item, depth + 1));
        return array;
    }
}
