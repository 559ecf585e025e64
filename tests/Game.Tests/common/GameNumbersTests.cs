/*
 * Checks how whole numbers are written out: digits in groups of three, with a sign where one is
 * due.
 */
using Durak.Game.Common;

namespace Durak.Game.Tests.Common;

public sealed class GameNumbersTests
{
    [Theory]
    [InlineData(0, "0", "0", "0")]
    [InlineData(7, "7", "+7", "7")]
    [InlineData(900, "900", "+900", "900")]
    [InlineData(1000, "1 000", "+1 000", "1 000")]
    [InlineData(49000, "49 000", "+49 000", "49 000")]
    [InlineData(1490, "1 490", "+1 490", "1 490")]
    [InlineData(1234567, "1 234 567", "+1 234 567", "1 234 567")]
    [InlineData(-600, "−600", "−600", "−600")]
    [InlineData(-12345, "−12 345", "−12 345", "−12 345")]
    public void Numbers_group_their_digits_without_padding_and_keep_the_sign_against_them(int value, string grouped, string signed, string price)
    {
        // Zero gets no plus in the signed form, and negatives take the minus sign "−" in all three
        // forms, not a hyphen.
        Assert.Equal((grouped, signed, price), (GameNumbers.Group(value), GameNumbers.Signed(value), GameNumbers.Price(value)));
    }
}
