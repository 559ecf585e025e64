/*
 * Turns each log call into one timestamped line and appends it to a single file that rolls over by
 * size. Every logger made here only formats; all of them hand their text to the provider's one
 * Write, which holds the lock while it opens the file if needed, writes, flushes and perhaps
 * rolls. A null writer means "closed", and the next write reopens the file.
 */
using System.Text;
using Microsoft.Extensions.Logging;

namespace Durak.Engine.Logging;

/// <summary>
/// Writes log lines to one file, rolling it over at a size limit: durak.log becomes durak.log.1,
/// the older ones shift up and the oldest beyond the kept count is deleted. Safe from any thread.
/// </summary>
public sealed class RollingFileLoggerProvider : ILoggerProvider
{
    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keep;
    private StreamWriter? _writer;

    public RollingFileLoggerProvider(string path, long maxBytes = 1024 * 1024, int keep = 3)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        ArgumentOutOfRangeException.ThrowIfNegative(keep);
        Path = System.IO.Path.GetFullPath(path);
        _maxBytes = maxBytes;
        _keep = keep;
    }

    public string Path { get; }

    public ILogger CreateLogger(string categoryName) => new FileLogger(this, categoryName);

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    internal void Write(string line)
    {
        lock (_gate)
        {
            try
            {
                var writer = _writer ??= Open();
                writer.WriteLine(line);
                writer.Flush();
                // Checked after the write, so a line is never split between files and a file may
                // pass the limit by its last line. The length includes text from earlier runs,
                // since the file is opened for append.
                if (writer.BaseStream.Length >= _maxBytes)
                    Roll();
            }
            catch (IOException)
            {
                // Logging must never take the game down; a full or locked disk loses lines, not play.
                _writer?.Dispose();
                _writer = null;
            }
        }
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        // Sharing lets other programs read, rename or delete the log while it is open here.
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    /// <summary>
    /// Runs with the lock held, and closes the writer before touching the files. With three kept:
    /// .3 is deleted, .2 becomes .3, .1 becomes .2, and the live file becomes .1.
    /// </summary>
    private void Roll()
    {
        _writer?.Dispose();
        _writer = null;
        if (_keep == 0)
        {
            File.Delete(Path);
            return;
        }

        File.Delete($"{Path}.{_keep}");
        // Counts down from the oldest because File.Move throws when its target exists; each move
        // frees the name the next one needs.
        for (var i = _keep - 1; i >= 1; i--)
            if (File.Exists($"{Path}.{i}"))
                File.Move($"{Path}.{i}", $"{Path}.{i + 1}");
        File.Move(Path, $"{Path}.1");
    }

    private sealed class FileLogger(RollingFileLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            var line = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {Level(logLevel)} {category}: {formatter(state, exception)}";
            if (exception is not null)
                line += Environment.NewLine + exception;
            owner.Write(line);
        }

        /// <summary>
        /// Labels are five characters wide so categories line up. Critical takes the default arm;
        /// None is filtered out before this.
        /// </summary>
        private static string Level(LogLevel level) => level switch
        {
            LogLevel.Trace => "TRACE",
            LogLevel.Debug => "DEBUG",
            LogLevel.Information => "INFO ",
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "FATAL",
        };
    }
}
