using System.Diagnostics;
using System.Text;

namespace Durak.Engine.Scenes;

/// <summary>
/// Counts whole-screen changes by the first method outside the scene's own plumbing that made them, so a
/// debug log can say what keeps a waiting screen redrawing. A stack walk per change: only for debugging.
/// </summary>
public sealed class ChangeSources
{
    private readonly Dictionary<string, int> _counts = new();

    internal void Record(SceneObject? by)
    {
        var caller = Caller(new StackTrace(2, false).ToString());
        if (by is not null)
            caller += " on " + by.Path;
        _counts[caller] = _counts.GetValueOrDefault(caller) + 1;
    }

    /// <summary>"Caller ×N, …" since the last call, most first; empty when none.</summary>
    public string TakeReport()
    {
        if (_counts.Count == 0)
            return "";
        var text = new StringBuilder();
        foreach (var (caller, count) in _counts.OrderByDescending(p => p.Value).Take(8))
            text.Append(text.Length == 0 ? "" : ", ").Append(caller).Append(" ×").Append(count);
        _counts.Clear();
        return text.ToString();
    }

    // The scene's own plumbing says nothing of who changed it; a tween's setter is often inlined into the
    // tween service, so the chain goes on to the first frames outside the engine.
    private static readonly string[] Plumbing = ["Durak.Engine.Scenes.", "System."];

    private static string Caller(string trace)
    {
        var chain = new List<string>();
        foreach (var raw in trace.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("at ", StringComparison.Ordinal))
                continue;
            line = line[3..];
            var cut = line.IndexOfAny(['(', ' ']);
            if (cut > 0)
                line = line[..cut];
            if (Plumbing.Any(p => line.StartsWith(p, StringComparison.Ordinal)) || chain.Contains(line))
                continue;
            chain.Add(line.Replace("Durak.Engine.", "", StringComparison.Ordinal));
            if (chain.Count >= 4 || !line.StartsWith("Durak.Engine.", StringComparison.Ordinal))
                break;
        }

        return chain.Count == 0 ? "?" : string.Join(" < ", chain);
    }
}
