using System.Collections.Concurrent;
using System.Text;
using Durak.Backend.Rules;
using Durak.Backend.Store;
using Durak.Server.Store;
using Npgsql;

namespace Durak.Server.Hub;

/// <summary>Values a commit left, by path, and when it was known to be committed (stopwatch ticks).</summary>
internal sealed record CommittedValues(IReadOnlyDictionary<DbPath, string?> Values, long Committed);

/// <summary>
/// Who listens where on this instance, and the changes of every instance: this instance's commits are
/// delivered directly, the others' arrive through PostgreSQL's LISTEN/NOTIFY on the changes channel. After the
/// LISTEN connection was lost every listener is read again, as notifications sent meanwhile are gone.
/// </summary>
internal sealed class ChangeHub
{
    // NOTIFY takes under 8000 bytes; a longer list says "anything may have changed".
    private const int MAX_PAYLOAD = 7000;
    private const string EVERYTHING = "*";
    private const string BROAD = "";

    private readonly ConcurrentDictionary<string, ConcurrentDictionary<Session, byte>> _buckets = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Session, byte> _sessions = new();
    private readonly System.Threading.Channels.Channel<IReadOnlyCollection<DbPath>> _announcements =
        System.Threading.Channels.Channel.CreateUnbounded<IReadOnlyCollection<DbPath>>(new() { SingleReader = true });
    private readonly ILogger _logger;

    public ChangeHub(ILogger logger) => _logger = logger;

    /// <summary>This instance's name in its notifications, so it skips its own.</summary>
    public string InstanceId { get; } = Guid.NewGuid().ToString("N");

    public int SessionCount => _sessions.Count;

    public void Add(Session session) => _sessions[session] = 0;

    public void Remove(Session session)
    {
        _sessions.TryRemove(session, out _);
        foreach (var key in session.Buckets)
        {
            if (_buckets.TryGetValue(key, out var bucket))
                bucket.TryRemove(session, out _);
        }
    }

    /// <summary>Files the session under the bucket of a path it listens to, so changes there find it.</summary>
    public void Watch(Session session, DbPath path)
    {
        var key = Bucket(path);
        session.Buckets.Add(key);
        // An account's bucket stays once made: a few bytes a player, and no race with a socket filing itself.
        _buckets.GetOrAdd(key, _ => new())[session] = 0;
    }

    /// <summary>Queues a committed change for the other instances; sent in batches by <see cref="RunAsync"/>.</summary>
    public void Announce(IReadOnlyCollection<DbPath> changed) => _announcements.Writer.TryWrite(changed);

    /// <summary>The notifications for a batch of changes: this instance's name, then one path a line, each under the size NOTIFY takes.</summary>
    public IEnumerable<string> Payloads(IEnumerable<DbPath> changed)
    {
        var text = new StringBuilder(InstanceId);
        foreach (var path in changed.Distinct())
        {
            if (text.Length + path.Text.Length + 1 > MAX_PAYLOAD && text.Length > InstanceId.Length)
            {
                yield return text.ToString();
                text.Clear().Append(InstanceId);
            }

            text.Append('\n').Append(path.Text.Length + 1 > MAX_PAYLOAD - InstanceId.Length ? EVERYTHING : path.Text);
        }

        if (text.Length > InstanceId.Length)
            yield return text.ToString();
    }

    /// <summary>
    /// Sends the queued changes until <paramref name="stopping"/>, all that queued meanwhile in one go. The
    /// notification's own transaction does not wait for its flush: a notification lost with the database is
    /// no loss, as every instance reads all its listeners again when its LISTEN connection comes back.
    /// </summary>
    public async Task RunNotifierAsync(PgTreeStore store, CancellationToken stopping)
    {
        var delay = TimeSpan.FromMilliseconds(200);
        var held = new List<DbPath>();
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await using var connection = await Task.Run(store.OpenListenConnection, stopping).ConfigureAwait(false);
                await using (var quick = new NpgsqlCommand("SET synchronous_commit = off;", connection))
                    await quick.ExecuteNonQueryAsync(stopping).ConfigureAwait(false);
                delay = TimeSpan.FromMilliseconds(200);
                while (true)
                {
                    if (held.Count == 0)
                    {
                        held.AddRange(await _announcements.Reader.ReadAsync(stopping).ConfigureAwait(false));
                        while (_announcements.Reader.TryRead(out var more))
                            held.AddRange(more);
                    }

                    foreach (var payload in Payloads(held))
                    {
                        await using var notify = new NpgsqlCommand("SELECT pg_notify(@channel, @payload);", connection);
                        notify.Parameters.AddWithValue("channel", PgTreeStore.CHANGES_CHANNEL);
                        notify.Parameters.AddWithValue("payload", payload);
                        await notify.ExecuteNonQueryAsync(stopping).ConfigureAwait(false);
                    }

                    held.Clear();
                }
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
            {
                _logger.LogWarning("Change announcements lost their connection: {Error}; retrying in {Delay} ms", e.Message, (int)delay.TotalMilliseconds);
                try
                {
                    await Task.Delay(delay, stopping).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                delay = TimeSpan.FromMilliseconds(Math.Min(5000, delay.TotalMilliseconds * 2));
            }
        }
    }

    /// <summary>
    /// Brings every listener of this instance whose value may have changed up to date; null means all of them.
    /// <paramref name="known"/> holds committed values by path that need no read (the writer's own).
    /// </summary>
    public Task DispatchAsync(IReadOnlyCollection<DbPath>? changed, CommittedValues? known = null)
    {
        var sessions = changed is null || changed.Any(p => Bucket(p) == BROAD)
            ? _sessions.Keys.ToList()
            : changed.Select(Bucket).Distinct(StringComparer.Ordinal)
                .Append(BROAD)
                .SelectMany(b => _buckets.TryGetValue(b, out var bucket) ? bucket.Keys : [])
                .Distinct()
                .ToList();
        if (sessions.Count == 0)
            return Task.CompletedTask;
        return Task.WhenAll(sessions.Select(s => s.RefreshAsync(changed, known)));
    }

    /// <summary>Listens to the other instances' changes until <paramref name="stopping"/>, reconnecting after a loss.</summary>
    public async Task RunAsync(PgTreeStore store, CancellationToken stopping)
    {
        var delay = TimeSpan.FromMilliseconds(200);
        var first = true;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await using var connection = await Task.Run(store.OpenListenConnection, stopping).ConfigureAwait(false);
                connection.Notification += (_, e) => OnNotification(e.Payload, store.Catalogue);
                await using (var listen = new NpgsqlCommand($"LISTEN {PgTreeStore.CHANGES_CHANNEL};", connection))
                    await listen.ExecuteNonQueryAsync(stopping).ConfigureAwait(false);
                // From here on every change of the catalogue reaches this instance: the cache may serve.
                store.Catalogue.Reset(true);
                if (!first)
                {
                    _logger.LogWarning("Change feed reconnected; reading every listener again");
                    await DispatchAsync(null).ConfigureAwait(false);
                }

                first = false;
                delay = TimeSpan.FromMilliseconds(200);
                while (!stopping.IsCancellationRequested)
                    await connection.WaitAsync(stopping).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
            {
                store.Catalogue.Reset(false);
                first = false;
                _logger.LogWarning("Change feed lost: {Error}; retrying in {Delay} ms", e.Message, (int)delay.TotalMilliseconds);
                try
                {
                    await Task.Delay(delay, stopping).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                delay = TimeSpan.FromMilliseconds(Math.Min(5000, delay.TotalMilliseconds * 2));
            }
        }
    }

    private void OnNotification(string payload, CatalogueCache catalogue)
    {
        var lines = payload.Split('\n');
        if (lines[0] == InstanceId)
            return;
        IReadOnlyCollection<DbPath>? changed = null;
        if (!lines.Skip(1).Contains(EVERYTHING))
        {
            var paths = new List<DbPath>();
            foreach (var line in lines.Skip(1))
            {
                try
                {
                    paths.Add(DbPath.Parse(line));
                }
                catch (ArgumentException)
                {
                    _logger.LogWarning("Change notification with a malformed path ignored");
                }
            }

            changed = paths;
        }

        catalogue.Changed(changed);
        _ = DispatchLogged(changed);
    }

    private async Task DispatchLogged(IReadOnlyCollection<DbPath>? changed)
    {
        try
        {
            await DispatchAsync(changed).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _logger.LogError(e, "Delivering another instance's change failed");
        }
    }

    // The account's subtree for paths below "users/<uid>", else the top segment; the root and "users" reach everyone.
    private static string Bucket(DbPath path)
    {
        if (path.Segments.Count == 0 || (path.Segments.Count == 1 && path.Segments[0] == AccessRules.USERS))
            return BROAD;
        if (path.Segments[0] == AccessRules.USERS)
            return AccessRules.USERS + "/" + path.Segments[1];
        return path.Segments[0];
    }
}
