namespace Durak.Online;

/// <summary>
/// The table socket's own requests and answers, JSON objects with an "op", beside the table's messages (which
/// have a "type"). A client signs in with the token of its account, then asks for a table (quick match, a
/// private table, a code) anywhere; the answer names the instance hosting the table, where it sits down.
/// </summary>
public static class TableLobby
{
    public const string PATH = "/v1/table";

    public const string OP = "op";
    public const string SIGN_IN = "signIn";
    public const string SIGNED_IN = "signedIn";
    public const string QUICK_MATCH = "quickMatch";
    public const string QUEUED = "queued";
    public const string CANCEL = "cancel";
    public const string CREATE_PRIVATE = "createPrivate";
    public const string CREATED = "created";
    public const string JOIN = "join";
    public const string MATCHED = "matched";
    public const string SIT = "sit";
    public const string SEATED = "seated";
    public const string WAITING = "waiting";
    public const string START = "start";
    public const string ENDED = "ended";
    public const string VOID = "void";
    public const string REFUSED = "refused";

    public const string TOKEN = "token";
    public const string UID = "uid";
    public const string LEAGUE = "league";
    public const string PLAYERS = "players";
    public const string DECK = "deck";
    public const string TRANSFER = "transfer";
    public const string THROW_IN = "throwIn";
    public const string TABLE = "table";
    public const string ADDRESS = "address";
    public const string CODE = "code";
    public const string SEAT = "seat";
    public const string SEATED_COUNT = "seated";
    public const string BET = "bet";
    public const string PAYOUT = "payout";
    public const string REASON = "reason";

    /// <summary>Reasons of a refusal.</summary>
    public const string NOT_ENOUGH_COINS = "NotEnoughCoins";
    public const string NO_SUCH_TABLE = "NoSuchTable";
    public const string TABLE_FULL = "TableFull";
    public const string NOT_SIGNED_IN = "NotSignedIn";
    public const string INVALID = "Invalid";
    public const string TOO_FEW = "TooFew";
    public const string UNAVAILABLE = "Unavailable";
    public const string TOO_MANY = "TooManyRequests";

    /// <summary>Letters of a private table's code: no 0/O, 1/I to tell apart when read out.</summary>
    public const string CODE_ALPHABET = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    public const int CODE_LENGTH = 6;
}
