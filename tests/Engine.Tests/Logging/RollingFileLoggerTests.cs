/*
 * Writes 41 log lines through a RollingFileLoggerProvider with a small size limit, then reads the
 * folder to see which files and lines remain.
 */
using Durak.Engine.Logging;
using Microsoft.Extensions.Logging;

namespace Durak.Engine.Tests.Logging;

public sealed class RollingFileLoggerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("durak-logs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void File_rolls_at_its_limit_keeping_the_newest_lines_and_three_old_files()
    {
        var path = GameLogging.LogFile(_dir);
        // The provider is disposed at the end of this block, before the files are read.
        using (var provider = new RollingFileLoggerProvider(path, maxBytes: 200, keep: 3))
        {
            var logger = provider.CreateLogger("Room");
            for (var i = 0; i < 41; i++)
                logger.LogWarning("line {Number} of the log", i);
        }

        // Sorted because GetFiles promises no order.
        var files = Directory.GetFiles(Path.GetDirectoryName(path)!).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["durak.log", "durak.log.1", "durak.log.2", "durak.log.3"], files);
        // Four lines fill a file, so the 41st line opened a fresh one.
        Assert.Contains("line 40 of the log", File.ReadAllText(path));
        var previous = File.ReadAllText(path + ".1");
        Assert.Contains("line 39 of the log", previous);
        Assert.Contains("WARN  Room: line", previous);
        Assert.DoesNotContain("line 0 of", string.Concat(files.Select(f => File.ReadAllText(Path.Combine(_dir, "logs", f)))));
    }
}
