using Durak.Backend;
using Durak.Backend.Embedded;
using Durak.Backend.Remote;
using Durak.Engine.Settings;
using Microsoft.Extensions.Logging;

namespace Durak.Desktop.Startup;

/// <summary>The backend named by --backend: the embedded store in the data folder, or a server by its URL.</summary>
internal static class BackendChoice
{
    // The server's account lives in the settings, beside the server it belongs to.
    private const string SERVER_KEY = "backend_server";
    private const string UID_KEY = "backend_uid";
    private const string TOKEN_KEY = "backend_token";

    /// <summary>Opens the backend; the result is disposable. Build it on the loop's thread, where the account is remembered.</summary>
    public static IBackend Open(CommandLine options, string dataDir, IStoredSettings settings, ILogger logger)
    {
        if (options.Backend == CommandLine.EmbeddedBackend)
            return new EmbeddedBackend(dataDir, logger);
        var server = new Uri(options.Backend);
        var known = settings.GetString(SERVER_KEY) == server.AbsoluteUri;
        var uid = known ? settings.GetString(UID_KEY) : "";
        var token = known ? settings.GetString(TOKEN_KEY) : "";
        logger.LogInformation("Playing against the server at {Server}", server);
        return new RemoteBackend(new RemoteBackendOptions
        {
            Server = server,
            User = uid.Length > 0 ? new BackendUser(uid, "", true) : null,
            Token = token.Length > 0 ? token : null,
            Logger = logger,
            Remember = (user, issued) =>
            {
                settings.SetString(SERVER_KEY, server.AbsoluteUri);
                settings.SetString(UID_KEY, user.UserId);
                settings.SetString(TOKEN_KEY, issued);
            },
        });
    }
}
