/*
 * Exercises pieces of the card table's interface without a running game: the stock with its trump
 * card, the lookup from cards to sprites, the look of a single card, and the toggle groups for
 * deck size and player count. The stock and card tests take their scene, loop and sprite storage
 * from a ViewFixture, while the toggle test builds a bare scene. For the stock the order of calls
 * counts: the count is set before the trump, since a trump set on an empty stock puts out no card,
 * and Settle lets movement finish before places are read.
 */
using BaseDurak;
using BaseDurak.UI;
using Durak.Engine.Rendering;
using Durak.Engine.UI;
using static Durak.Game.Tests.TableUi.HandViewTests;

namespace Durak.Game.Tests.TableUi;

public class DeckViewTests
{
    /// <summary>
    /// Its suit matches the trump suit given to the fixtures below, which is the suit whose icon
    /// lights when the stock runs out.
    /// </summary>
    private static readonly Card TrumpCard = new(CardSuit.Diamond, CardValue.Seven);

    // count → back shown, label shown, trump card shown, suit icon shown
    [Theory]
    [InlineData(24, true, true, true, false)]
    [InlineData(2, true, true, true, false)]
    [InlineData(1, false, true, true, false)]
    [InlineData(0, false, false, false, true)]
    public void What_the_stock_shows_for_a_count(int count, bool back, bool label, bool trump, bool icon)
    {
        using var f = new ViewFixture(trump: CardSuit.Diamond);
        // Every row starts from a full stock with the trump laid out, so what is checked is the
        // change down to the row's count. Starting at 0 would leave no trump card to hide.
        f.Deck.SetCount(24);
        f.Loop.RunFrame();
        f.Deck.SetTrump(TrumpCard);
        f.Settle();

        f.Deck.SetCount(count);

        Assert.Equal(count, f.Deck.Count);
        Assert.Equal(back, f.Deck.Back!.Object.ActiveSelf);
        Assert.Equal(label, f.Deck.CountText!.Object.ActiveSelf);
        // The text follows the count even while the label is hidden: at 0 it reads "0" on an
        // inactive object.
        Assert.Equal(count.ToString(System.Globalization.CultureInfo.InvariantCulture), f.Deck.CountText.Content);
        // A missing trump card and a hidden one both count as not shown.
        Assert.Equal(trump, f.Deck.Trump is { } t && t.Object.ActiveInHierarchy);
        // Diamond is the fourth entry, index 3. At count 0 only that icon is on; at 24, 2 and 1
        // all four are off, because the trump card itself shows the suit.
        Assert.Equal(icon ? new[] { false, false, false, true } : new[] { false, false, false, false },
            f.Suit.Suits.Select(s => s!.ActiveSelf));
    }

    [Fact]
    public void Dealing_down_to_the_last_card_sends_the_trump_from_its_place()
    {
        using var f = new ViewFixture(trump: CardSuit.Diamond);
        // Three cards are two face-down ones and the trump, so the draws below pass through each
        // state: 3 to 2, 2 to 1 and 1 to 0.
        f.Deck.SetCount(3);
        f.Loop.RunFrame();
        f.Deck.SetTrump(TrumpCard);
        f.Settle();
        var trump = f.Deck.Trump!;
        // Place and angle are recorded now because the trump card leaves the deck with the last
        // draw.
        var trumpPosition = trump.Object.Position;
        var trumpAngles = trump.Object.EulerAnglesWorld;
        Assert.Equal(90f, trumpAngles.Z, 2);

        var first = f.Deck.Draw(new Card(CardSuit.Club, CardValue.Nine));
        Assert.True(first.FaceDown);
        Assert.True(f.Deck.Back!.Object.ActiveSelf);
        // This draw leaves only the trump, so the back disappears, yet the drawn card still starts
        // from the deck's position.
        var second = f.Deck.Draw(new Card(CardSuit.Club, CardValue.Ten));
        Assert.True(second.FaceDown);
        Assert.False(f.Deck.Back.Object.ActiveSelf);
        AssertNear(f.Deck.Object.Position, second.Object.Position);

        // The last card is the trump itself: it starts face up where the trump lay, with the same
        // quarter turn, and the deck then has no trump card or label and shows the suit icon.
        var last = f.Deck.Draw(TrumpCard);

        Assert.False(last.FaceDown);
        Assert.Equal(TrumpCard, last.Value);
        AssertNear(trumpPosition, last.Object.Position);
        Assert.Equal(90f, last.Object.EulerAnglesWorld.Z, 2);
        Assert.Null(f.Deck.Trump);
        Assert.False(f.Deck.CountText!.Object.ActiveSelf);
        Assert.True(f.Suit.Suits[(int)CardSuit.Diamond]!.ActiveSelf);
    }

    [Fact]
    public void An_empty_stock_turns_no_trump_and_the_next_game_gets_a_fresh_one()
    {
        using var f = new ViewFixture(trump: CardSuit.Diamond);
        f.Deck.SetCount(0);
        f.Loop.RunFrame();
        f.Deck.SetTrump(TrumpCard);
        Assert.Null(f.Deck.Trump);

        // The refused trump is not remembered for later: once there are cards, SetTrump is called
        // again to put one out.
        f.Deck.SetCount(12);
        f.Deck.SetTrump(TrumpCard);
        f.Settle();
        var old = f.Deck.Trump!;
        Assert.Same(old.Object.Parent, f.Deck.Object.Find("TrumpPoint"));

        // Hiding the table throws the trump card away.
        f.Deck.Object.SetActive(false);
        f.Deck.Object.SetActive(true);
        Assert.True(old.IsDestroyed);
        // The back belongs to the deck and survives hiding; only the trump card is made anew for
        // each game.
        Assert.False(f.Deck.Back!.IsDestroyed);

        // The next game repeats the whole setup, and must show a new card object with the new
        // value instead of the destroyed one.
        f.Deck.SetCount(12);
        f.Deck.SetTrump(new Card(CardSuit.Spade, CardValue.King));
        f.Settle();
        Assert.NotSame(old, f.Deck.Trump);
        Assert.Equal(new Card(CardSuit.Spade, CardValue.King), f.Deck.Trump!.Value);
        Assert.False(f.Deck.Trump.FaceDown);
    }
}

public class CardSpritesStorageTests
{
    [Fact]
    public void Faces_are_found_by_name_backs_kept_in_order_and_bad_names_skipped()
    {
        using var f = new ViewFixture();
        var texture = new FakeTexture(320, 460);
        // Each name breaks the rank_of_suit pattern in its own way: no suit, an unknown suit, a
        // trailing suffix, or the words in another form.
        var extra = new[]
        {
            new Sprite(texture, "joker"), new Sprite(texture, "ace_of_stars"), new Sprite(texture, "ace_of_hearts_copy"),
            new Sprite(texture, "diamond ace"),
        };
        var sprites = ViewFixture.ShippedSprites().ToList();

        var storage = new CardSpritesStorage(f.Scene, sprites.Concat(extra), BlankCard.Create(null));

        // 4 suits times 13 values make 52, so none of the four extra sprites was taken for a face.
        Assert.Equal(52, storage.Faces.Count);
        // Backs keep the order in which they were passed in, and GetCardBack without an argument
        // gives the first of them.
        Assert.Equal(new[] { "back_classic", "back_navy" }, storage.Backs.Select(b => b.Name));
        Assert.Equal("back_classic", storage.GetCardBack()!.Name);
        Assert.Equal("ace_of_hearts", storage.GetCardSprite(new Card(CardSuit.Heart, CardValue.Ace))!.Name);
        Assert.Equal("ace_of_diamonds", storage.GetCardSprite(new Card(CardSuit.Diamond, CardValue.Ace))!.Name);
        Assert.Equal("10_of_spades", storage.GetCardSprite(new Card(CardSuit.Spade, CardValue.Ten))!.Name);
    }

    [Fact]
    public void A_new_card_shows_its_back_or_its_face_under_its_parent()
    {
        using var f = new ViewFixture();
        var parent = f.Scene.Find("Table")!;
        var queen = new Card(CardSuit.Heart, CardValue.Queen);

        // The second argument asks for a face-down card. The value is set either way, so
        // SetToFront can later find the right face.
        var down = f.Storage.CreateNewCard(queen, true, parent);
        var up = f.Storage.CreateNewCard(new Card(CardSuit.Club, CardValue.Two), false, parent);

        Assert.Same(parent, down.Object.Parent);
        Assert.True(down.FaceDown);
        Assert.Equal(queen, down.Value);
        Assert.Same(f.Storage.GetCardBack(), down.Renderer!.Sprite);
        down.SetToFront();
        Assert.Same(f.Storage.GetCardSprite(queen), down.Renderer.Sprite);
        // The default value still gets its face.
        Assert.Same(f.Storage.GetCardSprite(new Card(CardSuit.Club, CardValue.Two)), up.Renderer!.Sprite);
        Assert.Equal(BlankCard.CardSize, up.Renderer.Size);
    }

    [Fact]
    public void Highlight_and_hover_tint_the_outline()
    {
        using var f = new ViewFixture();
        var card = f.NewCard(CardSuit.Heart, CardValue.Queen);
        var outline = card.Outline!;

        card.ShowHighlight(true);
        Assert.True(outline.Object.ActiveSelf);
        Assert.Equal(BlankCard.OutlineHighlighted, outline.Color);
        // Hover takes over the outline colour from the highlight. Ending the hover hides the
        // outline altogether and does not bring the highlight back, and the card's own tint stays
        // untouched.
        card.ShowHover(true);
        Assert.Equal(BlankCard.OutlineHovered, outline.Color);
        card.ShowHover(false);
        Assert.False(outline.Object.ActiveSelf);
        Assert.Equal(BlankCard.Standart, card.Renderer!.Color);
    }
}

public class RadioGroupTests
{
    [Fact]
    public void Toggles_pick_the_deck_size_and_the_number_of_players()
    {
        var scene = new Durak.Engine.Scenes.Scene();
        var root = scene.CreateRoot("Settings");
        // Toggles join a ToggleGroup, so turning one on turns the others off. ToArray matters
        // because Select is lazy: without it, each pass over the sequence would create new
        // toggles.
        Toggle[] MakeGroup(string name, int count)
        {
            var groupObject = new Durak.Engine.Scenes.SceneObject(name, root);
            var group = groupObject.AddComponent<ToggleGroup>();
            return Enumerable.Range(0, count).Select(i =>
            {
                var toggle = new Durak.Engine.Scenes.SceneObject($"T{i}", groupObject).AddComponent<Toggle>();
                toggle.Group = group;
                return toggle;
            }).ToArray();
        }

        var deckToggles = MakeGroup("Deck", 3);
        // Five toggles stand for 2 to 6 players, so the index is the number of players minus 2: 3
        // players is index 1 and index 4 is 6 players.
        var playerToggles = MakeGroup("Players", 5);
        var deck = root.AddComponent<RadioDeckSize>();
        deck.SetToggles(deckToggles);
        var players = root.AddComponent<RadioNumberOfPlayers>();
        players.SetToggles(playerToggles);

        // Nothing has been picked yet, so these are the starting choices.
        Assert.Equal(DeckType.Medium36, deck.Get());
        Assert.Equal(2, players.Get());

        players.Set(3);
        deck.Set(DeckType.Full52);
        Assert.True(playerToggles[1].IsOn);
        Assert.Equal(3, players.Get());
        Assert.Equal(DeckType.Full52, deck.Get());

        playerToggles[4].IsOn = true;
        Assert.False(playerToggles[1].IsOn);
        Assert.Equal(6, players.Get());
        // Turning a toggle off picks nothing.
        deckToggles[2].IsOn = false;
        Assert.Equal(DeckType.Full52, deck.Get());
    }
}
