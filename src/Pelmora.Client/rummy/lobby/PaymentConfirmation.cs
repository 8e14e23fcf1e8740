/*
 * Works out what a player pays to join a contest and whether the wallet covers it, and writes the
 * figures into the confirmation's texts. SetData fills the text arrays, stores the chosen window
 * in ConfirmationWindowFinal and returns the verdict with two amounts. OnEnable reads that field,
 * so the choice is applied again when the panel is switched on.
 */
using System.Globalization;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Rummy;

/// <summary>The Rummy join confirmation: balance, joining fee, discount, usable bonus and the amount to pay.</summary>
public sealed class PaymentConfirmation : Component
{
    public Text[] currentBalance = [];
    public Text[] Discount = [];
    public Text[] ToPay = [];
    public Text[] JoiningFees = [];
    public Text[] UsableCashBonus = [];
    public GameObject? ConfirmationWindowWithout;
    public GameObject? ConfirmationWindowWith;
    public GameObject? NotEnoughBalanceWindow;
    public GameObject? ConfirmationPanelFree;
    public GameObject? ConfirmationWindowFinal;

    /// <summary>
    /// Compares by reference with the window SetData chose; before any choice both windows keep
    /// their state.
    /// </summary>
    protected override void OnEnable()
    {
        var final = ConfirmationWindowFinal;
        if (final is null) return;
        ConfirmationWindowWith?.SetActive(ReferenceEquals(final, ConfirmationWindowWith));
        ConfirmationWindowWithout?.SetActive(ReferenceEquals(final, ConfirmationWindowWithout));
    }

    /// <summary>Fills the panel from the wallet's last figures; true when the player can pay (or the contest costs nothing).</summary>
    public bool SetData(MatchContest ContestData, out double AddValue, out double FinalValue) =>
        SetData(ContestData, ApiManager_Rummy.Instance, out AddValue, out FinalValue);

    /// <summary>
    /// A null wallet counts as empty: balance, bonus and payable amount are all 0.
    /// </summary>
    public bool SetData(MatchContest ContestData, ApiManager_Rummy? wallet, out double AddValue, out double FinalValue)
    {
        var playable = wallet?.PlayableBalance ?? 0;
        var bonusBalance = wallet?.Bonus ?? 0;
        ConfirmationPanelFree?.SetActive(false);
        ConfirmationWindowWith?.SetActive(true);
        ConfirmationWindowFinal = ConfirmationWindowWith;
        var p = ContestData.price;
        Set(currentBalance, "Current Balance ₹" + playable.ToString("F2", CultureInfo.InvariantCulture));
        var b = GameConfiguration.Through(p * ContestData.bonuspercent / 100f);
        // The smaller of allowance and bonus held is shown: an allowance of 10 with a bonus of 4
        // gives ₹4.
        Set(UsableCashBonus, "₹" + (bonusBalance >= b ? GameConfiguration.Real(b) : bonusBalance.ToString(CultureInfo.InvariantCulture)));
        var d = GameConfiguration.Through(p * ContestData.discountpercent / 100f);
        // The price is already net of the discount, so the fee adds it back: 90 to pay and 10 off
        // show a fee of 100.
        Set(JoiningFees, "₹" + GameConfiguration.Real(p + d));
        Set(Discount, "₹" + GameConfiguration.Real(d));
        Set(ToPay, "₹" + p.ToString("F2", CultureInfo.InvariantCulture));
        // Negative when the balance falls short: 30 held against a price of 50 gives -20.
        AddValue = playable - p;
        Utility.myLog("AddValue : " + AddValue.ToString(CultureInfo.InvariantCulture));
        FinalValue = p;
        // The formatted price is parsed back so that the comparison with PlayableAmount is made in
        // decimal, not in floating point.
        var price = decimal.Parse(GameConfiguration.Real(p), NumberStyles.Float, CultureInfo.InvariantCulture);
        return p == 0 || price <= (wallet?.PlayableAmount ?? 0m);
    }

    private static void Set(Text[] texts, string value)
    {
        foreach (var t in texts)
            if (t is not null) t.Value = value;
    }
}

/// <summary>One prize row of a breakup view: its screen object and its text.</summary>
public sealed class PrizeDistributionContainer
{
    public GameObject? Row;
    public Text? PrizeText;
}
