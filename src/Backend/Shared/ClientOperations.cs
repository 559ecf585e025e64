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

    /// <summary>Refuses the increment before any transaction is opened.</summary>
    public static void CheckIncrement(string? uid, DbPath path)
    {
        if (AccessRules.CheckIncrement(uid, path) is { } refusal)
            throw refusal;
    }

    public static long Increment(string? uid, DbPath path, long delta, TreeTransaction transaction)
    {
        CheckIncrement(uid, path);
        // Something other than an integer (an operator's edit) counts as zero, as the functions count it.
        var current = AccessRules.TryGetInteger(transaction.Read(path), out var stored) ? stored : 0;
        if (AccessRules.IncrementProblem(path, current, delta) is { } problem)
            throw problem;
        var result = current + delta;
        transaction.Write(path, JsonValue.Create(result));
        return result;
    }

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
    public static JsonNode Call(string uid, string name, JsonObject argument, TreeTransaction transaction, List<DbPath> changed, int today) =>
        JsonValue.Create(GameFunctions.Run(name, uid, argument, transaction, changed, today));

    /// <summary>The backend's day number for <paramref name="now"/>, for limits that count per day.</summary>
    public static int Day(DateTimeOffset now) => (int)(now.UtcDateTime.Date - DateTime.UnixEpoch).TotalDays;
}
