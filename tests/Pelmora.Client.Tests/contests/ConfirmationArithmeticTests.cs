using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

public sealed class ConfirmationArithmeticTests
{
    [Fact]
    public void The_example_shows_five_amounts_and_is_not_joinable_so_add_money_gets_the_fee()
    {
        var a = ConfirmationArithmetic.Of(playableBalance: 30, bonus: 25, ja: 45, jf: 50, mba: 10);
        Assert.Equal(
            ["Current Balance : ₹30.00", "₹50.00", "₹5.00", "₹10.00", "₹35.00"],
            [a.CurrentBalanceText, a.JoiningFeesText, a.DiscountText, a.UsableCashBonusText, a.ToPayText]);
        Assert.False(a.Joinable);
        Assert.Equal(45, a.FinalValue);
        Assert.Equal(-15, a.AddValue);
    }

    [Theory]
    // balance, bonus, ja, jf, mba -> usable, to pay, joinable
    [InlineData(0, 0, 0, 0, 0, 0, 0, true)]          // free contest with an empty wallet
    [InlineData(0, 50, 0, 10, 5, 0, 0, true)]        // free: the bonus is capped at a zero fee
    [InlineData(45, 10, 45, 50, 10, 10, 35, true)]   // bonus equal to the cap uses the cap; balance equal to fee joins
    [InlineData(44.99, 7, 45, 45, 10, 7, 38, false)] // bonus below the cap is used whole; the bonus never helps the balance test
    [InlineData(100, 80, 20, 20, 50, 20, 0, true)]   // the cap above the fee still pays at most the fee
    public void Bonus_is_capped_and_the_balance_test_ignores_it(double balance, double bonus, double ja, double jf, double mba, double usable, double toPay, bool joinable)
    {
        var a = ConfirmationArithmetic.Of(balance, bonus, ja, jf, mba);
        Assert.Equal((usable, toPay, joinable), (a.UsableCashBonus, a.ToPay, a.Joinable));
    }

    [Fact]
    public void Amounts_are_invariant_under_a_comma_culture()
    {
        var was = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try { Assert.Equal("₹1234.50", ConfirmationArithmetic.Rupees(1234.5)); }
        finally { System.Globalization.CultureInfo.CurrentCulture = was; }
    }
}
