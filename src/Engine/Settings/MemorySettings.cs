/*
 * Keeps integers and strings in two dictionaries with ordinal, case-sensitive keys, and each
 * setter clears the key from the other dictionary so that it has one type at a time.
 */
namespace Durak.Engine.Settings;

/// <summary>Settings that live only as long as the process; for tests and the simulator.</summary>
public sealed class MemorySettings : IStoredSettings
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => _ints.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value)
    {
        // After SetString("a", "x"), SetInt("a", 1) removes the text, so GetString("a") returns
        // its default again.
        _strings.Remove(key);
        _ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => _strings.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }
}
