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
        if (AccessRules.CheckWrite(Uid, path, value) is { } refusal)
            throw refusal;
        _store.Write(path, value);
        Notify([path]);
        return true;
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
            result = GameFunctions.Run(name, uid, argument, transaction, changed);
            transaction.Commit();
        }

        Notify(changed);
        return JsonValue.Create(result);
    }
}
