using System.Diagnostics;
using Durak.Engine.Scenes;
using Durak.Engine.UI.Events;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>
/// Says once how long the start took until the main menu answers the pointer: the first frame on which the
/// watched button (the play button) is the topmost target under its own centre, so no wait panel or popup
/// covers it. A script compares it with "First frame on screen".
/// </summary>
public sealed class MenuReadyLog : Component
{
    public const string LINE = "Main menu interactive";

    private SceneObject? _button;

    public void Watch(SceneObject button) => _button = button;

    protected override void Update()
    {
        if (_button is not { ActiveInHierarchy: true, Rect: { } rect } || Scene is not { } scene)
            return;
        var centre = rect.WorldBounds.Center;
        for (var hit = UiRaycaster.RaycastAll(scene, centre).FirstOrDefault()?.Object; hit is not null; hit = hit.Parent)
        {
            if (hit != _button)
                continue;
            var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
            scene.Logger.LogInformation("{Line} {Elapsed:F0} ms after process start", LINE, sinceStart.TotalMilliseconds);
            Enabled = false;
            return;
        }
    }
}
