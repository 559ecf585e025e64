using Durak.Engine.Raylib.Platform;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>
/// Decides when a `--screenshot` run captures: after the asked number of frames, or once the
/// screen has settled (nothing animating and no visible change for half a second).
/// </summary>
internal sealed class ScreenshotRun(WindowHost host, IWindowContent content, MainLoop loop, string path, int? frames, ILogger logger)
{
    public const double SettleMs = 500;
    public const double GiveUpMs = 20_000;

    private long _seenVersion = long.MinValue;
    private double _changedAt;
    private bool _requested;
    private bool _done;

    public bool Succeeded { get; private set; }

    /// <summary>Called after every frame; true once the picture is written (or failed).</summary>
    public bool StopAfterFrame()
    {
        if (_done || _requested)
            return _done;

        if (frames is { } count)
        {
            if (loop.Frame >= count)
                Request();
            return false;
        }

        var version = content.Version;
        if (version != _seenVersion)
        {
            _seenVersion = version;
            _changedAt = loop.Time;
        }

        if (content.IsSettled && loop.Time - _changedAt >= SettleMs)
        {
            Request();
        }
        else if (loop.Time >= GiveUpMs)
        {
            logger.LogWarning("The screen did not settle within {Seconds} s; capturing it as it is", GiveUpMs / 1000);
            Request();
        }

        return false;
    }

    private void Request()
    {
        _requested = true;
        host.Screenshot(path, ok =>
        {
            Succeeded = ok;
            _done = true;
        });
    }
}
