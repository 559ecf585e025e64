using System.Text.Json.Nodes;
using Durak.Backend.Embedded;

namespace Durak.Backend.Tests.Support;

/// <summary>An embedded backend in a temp folder with a signed-in user.</summary>
public sealed class Fixture : IAsyncDisposable
{
    public const string OTHER_UID = "someoneElse0000000000000000";

    private Fixture(TempFolder folder, EmbeddedBackend backend, ListLogger logger)
    {
        Folder = folder;
        Backend = backend;
        Logger = logger;
    }

    public TempFolder Folder { get; }

    public EmbeddedBackend Backend { get; private set; }

    public ListLogger Logger { get; }

    public string Uid => Backend.Auth.CurrentUser!.UserId;

    public IBackendDatabase Db => Backend.Database;

    public static async Task<Fixture> Create(bool signIn = true, TimeProvider? time = null)
    {
        var folder = new TempFolder();
        var logger = new ListLogger();
        var fixture = new Fixture(folder, new EmbeddedBackend(folder.Path, logger, time), logger);
        if (signIn)
            await fixture.Backend.Auth.SignInAnonymouslyAsync();
        return fixture;
    }

    public IDatabaseReference Mine(string leaf) => Db.Reference($"users/{Uid}/{leaf}");

    /// <summary>Resolves "{me}" and "{other}" in a path template.</summary>
    public string PathOf(string template)
    {
        var path = template.Replace("{other}", OTHER_UID, StringComparison.Ordinal);
        return path.Contains("{me}", StringComparison.Ordinal) ? path.Replace("{me}", Uid, StringComparison.Ordinal) : path;
    }

    public Task Set(string path, JsonNode? value) => Backend.SetAsServerAsync(PathOf(path), value);

    public async Task<string> Get(string path) => (await Backend.GetAsServerAsync(PathOf(path)))?.ToJsonString() ?? "null";

    /// <summary>Completes after everything queued before it, listener deliveries included.</summary>
    public Task Settle() => Backend.GetAsServerAsync("config/start_coins");

    /// <summary>Closes the backend, runs <paramref name="whileClosed"/> on its files, and opens a new one on the same folder.</summary>
    public async Task Restart(Action? whileClosed = null)
    {
        await Backend.DisposeAsync();
        whileClosed?.Invoke();
        Backend = new EmbeddedBackend(Folder.Path, Logger);
    }

    /// <summary>Runs SQL on the store file directly, as damage on disk would change it.</summary>
    public void Tamper(string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Folder.File("backend.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        command.ExecuteNonQuery();
    }

    public async ValueTask DisposeAsync()
    {
        await Backend.DisposeAsync();
        Folder.Dispose();
    }
}
