using Microsoft.Extensions.Logging;

namespace Durak.Engine.Logging;

public static class GameLogging
{
    /// <summary>The log file inside a data folder.</summary>
    public static string LogFile(string dataFolder) => Path.Combine(dataFolder, "logs", "durak.log");

    /// <summary>A logger factory writing to logs/durak.log in the data folder (rolling at about 1 MB, three kept) and, if asked, to the console.</summary>
    public static ILoggerFactory Create(string dataFolder, LogLevel minimum = LogLevel.Information, bool console = true) =>
        LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(minimum);
            builder.AddProvider(new RollingFileLoggerProvider(LogFile(dataFolder)));
            if (console)
                builder.AddSimpleConsole(o =>
                {
                    o.SingleLine = true;
                    o.TimestampFormat = "HH:mm:ss ";
                });
        });
}
