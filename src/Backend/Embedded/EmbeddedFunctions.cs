using System.Collections;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Durak.Backend.Embedded;

internal sealed class EmbeddedFunctions : IBackendFunctions
{
    private readonly EmbeddedBackend _backend;

    public EmbeddedFunctions(EmbeddedBackend backend) => _backend = backend;

    public Task<JsonNode?> CallAsync(string name, string region, IDictionary<string, object?> argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        JsonObject data;
        try
        {
            var obj = new JsonObject();
            foreach (var (key, value) in argument)
                obj[key] = ToJson(value, 1);
            data = (JsonObject)EmbeddedBackend.Canonical(obj)!;
        }
        catch (ArgumentException e)
        {
            return Task.FromException<JsonNode?>(new BackendException(BackendErrorCode.InvalidArgument, "Invalid function argument: " + e.Message, e));
        }
        catch (BackendException e)
        {
            return Task.FromException<JsonNode?>(e);
        }

        return _backend.Run(() => _backend.CallForClient(name, region, data));
    }

    // The argument as the callable protocol sends it: JSON of plain values, maps and lists.
    private static JsonNode? ToJson(object? value, int depth)
    {
        if (depth > 32)
            throw new ArgumentException("argument nested too deep");
        return value switch
        {
            null => null,
            JsonNode node => node.DeepClone(),
            string s => JsonValue.Create(s),
            bool b => JsonValue.Create(b),
            Enum e => JsonValue.Create(Convert.ToInt64(e, CultureInfo.InvariantCulture)),
            int or long or short or byte or sbyte or ushort or uint => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
            ulong u => JsonValue.Create(u),
            float or double => JsonValue.Create(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
            decimal d => JsonValue.Create(d),
            IEnumerable<KeyValuePair<string, object?>> pairs => ToObject(pairs, depth),
            IDictionary map => ToObject(map, depth),
            IEnumerable list => ToArray(list, depth),
            _ => throw new ArgumentException($"values of type {value.GetType().Name} cannot be sent"),
        };
    }

    private static JsonObject ToObject(IDictionary map, int depth)
    {
        var obj = new JsonObject();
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
        foreach (var item in list)
            array.Add(ToJson(item, depth + 1));
        return array;
    }
}
