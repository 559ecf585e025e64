/*
 * Carries out a client's reads, writes, increments and function calls under the signed-in user's
 * id. Each change commits its own transaction first and only then goes to Committed, which tells
 * the listeners and schedules the checkpoint. An exception before the commit skips both.
 */
using System.Text.Json.Nodes;
using Durak.Backend.Shared;
using Durak.Backend.Store;

namespace Durak.Backend.Embedded;

public sealed partial class EmbeddedBackend
{
    // These run on the operation queue.

    internal DataSnapshot ReadForClient(DbPath path)
    {
        // Going through ReadJson lets ".info/connected" be answered from the offline flag instead
        // of the store.
        var value = ClientOperations.Read(Uid, path, p => ReadJson(p) is { } json ? JsonNode.Parse(json) : null);
        return new DataSnapshot(path.Text, value);
    }

    internal bool WriteForClient(DbPath path, JsonNode? value)
    {
        using (var transaction = _store.Begin())
        {
            ClientOperations.Write(Uid, path, value, transaction);
            transaction.Commit();
        }

        // Runs after the transaction is disposed, because listeners are given values read afresh
        // from the store.
        Committed([path]);
        return true;
    }

    internal long IncrementForClient(DbPath path, long delta)
    {
        ClientOperations.CheckIncrement(Uid, path);
        long result;
        using (var transaction = _store.Begin())
        {
            result = ClientOperations.Increment(Uid, path, delta, transaction);
            transaction.Commit();
        }

        Committed([path]);
        return result;
    }

    internal JsonNode? CallForClient(string name, string region, JsonObject argument)
    {
        var uid = ClientOperations.CheckCall(Uid, name, region);
        var changed = new List<DbPath>();
        JsonNode result;
        using (var transaction = _store.Begin())
        {
            result = ClientOperations.Call(uid, name, argument, transaction, changed, Context());
            transaction.Commit();
        }

        // If the list is still empty, no listener is told and no checkpoint is scheduled.
        Committed(changed);
        return result;
    }
}
