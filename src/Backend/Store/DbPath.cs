using System.Text;

namespace Durak.Backend.Store;

/// <summary>A validated slash-separated path. Keys follow the hosted database's rules: no . # $ [ ] or control characters.</summary>
internal sealed class DbPath : IEquatable<DbPath>
{
    public const string INFO_SEGMENT = ".info";
    private const int MAX_KEY_BYTES = 768;

    public static readonly DbPath Root = new([]);

    private DbPath(string[] segments)
    {
        Segments = segments;
        Text = string.Join('/', segments);
    }

    public IReadOnlyList<string> Segments { get; }

    /// <summary>The path as stored: segments joined by '/', empty for the root.</summary>
    public string Text { get; }

    public bool IsRoot => Segments.Count == 0;

    public bool IsInfo => Segments.Count > 0 && Segments[0] == INFO_SEGMENT;

    public static DbPath Parse(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < segments.Length; i++)
        {
            if (i == 0 && segments[0] == INFO_SEGMENT)
                continue;
            var problem = KeyProblem(segments[i]);
            if (problem is not null)
                throw new ArgumentException($"Invalid database path '{path}': {problem}", nameof(path));
        }

        return new DbPath(segments);
    }

    /// <summary>Why <paramref name="key"/> cannot name a node, or null when it can.</summary>
    public static string? KeyProblem(string key)
    {
        if (key.Length == 0)
            return "empty key";
        if (Encoding.UTF8.GetByteCount(key) > MAX_KEY_BYTES)
            return $"key longer than {MAX_KEY_BYTES} bytes";
        foreach (var c in key)
        {
            // U+FFFD is what bytes that are no UTF-8 read back as: a stored key with it is a damaged one.
            if (c is '.' or '#' or '$' or '[' or ']' or '/' or '\uFFFD' || char.IsControl(c))
                return $"key '{key}' contains '{(char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString())}'";
        }

        return null;
    }

    public DbPath Child(string relative)
    {
        var child = Parse(relative);
        if (child.IsInfo && !IsRoot)
            throw new ArgumentException($"Invalid database path '{relative}' below '{Text}'", nameof(relative));
        return new DbPath([.. Segments, .. child.Segments]);
    }

    public DbPath? Parent => IsRoot ? null : new DbPath([.. Segments.Take(Segments.Count - 1)]);

    /// <summary>True when this path equals <paramref name="other"/> or lies above it.</summary>
    public bool Contains(DbPath other)
    {
        if (other.Segments.Count < Segments.Count)
            return false;
        for (var i = 0; i < Segments.Count; i++)
        {
            if (Segments[i] != other.Segments[i])
                return false;
        }

        return true;
    }

    /// <summary>True when a change at one path can change the value at the other.</summary>
    public bool Overlaps(DbPath other) => Contains(other) || other.Contains(this);

    public bool Equals(DbPath? other) => other is not null && other.Text == Text;

    public override bool Equals(object? obj) => obj is DbPath other && Equals(other);

    public override int GetHashCode() => Text.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Text;
}
