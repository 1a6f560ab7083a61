/*
 * Checks the text form of money: thousands split by a space, the sign before the dollar mark, and
 * a plus on rewards.
 */
using Lanesplit.Game.Data;

namespace Lanesplit.Tests.Data;

public class MoneyFormatTests
{
    /// <summary>
    /// 1005 checks that a later group keeps its leading zeros. The parameter is a long, so
    /// int.MinValue can lose its sign without overflowing.
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(999, "$999")]
    [InlineData(1000, "$1 000")]
    [InlineData(1005, "$1 005")]
    [InlineData(12500, "$12 500")]
    [InlineData(999999, "$999 999")]
    [InlineData(1000000, "$1 000 000")]
    [InlineData(1234567, "$1 234 567")]
    [InlineData(int.MaxValue, "$2 147 483 647")]
    [InlineData(-5, "-$5")]
    [InlineData(-1005, "-$1 005")]
    [InlineData(int.MinValue, "-$2 147 483 648")]
    public void Amounts_are_grouped_by_thousands_with_the_sign_in_front(long value, string expected)
        => Assert.Equal(expected, MoneyFormat.Dollars(value));

    [Theory]
    [InlineData(75, "+$75")]
    [InlineData(50000, "+$50 000")]
    [InlineData(-20, "-$20")]
    public void Rewards_carry_a_plus(long value, string expected) => Assert.Equal(expected, MoneyFormat.Added(value));
}
