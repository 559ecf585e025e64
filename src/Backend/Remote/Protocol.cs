namespace Durak.Backend.Remote;

/// <summary>
/// The hosted backend's WebSocket protocol: one JSON object per text message. A request carries "id" and
/// "op"; its answer carries the same "id" and either "value" or "error" ({"code", "message"}). Listener
/// deliveries carry "event" (the client's listener number) and "value" or "error". Requests of one socket
/// are answered in the order they were sent, and a change's deliveries reach the writer's socket before
/// the write's answer.
/// </summary>
public static class Protocol
{
    public const string SOCKET_PATH = "/v1/socket";
    public const string HEALTH_PATH = "/healthz";

    /// <summary>The largest message either side sends; a larger one ends the socket.</summary>
    public const int MAX_MESSAGE_BYTES = 64 * 1024;

    public const string ID = "id";
    public const string OP = "op";
    public const string PATH = "path";
    public const string VALUE = "value";
    public const string DELTA = "delta";
    public const string NAME = "name";
    public const string REGION = "region";
    public const string DATA = "data";
    public const string TOKEN = "token";
    public const string UID = "uid";
    public const string LISTENER = "listener";
    public const string EVENT = "event";
    public const string ERROR = "error";
    public const string CODE = "code";
    public const string MESSAGE = "message";

    /// <summary>{"token": earlier token or null} → {"uid", "token"}: the account of the token, or a new one.</summary>
    public const string SIGN_IN = "signIn";
    public const string GET = "get";
    public const string SET = "set";
    public const string INCREMENT = "increment";
    public const string CALL = "call";

    /// <summary>{"listener", "path"} → the current value; later values come as events.</summary>
    public const string LISTEN = "listen";
    public const string UNLISTEN = "unlisten";
    public const string PING = "ping";
}
