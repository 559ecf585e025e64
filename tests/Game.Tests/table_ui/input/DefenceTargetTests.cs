using Durak.Game.Tests.Rules;

namespace Durak.Game.Tests.TableUi.Input;

/// <summary>Where a defender's second tap lays a card, on a table set up directly in the views (trump spades).</summary>
public sealed class DefenceTargetTests
{
    [Theory]
    // The highest attack card the card beats.
    [InlineData("9H", "7H 8H", "9H", false, "8H")]
    // A trump goes where plain cards help least, not on the king.
    [InlineData("6S 8C", "KH 7C", "6S", false, "7C")]
    // With no plain answer in the hand the trump takes the highest.
    [InlineData("6S", "KH 7C", "6S", false, "KH")]
    // Against a trump attack card the rule for plain cards does not apply.
    [InlineData("9S 8H", "7S 7H", "9S", false, "7S")]
    // Equal numbers of plain answers: the earlier place.
    [InlineData("6S 8C 8H", "7C 7H", "6S", false, "7C")]
    // A card that beats nothing goes to the transfer zone, but only when a transfer is offered.
    [InlineData("7D", "7H", "7D", true, "zone")]
    [InlineData("7D", "7H", "7D", false, "none")]
    public void Second_tap_target(string hand, string attacks, string tapped, bool transferOffered, string expected)
    {
        using var f = new InputFixture();
        foreach (var card in Cards.Many(hand))
            f.Human.Hand.Add(f.Storage.CreateNewCard(card, false, f.Human.Hand.HandCenter));
        foreach (var card in Cards.Many(attacks))
            f.Table.AddAttack(f.Storage.CreateNewCard(card, false, f.Table.Object));
        if (transferOffered)
            f.Presenter.SetTransfer(true, true);
        f.Settle();

        var target = f.Input.GetBestDefendCard(f.Card(tapped));

        var name = target is null ? "none" : target == f.Table.TransferCard ? "zone" : Cards.Name(target.Value);
        Assert.Equal(expected, name);
    }
}
