using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Durak.Engine.Rendering;
using Durak.Engine.Scenes;
using Durak.Engine.UI;
using Durak.Engine.UI.Events;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>
/// For scripts that drive the menus with the mouse: once the canvases have held still after a change, one
/// debug line names every button, toggle and text field the pointer can reach now (not covered, not clipped,
/// interactable) with its centre in design pixels (y down), and one line gives the visible texts. Written
/// only when debug lines are on, and only when a line differs from the last one.
/// </summary>
public sealed partial class ScreenTargetsLog : Component
{
    public const string TARGETS = "Screen targets:";
    public const string TEXTS = "Screen texts:";

    // Looked at no more often than this: a table's timer changes the scene on every frame.
    private const double CHECK_MS = 100;

    private long _version = long.MinValue;
    private double _checkedAt = double.NegativeInfinity;
    private string _candidate = "";
    private string _lastTargets = "";
    private string _lastTexts = "";

    protected override void Update()
    {
        if (Scene is not { } scene || !scene.Logger.IsEnabled(LogLevel.Debug))
            return;
        var now = scene.Time;
        if (now - _checkedAt < CHECK_MS)
            return;
        if (scene.Version == _version && _candidate == _lastTargets + "\n" + _lastTexts)
            return;
        _checkedAt = now;
        _version = scene.Version;

        var canvases = SceneRenderer.RootCanvases(scene);
        var targets = new StringBuilder();
        var texts = new StringBuilder();
        foreach (var canvas in canvases)
            Collect(scene, canvas.Object, canvas.Object, 1f, targets, texts);
        var line = targets + "\n" + texts;
        // Written once the picture held for a whole check: a popup still sliding in changes it.
        if (line != _candidate)
        {
            _candidate = line;
            return;
        }

        if (targets.ToString() != _lastTargets)
        {
            _lastTargets = targets.ToString();
            scene.Logger.LogDebug("{Prefix} {Line}", TARGETS, _lastTargets);
        }

        if (texts.ToString() != _lastTexts)
        {
            _lastTexts = texts.ToString();
            scene.Logger.LogDebug("{Prefix} {Line}", TEXTS, _lastTexts);
        }
    }

    private static void Collect(Scene scene, SceneObject root, SceneObject obj, float alpha, StringBuilder targets, StringBuilder texts)
    {
        if (!obj.ActiveInHierarchy)
            return;
        foreach (var group in obj.GetComponents<CanvasGroup>())
            if (group.Enabled)
                alpha *= group.Alpha;
        if (alpha <= 0.01f || obj.Rect is not { } rect)
            return;

        var bounds = rect.WorldBounds;
        var centre = bounds.Center;
        var onScreen = centre.X is >= 0 and <= 1920 && centre.Y is >= 0 and <= 1080;
        foreach (var component in obj.Components)
        {
            if (component is Selectable { Enabled: true, Interactable: true } selectable && onScreen && Reachable(scene, obj, centre)
                && CanvasGroup.AllowsInteraction(obj))
                Append(targets, "; ", $"{Name(root, obj)}[{Caption(obj)}]{Mark(selectable)}@{Point(centre)}");
            if (component is Text { Enabled: true } text && text.Alpha * alpha > 0.01f && onScreen && Visible(scene, obj, centre)
                && Shown(text.PlainText) is { Length: > 0 } content)
                Append(texts, " | ", $"{Name(root, obj)}={content}");
        }

        foreach (var child in obj.Children)
            Collect(scene, root, child, alpha, targets, texts);
    }

    // The topmost raycast target under the centre belongs to this object or to a child of it.
    private static bool Reachable(Scene scene, SceneObject obj, Vector2 centre)
    {
        var hit = UiRaycaster.RaycastAll(scene, centre).FirstOrDefault()?.Object;
        for (var o = hit; o is not null; o = o.Parent)
            if (o == obj)
                return true;
        return false;
    }

    // Not clipped away by a mask above it.
    private static bool Visible(Scene scene, SceneObject obj, Vector2 centre)
    {
        for (var o = obj.Parent; o is not null; o = o.Parent)
            if (o.GetComponent<RectMask>() is { Enabled: true } && o.Rect is { } mask && !mask.ContainsScreenPoint(centre))
                return false;
        return true;
    }

    private static string Mark(Selectable selectable) => selectable is Toggle toggle ? (toggle.IsOn ? "+" : "-") : "";

    private static string Caption(SceneObject obj)
    {
        var text = obj.GetComponentInChildren<Text>();
        return text is null ? "" : Shown(text.PlainText).Replace(' ', '_').Replace(";", ",", StringComparison.Ordinal);
    }

    // Counting clocks would write a line every second.
    private static string Shown(string text) =>
        Clock().Replace(text.Trim().Replace("\n", "\\n", StringComparison.Ordinal).Replace("|", "/", StringComparison.Ordinal), "hh:mm:ss");

    private static string Name(SceneObject root, SceneObject obj)
    {
        var parts = new List<string>();
        for (var o = obj; o is not null && o != root; o = o.Parent)
            parts.Add(o.Name.Replace(' ', '_'));
        parts.Reverse();
        return string.Join('/', parts);
    }

    private static string Point(Vector2 centre) =>
        string.Create(CultureInfo.InvariantCulture, $"{centre.X:0},{Viewport.DefaultDesignSize.Y - centre.Y:0}");

    private static void Append(StringBuilder line, string separator, string item) =>
        line.Append(line.Length == 0 ? "" : separator).Append(item);

    [GeneratedRegex(@"\d{1,2}:\d{2}(:\d{2})?")]
    private static partial Regex Clock();
}
