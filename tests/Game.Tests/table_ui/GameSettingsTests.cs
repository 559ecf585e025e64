/*
 * Pins down how the match settings are read from and written to a key-value store as a single JSON
 * string. Each test uses a store in memory, and a second Load on the same store plays the part of
 * the next launch. Load repairs an out-of-range value on its own and keeps the rest, but text it
 * cannot read as settings gives all the defaults. A number of players that the deck cannot deal
 * resets both the players and the deck.
 */
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Settings;

namespace Durak.Game.Tests.TableUi;

public class GameSettingsTests
{
    [Fact]
    public void First_start_gives_the_defaults_and_their_exact_stored_form()
    {
        var store = new MemorySettings();

        var settings = GameSettings.Load(store);

        Assert.True(settings.Transfer);
        Assert.True(settings.ThrowIn);
        Assert.Equal(2, settings.NumberOfPlayers);
        Assert.Equal(DeckType.Medium36, settings.DeckType);
        // Loading writes nothing; the key appears only with Save.
        Assert.False(store.HasKey("game_settings"));
        settings.Save();
        // The comparison is exact, so renaming or reordering a property, or storing the deck as a
        // name instead of its number, breaks it.
        Assert.Equal("""{"Transfer":true,"ThrowIn":true,"NumberOfPlayers":2,"DeckType":1,"TurnTime":30,"SortByRank":false}""", store.GetString("game_settings"));
    }

    [Fact]
    public void Saved_changes_come_back_on_the_next_launch()
    {
        var store = new MemorySettings();
        var settings = GameSettings.Load(store);
        settings.NumberOfPlayers = 4;
        settings.DeckType = DeckType.Full52;
        settings.Transfer = false;
        // Zero is an accepted turn time and must come back as 0, not turn into the default 30.
        settings.TurnTime = 0;
        settings.SortByRank = true;

        settings.Save();
        var reloaded = GameSettings.Load(store);

        Assert.Equal("""{"Transfer":false,"ThrowIn":true,"NumberOfPlayers":4,"DeckType":2,"TurnTime":0,"SortByRank":true}""", store.GetString("game_settings"));
        Assert.False(reloaded.Transfer);
        Assert.True(reloaded.ThrowIn);
        Assert.Equal(4, reloaded.NumberOfPlayers);
        Assert.Equal(DeckType.Full52, reloaded.DeckType);
        Assert.Equal((0, true), (reloaded.TurnTime, reloaded.SortByRank));
    }

    /// <summary>
    /// A value outside the accepted set is replaced by 30, not moved to the nearest one: 45 becomes
    /// 30, not 60.
    /// </summary>
    [Theory]
    [InlineData("""{"TurnTime":15}""", 15)]
    [InlineData("""{"TurnTime":60}""", 60)]
    [InlineData("""{"TurnTime":45}""", 30)]
    [InlineData("""{"TurnTime":-1}""", 30)]
    public void Only_the_offered_turn_times_are_kept(string stored, int expected)
    {
        var store = new MemorySettings();
        store.SetString("game_settings", stored);
        Assert.Equal(expected, GameSettings.Load(store).TurnTime);
    }

    // stored text → expected (Transfer, ThrowIn, players, deck)
    [Theory]
    [InlineData("""{"ThrowIn":false}""", true, false, 2, DeckType.Medium36)]
    [InlineData("""{"NumberOfPlayers":5,"DeckType":2}""", true, true, 5, DeckType.Full52)]
    [InlineData("""{"Transfer":false,"Unknown":17}""", false, true, 2, DeckType.Medium36)]
    [InlineData("not json at all", true, true, 2, DeckType.Medium36)]
    [InlineData("", true, true, 2, DeckType.Medium36)]
    [InlineData("null", true, true, 2, DeckType.Medium36)]
    [InlineData("""{"Transfer":"yes","NumberOfPlayers":3}""", true, true, 2, DeckType.Medium36)]
    [InlineData("""{"Transfer":false,"DeckType":7}""", false, true, 2, DeckType.Medium36)]
    [InlineData("""{"NumberOfPlayers":0,"DeckType":2}""", true, true, 2, DeckType.Full52)]
    [InlineData("""{"NumberOfPlayers":40}""", true, true, 2, DeckType.Medium36)]
    public void Missing_or_unusable_stored_values_fall_back_to_defaults(
        string stored, bool transfer, bool throwIn, int players, DeckType deck)
    {
        var store = new MemorySettings();
        store.SetString("game_settings", stored);

        // One value of the wrong type discards the whole text: with Transfer "yes" the stored 3
        // players are lost too. A number out of range costs only itself: DeckType 7 becomes
        // Medium36 while Transfer stays false.
        var settings = GameSettings.Load(store);

        Assert.Equal((transfer, throwIn, players, deck),
            (settings.Transfer, settings.ThrowIn, settings.NumberOfPlayers, settings.DeckType));
    }
}

public class MatchThatCannotBeDealtTests
{
    /// <summary>
    /// Six cards each: 24 / 6 = 4 and 36 / 6 = 6, while 52 / 6 would allow 8 and is capped at the
    /// six seats.
    /// </summary>
    [Theory]
    [InlineData(DeckType.Short24, 4)]
    [InlineData(DeckType.Medium36, 6)]
    [InlineData(DeckType.Full52, 6)]
    public void A_deck_offers_as_many_players_as_it_deals_six_cards_to_within_the_tables_seats(DeckType deck, int players) =>
        Assert.Equal(players, GameSettings.MaxPlayers(deck));

    /// <summary>
    /// Five players need 30 cards, more than 24, so both values reset; four need exactly 24 and are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("""{"Transfer":false,"ThrowIn":true,"NumberOfPlayers":5,"DeckType":0}""", 2, DeckType.Medium36)]
    [InlineData("""{"Transfer":false,"ThrowIn":true,"NumberOfPlayers":6,"DeckType":0}""", 2, DeckType.Medium36)]
    [InlineData("""{"Transfer":false,"ThrowIn":true,"NumberOfPlayers":4,"DeckType":0}""", 4, DeckType.Short24)]
    [InlineData("""{"Transfer":false,"ThrowIn":true,"NumberOfPlayers":6,"DeckType":1}""", 6, DeckType.Medium36)]
    public void A_stored_combination_the_deck_cannot_deal_falls_back_to_the_defaults_and_the_variants_stay(string stored, int players, DeckType deck)
    {
        var store = new MemorySettings();
        store.SetString(GameSettings.SaveKey, stored);

        var settings = GameSettings.Load(store);

        // Transfer is true by default, so false here proves that the stored variant survived the
        // reset.
        Assert.Equal((players, deck, false), (settings.NumberOfPlayers, settings.DeckType, settings.Transfer));
    }
}
