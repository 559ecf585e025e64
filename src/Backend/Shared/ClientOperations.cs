using System.Text.Json.Nodes;
using Durak.Backend.Functions;
using Durak.Backend.Rules;
using Durak.Backend.Store;

namespace Durak.Backend.Shared;

/// <summary>
/// A client's reads, writes and calls as every backend serves them: the access rules, then the store, inside
/// the transaction the host opened. The host commits and tells the listeners of the changed paths.
/// </summary>
internal static class ClientOperations
{
    public static JsonNode? Read(string? uid, DbPath path, Func<DbPath, JsonNode?> read)
    {
        if (AccessRules.CheckRead(uid, path) is { } refusal)
            throw refusal;
        return read(path);
    }

    public static void Write(string? uid, DbPath path, JsonNode? value, TreeTransaction transaction)
    {
        if (AccessRules.CheckWrite(uid, path, value, transaction.Read) is { } refusal)
            throw refusal;
        transaction.Write(path, value);
    }

    /// <summary>Refuses the increment before any transaction is opened: no client adds to a node.</summary>
    public static void CheckIncrement(string? uid, DbPath path) => throw AccessRules.CheckIncrement(uid, path);

    public static long Increment(string? uid, DbPath path, long delta, TreeTransaction transaction) => throw AccessRules.CheckIncrement(uid, path);

    /// <summary>The caller's account for a call of <paramref name="name"/>, or the refusal, before any transaction is opened.</summary>
    public static string CheckCall(string? uid, string name, string region)
    {
        if (region != FunctionResults.REGION)
            throw new BackendException(BackendErrorCode.Unavailable, $"No functions are served in region '{region}'");
        if (!GameFunctions.Exists(name))
            throw new BackendException(BackendErrorCode.Unavailable, $"No function named '{name}' in region '{region}'");
        return uid ?? throw new BackendException(BackendErrorCode.Unauthenticated, $"Function '{name}' needs a signed-in user");
    }

    /// <summary>Runs a function; the paths it wrote are added to <paramref name="changed"/>.</summary>
    public static JsonNode Call(string uid, string name, JsonObject argument, TreeTransaction transaction, List<DbPath> changed, FunctionContext context) =>
        GameFunctions.Run(name, uid, argument, transaction, changed, context);
}
