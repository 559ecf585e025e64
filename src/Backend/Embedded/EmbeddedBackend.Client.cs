using System.Text.Json.Nodes;
using Durak.Backend.Functions;
using Durak.Backend.Rules;
using Durak.Backend.Store;

namespace Durak.Backend.Embedded;

public sealed partial class EmbeddedBackend
{
    // These run on the operation queue.

    internal DataSnapshot ReadForClient(DbPath path)
    {
        if (AccessRules.CheckRead(Uid, path) is { } refusal)
            throw refusal;
        var json = ReadJson(path);
        return new DataSnapshot(path.Text, json is null ? null : JsonNode.Parse(json));
    }

    internal bool WriteForClient(DbPath path, JsonNode? value)
    {
        using (var transaction = _store.Begin())
        {
            if (AccessRules.CheckWrite(Uid, path, value, transaction.Read) is { } refusal)
                throw refusal;
            transaction.Write(path, value);
            transaction.Commit();
        }

        Committed([path]);
        return true;
    }

    internal long IncrementForClient(DbPath path, long delta)
    {
        if (AccessRules.CheckIncrement(Uid, path) is { } refusal)
            throw refusal;
        long result;
        using (var transaction = _store.Begin())
        {
            // Something other than an integer (an operator's edit) counts as zero, as the functions count it.
            var current = AccessRules.TryGetInteger(transaction.Read(path), out var stored) ? stored : 0;
            if (AccessRules.IncrementProblem(path, current, delta) is { } problem)
                throw problem;
            result = current + delta;
            transaction.Write(path, JsonValue.Create(result));
            transaction.Commit();
        }

        Committed([path]);
        return result;
    }

    internal JsonNode? CallForClient(string name, string region, JsonObject argument)
    {
        if (region != FunctionResults.REGION)
            throw new BackendException(BackendErrorCode.Unavailable, $"No functions are served in region '{region}'");
        if (!GameFunctions.Exists(name))
            throw new BackendException(BackendErrorCode.Unavailable, $"No function named '{name}' in region '{region}'");
        var uid = Uid ?? throw new BackendException(BackendErrorCode.Unauthenticated, $"Function '{name}' needs a signed-in user");

        var changed = new List<DbPath>();
        string result;
        using (var transaction = _store.Begin())
        {
            result = GameFunctions.Run(name, uid, argument, transaction, changed, Today());
            transaction.Commit();
        }

        Committed(changed);
        return JsonValue.Create(result);
    }
}
