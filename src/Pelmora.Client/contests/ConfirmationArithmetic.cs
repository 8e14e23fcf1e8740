using System.Globalization;

namespace ServerLudo;

/// <summary>
/// The amounts of a join confirmation (contest and league alike): the playable balance, the list price, the
/// discount, the usable bonus and what is left to pay, with the balance test. The bonus lowers "To pay" but
/// does not count toward the balance test, and the add-money flow is offered the entry fee, not the shortfall.
/// </summary>
public sealed record ConfirmationArithmetic(double CurrentBalance, double JoiningFees, double Discount, double UsableCashBonus, double ToPay, bool Joinable, double AddValue, double FinalValue)
{
    public const string BalancePrefix = "Current Balance : ";

    /// <param name="playableBalance">Money that can pay an entry.</param>
    /// <param name="bonus">Bonus money in the wallet.</param>
    /// <param name="ja">Entry fee.</param>
    /// <param name="jf">List price before discount.</param>
    /// <param name="mba">Largest bonus usable for this contest.</param>
    public static ConfirmationArithmetic Of(double playableBalance, double bonus, double ja, double jf, double mba)
    {
        // A bonus can pay at most the whole fee: "To pay" never goes below zero.
        var usable = Math.Min(bonus >= mba ? mba : bonus, ja);
        return new ConfirmationArithmetic(playableBalance, jf, jf - ja, usable, ja - usable,
            playableBalance >= ja || ja == 0, playableBalance - ja, ja);
    }

    public string CurrentBalanceText => BalancePrefix + Rupees(CurrentBalance);
    public string JoiningFeesText => Rupees(JoiningFees);
    public string DiscountText => Rupees(Discount);
    public string UsableCashBonusText => Rupees(UsableCashBonus);
    public string ToPayText => Rupees(ToPay);

    /// <summary>"₹" and the amount, fixed-point with two decimals, invariant (₹12.50).</summary>
    public static string Rupees(double value) => Amount.Rupee + value.ToString("F2", CultureInfo.InvariantCulture);
}
