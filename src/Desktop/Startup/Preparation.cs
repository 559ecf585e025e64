using Durak.Engine.Logging;
using Durak.Engine.Raylib.Fonts;
using Durak.Engine.Raylib.Rendering;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>
/// What start-up can make while the window is being created: the logging and the fonts' metrics
/// take about a tenth of a second on a cold start and need no window, so they are made on a
/// second thread side by side with it and collected with <see cref="Join"/>.
/// </summary>
internal sealed class Preparation
{
    private readonly Thread _thread;
    private ILoggerFactory? _logging;
    private RaylibFont? _font;
    private RaylibFont? _bold;
    private Exception? _error;

    private Preparation(string logRoot, ResourcePaths resources, LogLevel minimum, StartupPrefetch? prefetch)
    {
        _thread = new Thread(() =>
        {
            try
            {
                _logging = GameLogging.Create(logRoot, minimum);
                _font = RaylibFont.FromFile(resources.Font("DejaVuSans"));
                _bold = RaylibFont.FromFile(resources.Font("DejaVuSans-Bold"));
                prefetch?.PrefetchAtlases(_font);
                prefetch?.PrefetchAtlases(_bold);
            }
            catch (Exception e)
            {
                _error = e;
            }
        })
        {
            IsBackground = true,
            Name = "start-up",
        };
    }

    public static Preparation Start(string logRoot, ResourcePaths resources, LogLevel minimum = LogLevel.Information, StartupPrefetch? prefetch = null)
    {
        var preparation = new Preparation(logRoot, resources, minimum, prefetch);
        preparation._thread.Start();
        return preparation;
    }

    /// <summary>Waits for the work; a failure there (an unreadable font) is rethrown here.</summary>
    public (ILoggerFactory Logging, RaylibFont Font, RaylibFont Bold) Join()
    {
        _thread.Join();
        if (_error is not null)
        {
            _logging?.Dispose();
            throw new InvalidOperationException("Start-up preparation failed: " + _error.Message, _error);
        }

        return (_logging!, _font!, _bold!);
    }
}
