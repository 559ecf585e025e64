using System.Text.Json.Nodes;

namespace Durak.Backend;

/// <summary>The value of one node at one moment. Each delivery carries its own copy of the value.</summary>
public sealed class DataSnapshot
{
    public DataSnapshot(string path, JsonNode? value)
    {
        Path = path;
        Value = value;
    }

    public string Path { get; }

    public string Key => Path.Length == 0 ? "" : Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>The node's value: objects for inner nodes, arrays where the keys are 0..n-1, null when absent.</summary>
    public JsonNode? Value { get; }

    public bool Exists => Value is not null;

    /// <summary>The value's text form: a string as it stands, a number or boolean as written, JSON for objects and arrays.</summary>
    public string? ValueText => Value switch
    {
        null => null,
        JsonValue v when v.TryGetValue(out string? s) => s,
        _ => Value.ToJsonString(),
    };
}
