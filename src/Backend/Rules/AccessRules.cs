using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Durak.Backend.Store;

namespace Durak.Backend.Rules;

/// <summary>
/// What a client may read and write, as the hosted backend enforces it. A signed-in user reads its own
/// subtree, the configuration and the catalogue; it writes only its profile strings, one leaf at a time.
/// Balances and "purchased" are read-only to it: they change only through the functions, which compute and
/// bound every amount on the backend.
/// </summary>
internal static class AccessRules
{
    public const string USERS = "users";
    public const string CONFIG = "config";
    public const string SHOP_DATA = "shop_data";
    public const string COINS = "coins";
    public const string HARD_CURRENCY = "hard_currency";
    public const string NAME = "name";
    public const string AVATAR = "avatar";
    public const string PURCHASED = "purchased";
    public const int MAX_TEXT_LENGTH = 64;

    // Room for surrounding spaces, which do not count towards a name's length.
    private const int MAX_RAW_TEXT_LENGTH = 4 * MAX_TEXT_LENGTH;

    private static readonly Dictionary<string, LeafKind> _writableLeaves = new(StringComparer.Ordinal)
    {
        [NAME] = LeafKind.Name,
        [AVATAR] = LeafKind.Avatar,
    };

    private enum LeafKind
    {
        Name,
        Avatar,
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

    /// <summary>
    /// Null when <paramref name="uid"/> may set <paramref name="path"/> to <paramref name="value"/>, else the refusal.
    /// <paramref name="read"/> reads the store, for rules that depend on what the account owns.
    /// </summary>
    public static BackendException? CheckWrite(string? uid, DbPath path, JsonNode? value, Func<DbPath, JsonNode?> read)
    {
        if (OwnLeaf(uid, path) is { } refusal)
            return refusal;

        return _writableLeaves[path.Segments[2]] switch
        {
            LeafKind.Name => NameProblem(path, value),
            _ => AvatarProblem(uid!, path, value, read),
        };
    }

    /// <summary>
    /// The refusal of an increment: no client adds to any node, balances included, whose changes are the
    /// functions' alone.
    /// </summary>
    public static BackendException CheckIncrement(string? uid, DbPath path)
    {
        if (path.Segments.Count > 0 && path.Segments[0] == USERS && uid is null)
            return Unauthenticated(path);
        return Denied($"adding to '{path}' is not allowed: balances change only through the functions");
    }

    /// <summary>A JSON integer as written: no fraction, no exponent, no "-0", within 64 bits.</summary>
    public static bool TryGetInteger(JsonNode? value, out long result)
    {
        result = 0;
        if (value is not JsonValue leaf || leaf.GetValueKind() != JsonValueKind.Number)
            return false;
        var text = leaf.ToJsonString();
        return text != "-0" && text.Length > 0 && text.Skip(text[0] == '-' ? 1 : 0).All(char.IsAsciiDigit)
            && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result);
    }

    /// <summary>Why <paramref name="name"/> cannot be a display name, or null when it can.</summary>
    public static string? NameTextProblem(string name)
    {
        if (name.Length > MAX_RAW_TEXT_LENGTH)
            return $"longer than {MAX_TEXT_LENGTH} characters";
        var length = 0;
        for (var i = 0; i < name.Length; i++)
        {
            var c = name[i];
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
            {
                i++;
                continue;
            }

            if (char.IsSurrogate(c))
                return "a lone surrogate";
            if (char.IsControl(c))
                return $"control character U+{(int)c:X4}";
            if (IsBidiControl(c))
                return $"bidirectional control U+{(int)c:X4}";
        }

        var visible = false;
        foreach (var rune in name.Trim().EnumerateRunes())
        {
            length++;
            visible |= IsVisible(rune);
        }

        if (length > MAX_TEXT_LENGTH)
            return $"longer than {MAX_TEXT_LENGTH} characters";
        return visible || name.Length == 0 ? null : "no visible character";
    }

    // Joiners, variation selectors, other format characters, combining marks alone and spaces show nothing.
    private static bool IsVisible(System.Text.Rune rune)
    {
        if (System.Text.Rune.IsWhiteSpace(rune))
            return false;
        return System.Text.Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.Format or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.Control or UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse or UnicodeCategory.SpaceSeparator => false,
            _ => rune.Value is not (0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800),
        };
    }

    // Marks and overrides that turn the surrounding text around: a name could make a seat's winnings read backwards.
    private static bool IsBidiControl(char c) => c is '\u061C' or '\u200E' or '\u200F' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');

    private static BackendException? OwnLeaf(string? uid, DbPath path)
    {
        if (path.Segments.Count > 0 && path.Segments[0] == USERS && uid is null)
            return Unauthenticated(path);
        if (path.Segments.Count != 3 || path.Segments[0] != USERS || path.Segments[1] != uid
            || !_writableLeaves.ContainsKey(path.Segments[2]))
            return Denied($"writing '{path}' is not allowed");
        return null;
    }

    private static BackendException? NameProblem(DbPath path, JsonNode? value)
    {
        if (value is not JsonValue leaf || leaf.GetValueKind() != JsonValueKind.String)
            return Denied($"'{path}' takes a string, not {Describe(value)}");
        return NameTextProblem(leaf.GetValue<string>()) is { } problem ? Denied($"'{path}' refuses a name with {problem}") : null;
    }

    private static BackendException? AvatarProblem(string uid, DbPath path, JsonNode? value, Func<DbPath, JsonNode?> read)
    {
        if (value is not JsonValue leaf || leaf.GetValueKind() != JsonValueKind.String)
            return Denied($"'{path}' takes an avatar key, not {Describe(value)}");
        var key = leaf.GetValue<string>();
        if (key.Length == 0)
            return null;
        if (DbPath.KeyProblem(key) is null)
        {
            if (read(DbPath.Parse(SHOP_DATA).Child("free").Child(key)) is JsonObject free && IsAvatarType(free["Type"]))
                return null;
            if (read(DbPath.Parse(USERS).Child(uid).Child(PURCHASED).Child("Avatar").Child(key)) is not null)
                return null;
        }

        return Denied($"'{path}' takes a free avatar or one the account owns, not {Describe(value)}");
    }

    private static bool IsAvatarType(JsonNode? type) =>
        type is JsonValue value && (value.ToJsonString() == "0" || (value.GetValueKind() == JsonValueKind.String && value.GetValue<string>() == "Avatar"));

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
