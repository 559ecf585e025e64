using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Durak.Engine.Settings;

/// <summary>
/// Stored settings in one JSON object file ({"key": 1, "other": "text"}). Every change is written
/// at once and atomically: a temporary file is written and flushed to disk, then renamed over the
/// old one, so a crash leaves either the old or the new file. A file that cannot be read is set
/// aside as "*.bad" and the store starts from defaults; a failed write is logged and retried.
/// </summary>
public sealed partial class JsonFileSettings : IStoredSettings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly ILogger _logger;
    private bool _dirty;

    public JsonFileSettings(string path, ILogger? logger = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _logger = logger ?? NullLogger.Instance;
        Load();
    }

    /// <summary>The file's name inside the data folder.</summary>
    public const string FileName = "settings.json";

    public string Path { get; }

    /// <summary>The store kept in <see cref="FileName"/> inside <paramref name="dataFolder"/>.</summary>
    public static JsonFileSettings InDataFolder(string dataFolder, ILogger? logger = null) =>
        new(System.IO.Path.Combine(dataFolder, FileName), logger);

    /// <summary>Whether a change is still waiting to reach the disk (the last write failed).</summary>
    public bool HasUnsavedChanges => _dirty;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_ints.TryGetValue(key, out var old) && old == value)
            return;
        _strings.Remove(key);
        _ints[key] = value;
        Changed();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_strings.TryGetValue(key, out var old) && old == value)
            return;
        _ints.Remove(key);
        _strings[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key))
            Changed();
    }

    /// <summary>Writes whatever has not reached the disk yet; call at shutdown.</summary>
    public void Flush()
    {
        if (_dirty)
            Write();
    }

    private void Changed()
    {
        _dirty = true;
        Write();
    }

    private string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteNumber(key, value);
            foreach (var (key, value) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
                writer.WriteString(key, value);
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
