using System.Text.Json.Nodes;
using Durak.Backend;
using Durak.Backend.Functions;
using Durak.Backend.Rules;
using Durak.Backend.Shared;
using Durak.Backend.Store;
using Durak.Server.Store;
using Npgsql;

namespace Durak.Server.Hub;

/// <summary>
/// The backend's operations on the database: each write and each function call is one transaction that first
/// locks the caller's account row, so parallel calls of one account, on any instance, run one after another
/// and cannot spend one balance twice. After a commit the change is delivered to this instance's sockets (the
/// writer's among them, before its answer) and announced to the other instances through NOTIFY, sent apart
/// from the transaction: a NOTIFY inside it would hold the database's one notification lock through the
/// commit's flush, and every account's writes would commit one at a time.
/// </summary>
internal sealed class TreeService : IDisposable
{
    private const int MAX_ATTEMPTS = 5;

    private readonly PgTreeStore _store;
    private readonly ChangeHub _hub;
    private readonly TimeProvider _time;
    private readonly ILogger _logger;
    private readonly StoreWorkers _workers;

    private readonly string _storeKey;

    public TreeService(PgTreeStore store, ChangeHub hub, TimeProvider time, ILogger logger, int parallelTransactions, string storeKey)
    {
        _storeKey = storeKey;
        _store = store;
        _hub = hub;
        _time = time;
        _logger = logger;
        _workers = new StoreWorkers(parallelTransactions);
    }

    public PgTreeStore Store => _store;

    public Task<(string Uid, string Token, bool Created)> SignInAsync(string? token, Func<bool> mayCreate) => OnStore(() => _store.SignIn(token, mayCreate));

    public Task<JsonNode?> ReadAsync(string? uid, DbPath path) => OnStore(() => ClientOperations.Read(uid, path, _store.Read));

    public Task WriteAsync(string? uid, DbPath path, JsonNode? value) => Transact(uid, (t, changed) =>
    {
        ClientOperations.Write(uid, path, value, t);
        changed.Add(path);
        return true;
    });

    public Task<long> IncrementAsync(string? uid, DbPath path, long delta)
    {
        ClientOperations.CheckIncrement(uid, path);
        return Transact(uid, (t, changed) =>
        {
            var result = ClientOperations.Increment(uid, path, delta, t);
            changed.Add(path);
            return result;
        });
    }

    public Task<JsonNode> CallAsync(string? uid, string name, string region, JsonObject argument)
    {
        var caller = ClientOperations.CheckCall(uid, name, region);
        return Transact(caller, (t, changed) => ClientOperations.Call(caller, name, argument, t, changed, new FunctionContext(_time.GetUtcNow(), _storeKey)),
            caller is null ? null : Prefetch(caller, name, argument));
    }

    /// <summary>Sets a value as the backend's operator, past the access rules; listeners everywhere see it.</summary>
    public Task SetAsServerAsync(DbPath path, JsonNode? value)
    {
        var copy = ClientValues.Canonical(value);
        return Transact(null, (t, changed) =>
        {
            t.Write(path, copy);
            changed.Add(path);
            return true;
        });
    }

    public Task<JsonNode?> GetAsServerAsync(DbPath path) => OnStore(() => _store.Read(path));

    /// <summary>Reads a listener's value as last committed, on the store's share of threads.</summary>
    public Task<JsonNode?> ReadCommittedAsync(DbPath path) => OnStore(() => _store.Read(path));

    private async Task<T> Transact<T>(string? account, Func<PgTreeTransaction, List<DbPath>, T> work, DbPath[]? prefetch = null)
    {
        var changed = new List<DbPath>();
        Dictionary<DbPath, string?>? known = null;
        var committed = 0L;
        var result = await OnStore(() =>
        {
            for (var attempt = 1; ; attempt++)
            {
                changed.Clear();
                known = null;
                try
                {
                    using var transaction = _store.Begin();
                    if (account is not null && !transaction.LockAccount(account, prefetch ?? [Balances.Coins(account), Balances.Crystals(account)]))
                        throw new BackendException(BackendErrorCode.Unauthenticated, "The account of this session no longer exists");
                    var value = work(transaction, changed);
                    // What the account's own writes leave is known without reading it back: the lock keeps the
                    // account's other writers out until the commit.
                    foreach (var path in account is null ? [] : changed)
                    {
                        if (transaction.TryGetWritten(path, out var json))
                            (known ??= [])[path] = json;
                    }

                    transaction.Commit();
                    committed = System.Diagnostics.Stopwatch.GetTimestamp();
                    return value;
                }
                catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected && attempt < MAX_ATTEMPTS)
                {
                    _logger.LogDebug("Transaction retried after {State}", e.SqlState);
                }
            }
        }).ConfigureAwait(false);
        if (changed.Count > 0)
        {
            _store.Catalogue.Changed(changed);
            _hub.Announce(changed);
            await _hub.DispatchAsync(changed, known is null ? null : new CommittedValues(known, committed)).ConfigureAwait(false);
        }

        return result;
    }

    public void Dispose() => _workers.Dispose();

    // What a call reads of its account, fetched with its lock in one round trip: the balances, the open games for
    // the game's functions, the owned items for a purchase or a gift, the one receipt a store credit looks for.
    private static DbPath[] Prefetch(string account, string function, JsonObject argument)
    {
        DbPath[] balances = [Balances.Coins(account), Balances.Crystals(account)];
        var server = DbPath.Parse(GameFunctions.SERVER);
        return function switch
        {
            FunctionResults.TRY_START_GAME or FunctionResults.GAME_PAYOUT or FunctionResults.DOUBLE_REWARD => [.. balances, server.Child(GameFunctions.GAMES).Child(account)],
            FunctionResults.ITEM_PURCHASE or FunctionResults.GIVE_ITEM => [.. balances, DbPath.Parse(AccessRules.USERS).Child(account).Child(AccessRules.PURCHASED)],
            FunctionResults.CREDIT_PURCHASE when argument["id"] is JsonObject purchase && Arguments.TryKey(purchase["purchase"], out var id) =>
                [.. balances, server.Child(GameFunctions.STORE_PURCHASES).Child(account).Child(id)],
            _ => balances,
        };
    }

    /// <summary>
    /// Runs blocking store work on the store's own threads, as many at once as there are threads, and turns
    /// every store failure into a <see cref="BackendException"/>.
    /// </summary>
    private async Task<T> OnStore<T>(Func<T> work)
    {
        try
        {
            return await _workers.Run(work).ConfigureAwait(false);
        }
        catch (BackendException)
        {
            throw;
        }
        catch (ArgumentException e)
        {
            throw new BackendException(BackendErrorCode.InvalidArgument, e.Message, e);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException or ObjectDisposedException)
        {
            _logger.LogError(e, "Database operation failed");
            throw new BackendException(BackendErrorCode.Unavailable, "The backend's database cannot be reached", e);
        }
    }
}
