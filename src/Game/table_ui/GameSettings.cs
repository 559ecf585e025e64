using System.Text.Json;
using Durak.Engine.Settings;
using Durak.Game.ServerData;

namespace BaseDurak.UI;

/// <summary>The match options the human picks before a game; one instance for the whole app.</summary>
public sealed class GameSettings
{
    private static readonly string _saveKey = "game_settings";

    public bool Transfer = true;
    public bool ThrowIn = true;
    public int NumberOfPlayers = 2;
    public DeckType DeckType = DeckType.Medium36;

    /// <summary>Seconds a seat has for its move against computer opponents; 0 turns the timer off.</summary>
    public int TurnTime = Constants.TimeToTurn;

    /// <summary>The human's hand by value (low to high, trumps among them) instead of by suit with trumps last.</summary>
    public bool SortByRank;

    /// <summary>The turn times the options offer, 0 for none.</summary>
    public static readonly int[] TurnTimes = [15, 30, 60, 0];

    // The store the record came from, so Save needs no argument.
    private IStoredSettings? _store;

    public static string SaveKey => _saveKey;

    /// <summary>The most seats the table has.</summary>
    public const int MAX_SEATS = 6;

    /// <summary>The most players the deck can deal a full hand of six to, within the table's seats (24 cards: 4).</summary>
    public static int MaxPlayers(DeckType deckType) =>
        Math.Min(MAX_SEATS, deckType switch { DeckType.Short24 => 24, DeckType.Full52 => 52, _ => 36 } / Constants.MaxCardsInHand);

    /// <summary>Reads the stored options; anything missing or unreadable keeps its default.</summary>
    public static GameSettings Load(IStoredSettings store)
    {
        var defaults = new GameSettings();
        var text = store.GetString(_saveKey, defaults.ToJson());
        var settings = Parse(text) ?? defaults;
        settings.Sanitize();
        settings._store = store;
        return settings;
    }

    public void Save()
    {
        if (_store is null)
            throw new InvalidOperationException("These game settings were not loaded from a store; use Save(store).");
        Save(_store);
    }

    public void Save(IStoredSettings store)
    {
        _store = store;
        store.SetString(_saveKey, ToJson());
    }

    public string ToJson() => JsonSerializer.Serialize(this, StoredJson.Default.GameSettings);

    private static GameSettings? Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize(text, StoredJson.Default.GameSettings);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    // A hand-edited or stale file must not leave the game unable to start: the room refuses
    // an unknown deck type, and the table has seats for two to six players only.
    private void Sanitize()
    {
        if (!Enum.IsDefined(DeckType))
            DeckType = DeckType.Medium36;
        if (NumberOfPlayers is < 2 or > MAX_SEATS)
            NumberOfPlayers = 2;
        if (!TurnTimes.Contains(TurnTime))
            TurnTime = Constants.TimeToTurn;
        // A deck too short for the first deal: the options fall back to the defaults' table.
        if (NumberOfPlayers > MaxPlayers(DeckType))
        {
            var defaults = new GameSettings();
            NumberOfPlayers = defaults.NumberOfPlayers;
            DeckType = defaults.DeckType;
        }
    }
}
