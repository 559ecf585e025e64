namespace Durak.Backend;

/// <summary>A realtime JSON tree addressed by slash-separated paths.</summary>
public interface IBackendDatabase
{
    /// <summary>The path of the client's own connection flag: a boolean, true while the backend is reachable.</summary>
    public const string CONNECTED_PATH = ".info/connected";

    IDatabaseReference RootReference { get; }

    /// <summary>A reference to <paramref name="path"/>, such as "users/uid/coins". Throws <see cref="ArgumentException"/> for a malformed path.</summary>
    IDatabaseReference Reference(string path);
}
