using Microsoft.Extensions.Logging;

namespace Durak.Backend.Remote;

/// <summary>How a <see cref="RemoteBackend"/> reaches its server and which account it resumes.</summary>
public sealed record RemoteBackendOptions
{
    /// <summary>The server, as "http://host:port" or the socket's own "ws://host:port/v1/socket".</summary>
    public required Uri Server { get; init; }

    /// <summary>The account signed in on an earlier launch, current from the start; null for none.</summary>
    public BackendUser? User { get; init; }

    /// <summary>That account's token, kept by the client; the only thing that names the account to the server.</summary>
    public string? Token { get; init; }

    /// <summary>
    /// Keeps a newly issued account and token (the first sign-in, or a server that no longer knows the old
    /// token). Called on the context the sign-in was made on, or the one the backend was made on.
    /// </summary>
    public Action<BackendUser, string>? Remember { get; init; }

    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>An answer later than this counts the connection as lost.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(15);

    public ILogger? Logger { get; init; }

    /// <summary>The socket's address for <see cref="Server"/>.</summary>
    public Uri SocketAddress
    {
        get
        {
            var builder = new UriBuilder(Server);
            builder.Scheme = builder.Scheme switch
            {
                "http" => "ws",
                "https" => "wss",
                _ => builder.Scheme,
            };
            if (builder.Path is "" or "/")
                builder.Path = Protocol.SOCKET_PATH;
            return builder.Uri;
        }
    }
}
