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
        Assert.False(store.HasKey("game_settings"));
        settings.Save();
        Assert.Equal("""{"Transfer":true,"ThrowIn":true,"NumberOfPlayers":2,"DeckType":1}""", store.GetString("game_settings"));
    }

    [Fact]
    public void Saved_changes_come_back_on_the_next_launch()
    {
        var store = new MemorySettings();
        var settings = GameSettings.Load(store);
        settings.NumberOfPlayers = 4;
        settings.DeckType = DeckType.Full52;
        settings.Transfer = false;

        settings.Save();
        var reloaded = GameSettings.Load(store);

        Assert.Equal("""{"Transfer":false,"ThrowIn":true,"NumberOfPlayers":4,"DeckType":2}""", store.GetString("game_settings"));
        Assert.False(reloaded.Transfer);
        Assert.True(reloaded.ThrowIn);
        Assert.Equal(4, reloaded.NumberOfPlayers);
        Assert.Equal(DeckType.Full52, reloaded.DeckType);
    }

    // stored text → expected (Transfer, ThrowIn, players, deck)
    [Theory]
    [InlineData("""{"ThrowIn":false}""", true, false, 2, DeckType.Medium36)]
    [InlineData("""{"NumberOfPlayers":5,"DeckType":0}""", true, true, 5, DeckType.Short24)]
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

        var settings = GameSettings.Load(store);

        Assert.Equal((transfer, throwIn, players, deck),
            (settings.Transfer, settings.ThrowIn, settings.NumberOfPlayers, settings.DeckType));
    }
}
