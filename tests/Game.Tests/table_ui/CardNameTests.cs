/*
 * Checks how file names become cards and back, first on single names and then on the card pictures
 * in the resources folder. GetCardByName always gives a card, falling back to a default suit or
 * value, so the folder tests also compare the text and use TryGetCardByName. The last test builds
 * a CardSpritesStorage from the same folder and compares its faces with a full deck.
 */
using BaseDurak;
using BaseDurak.UI;

namespace Durak.Game.Tests.TableUi;

public class CardNameTests
{
    /// <summary>
    /// Suit and value are found in either order, in any letter case and with any separator or none,
    /// as in "kingdiamonds". The empty name takes both fallbacks.
    /// </summary>
    [Theory]
    [InlineData("2_of_clubs", CardSuit.Club, CardValue.Two)]
    [InlineData("10_of_hearts", CardSuit.Heart, CardValue.Ten)]
    [InlineData("9_of_spades", CardSuit.Spade, CardValue.Nine)]
    [InlineData("queen_of_spades", CardSuit.Spade, CardValue.Queen)]
    [InlineData("Diamond_Ace", CardSuit.Diamond, CardValue.Ace)]
    [InlineData("JACK-HEARTS", CardSuit.Heart, CardValue.Jack)]
    [InlineData("kingdiamonds", CardSuit.Diamond, CardValue.King)]
    // No suit word: a Club; no value text: an Ace.
    [InlineData("7_of_stars", CardSuit.Club, CardValue.Seven)]
    [InlineData("joker_of_hearts", CardSuit.Heart, CardValue.Ace)]
    [InlineData("", CardSuit.Club, CardValue.Ace)]
    public void A_name_gives_the_first_suit_word_and_value_text_it_holds(string name, CardSuit suit, CardValue value)
    {
        Assert.Equal(new Card(suit, value), CardSpritesStorage.GetCardByName(name));
    }

    [Theory]
    [InlineData(CardValue.Two, "2")]
    [InlineData(CardValue.Ten, "10")]
    [InlineData(CardValue.Jack, "jack")]
    [InlineData(CardValue.King, "king")]
    [InlineData(CardValue.Ace, "ace")]
    public void Value_texts(CardValue value, string text) => Assert.Equal(text, CardSpritesStorage.ConvertValueToString(value));

    [Fact]
    public void Every_shipped_face_names_a_distinct_card_of_the_full_deck()
    {
        var folder = Path.Combine(RepoPaths.Resources, "Images", "Cards", "Standart");
        var names = Directory.GetFiles(folder, "*.png").Select(Path.GetFileNameWithoutExtension).OfType<string>().ToList();

        var faces = names.Where(n => !n.Contains("back", StringComparison.Ordinal)).ToList();
        // The set drops equal cards, so 52 cards from 52 names means that no two names give the
        // same card.
        var cards = faces.Select(CardSpritesStorage.GetCardByName).ToHashSet();

        Assert.Equal(52, faces.Count);
        Assert.Equal(52, cards.Count);
        foreach (var name in faces)
        {
            var card = CardSpritesStorage.GetCardByName(name);
            // The name must spell the parsed card, so a wrong parse cannot hide behind a duplicate-free set.
            Assert.Contains(CardSpritesStorage.ConvertValueToString(card.Value), name, StringComparison.Ordinal);
            // The suit's name is singular, so "heart" is looked for inside "10_of_hearts".
            Assert.Contains(card.Suit.ToString().ToLowerInvariant(), name, StringComparison.Ordinal);
            Assert.True(CardSpritesStorage.TryGetCardByName(name, out _), name);
        }

        // Shows that the filter on "back" above really had something to leave out.
        Assert.Contains(names, n => n.Contains("back", StringComparison.Ordinal));
    }
}

/// <summary>
/// Loads the picture folder through the asset store with a fake texture loader, so names and
/// mapping are tested without decoding images.
/// </summary>
public class ShippedCardPicturesTests
{
    [Fact]
    public void The_shipped_card_folder_gives_every_face_once_and_the_backs()
    {
        using var loop = new Durak.Engine.Timing.VirtualLoop();
        var scene = new Durak.Engine.Scenes.Scene(loop.Loop);
        var assets = new Durak.Engine.Assets.AssetStore(RepoPaths.Resources, new Durak.Engine.Rendering.FakeTextureLoader());
        // The storage is given only the assets and the scene, so the blank card has to be
        // registered before it is built.
        BlankCard.Register(assets, null);

        var storage = new CardSpritesStorage(assets, scene);

        // Compared as sets, because the order of the faces does not matter; for the backs below it
        // does.
        Assert.Equal(DeckBuilder.CreateDeck(DeckType.Full52).Cards.ToHashSet(), storage.Faces.Keys.ToHashSet());
        foreach (var (card, sprite) in storage.Faces)
            Assert.Equal($"{CardSpritesStorage.ConvertValueToString(card.Value)}_of_{card.Suit.ToString().ToLowerInvariant()}s", sprite.Name);
        Assert.Equal(new[] { "back_classic", "back_navy" }, storage.Backs.Select(b => b.Name));
        var queen = storage.CreateNewCard(new Card(CardSuit.Spade, CardValue.Queen), false, scene.CreateRoot("Parent"));
        Assert.Equal("queen_of_spades", queen.Renderer!.Sprite!.Name);
    }
}
