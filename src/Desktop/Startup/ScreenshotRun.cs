using Durak.Engine.Raylib.Platform;
using Durak.Engine.Timing;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>
/// Decides when a `--screenshot` run captures: after the asked number of frames, or once the
/// screen has settled (nothing animating, nothing due and no visible change for half a second).
/// </summary>
internal sealed class ScreenshotRun(WindowHost host, IWindowContent content, MainLoop loop, string path, int? frames, ILogger logger)
{
    public const double SettleMs = 500;
    public const double GiveUpMs = 20_000;

    private readonly SettleWatch _settle = new(SettleMs);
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

        if (_settle.Observe(content.Version, IsBusy(), loop.Time))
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

    /// <summary>Something animates, or work is queued or due within the settling span.</summary>
    private bool IsBusy() =>
        !content.IsSettled || loop.HasPostedWork || loop.Tasks.NextDueMs is { } due && due - loop.Time < SettleMs;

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
