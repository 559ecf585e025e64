using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend.Store;

namespace Durak.Backend.Rules;

/// <summary>
/// What a client may read and write, as the hosted backend enforces it. A signed-in user reads its own
/// subtree, the configuration and the catalogue; it writes only its balances and profile strings, one leaf
/// at a time. Everything else, "purchased" included, is left to the functions.
/// </summary>
internal static class AccessRules
{
    public const string USERS = "users";
    public const string CONFIG = "config";
    public const string SHOP_DATA = "shop_data";
    public const int MAX_TEXT_LENGTH = 64;

    private static readonly Dictionary<string, LeafKind> _writableLeaves = new(StringComparer.Ordinal)
    {
        ["coins"] = LeafKind.Integer,
        ["hard_currency"] = LeafKind.Integer,
        ["name"] = LeafKind.Text,
        ["avatar"] = LeafKind.Text,
    };

    private enum LeafKind
    {
        Integer,
        Text,
    }

    /// <summary>Null when <paramref name="uid"/> may read <paramref name="path"/>, else the refusal.</summary>
    public static BackendException? CheckRead(string? uid, DbPath path)
    {
        if (path.IsInfo)
            return null;
        if (path.Segments.Count > 0 && path.Segments[0] is CONFIG or SHOP_DATA)
            return null;
        if (path.Segments.Count >= 2 && path.Segments[0] == USERS)
        {
            if (uid is null)
                return Unauthenticated(path);
            if (path.Segments[1] == uid)
                return null;
        }

        return Denied($"reading '{path}' is not allowed");
    }

    /// <summary>Null when <paramref name="uid"/> may set <paramref name="path"/> to <paramref name="value"/>, else the refusal.</summary>
    public static BackendException? CheckWrite(string? uid, DbPath path, JsonNode? value)
    {
        if (path.Segments.Count > 0 && path.Segments[0] == USERS && uid is null)
            return Unauthenticated(path);
        if (path.Segments.Count != 3 || path.Segments[0] != USERS || path.Segments[1] != uid
            || !_writableLeaves.TryGetValue(path.Segments[2], out var kind))
            return Denied($"writing '{path}' is not allowed");

        return kind switch
        {
            LeafKind.Integer when !IsInteger(value) => Denied($"'{path}' takes an integer, not {Describe(value)}"),
            LeafKind.Text when !IsText(value) => Denied($"'{path}' takes a string of at most {MAX_TEXT_LENGTH} characters, not {Describe(value)}"),
            _ => null,
        };
    }

    public static bool TryGetInteger(JsonNode? value, out long result)
    {
        result = 0;
        return value is JsonValue leaf && leaf.GetValueKind() == JsonValueKind.Number
            && long.TryParse(leaf.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }

    private static bool IsInteger(JsonNode? value) => TryGetInteger(value, out _);

    private static bool IsText(JsonNode? value) =>
        value is JsonValue leaf && leaf.GetValueKind() == JsonValueKind.String
        && leaf.GetValue<string>().Length <= MAX_TEXT_LENGTH;

    private static string Describe(JsonNode? value)
    {
        if (value is null)
            return "null";
        var text = value.ToJsonString();
        return text.Length <= 40 ? text : text[..40] + "…";
    }

    private static BackendException Denied(string message) =>
        new(BackendErrorCode.PermissionDenied, "Permission denied: " + message);

    private static BackendException Unauthenticated(DbPath path) =>
        new(BackendErrorCode.Unauthenticated, $"Permission denied: '{path}' needs a signed-in user");
}
