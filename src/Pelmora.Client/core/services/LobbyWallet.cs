using System.Collections;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The lobbies' wallet client: the balance, asked before every paid join (the contest lobby's REST client is one;
/// the quiz confirmation keeps its own); the last figures stay for the screens that show them.
/// </summary>
public class LobbyWallet : Component
{
    public const string WalletPath = "Payment/getWalletBalance";
    public const string WalletBody = "{\"version\":\"\" }";
    public const int WalletTimeoutSeconds = 60;

    /// <summary>Money the player can stake: winning + networkEarned + deoposited of the last wallet reply.</summary>
    public double PlayableBalance;

    /// <summary>The bonus of the last wallet reply.</summary>
    public double Bonus;

    /// <summary>
    /// <see cref="PlayableBalance"/> summed in decimal, for comparing with a fee: 0.1 + 0.2 is 0.3 here, so a
    /// fee of 0.3 is not found short by a rounding remainder.
    /// </summary>
    public decimal PlayableAmount;

    /// <summary><see cref="Bonus"/> in decimal.</summary>
    public decimal BonusAmount;

    /// <summary>False while a wallet request runs; true when an attempt has ended.</summary>
    public bool GetWalletBalanceDone = true;

    /// <summary>
    /// Asks the wallet service for the balance. <paramref name="OnSuccess"/> (may be absent) runs once the
    /// figures are in; a failure opens the retry panel, whose button asks again with the same callback.
    /// </summary>
    public void GetWalletBalance(Action? OnSuccess = null)
    {
        GetWalletBalanceDone = false;
        StartCoroutine(WalletRoutine(OnSuccess));
    }

    private IEnumerator WalletRoutine(Action? onSuccess)
    {
        var overlay = LoaderManager.Instance;
        if (overlay && overlay!.RetryPanel && overlay.RetryPanel!.ActiveSelf) overlay.ClosePanels(true, false, false);
        var request = LobbyRequests.NewRequest("POST", StaticUrlScript.TransURL + WalletPath, WalletBody, LobbyHeaders.Wallet, WalletTimeoutSeconds);
        yield return LobbyRequests.Exchange(request, r => WalletReplied(r, onSuccess), r => WalletFailed(r, onSuccess));
        GetWalletBalanceDone = true;
    }

    private void WalletReplied(WebRequest request, Action? onSuccess)
    {
        if (LobbyRequests.ReadBalance(request.Text) is not { } balance)
        {
            // A reply that is no wallet record is as good as none: the player is asked to try again.
            Utility.myLogWarning("the wallet reply is not a balance record");
            WalletFailed(request, onSuccess);
            return;
        }
        var w = balance.res;
        (PlayableAmount, PlayableBalance) = Money(() => (decimal)w.winning + ((decimal)w.networkEarned + (decimal)w.deoposited), w.winning + (w.networkEarned + w.deoposited));
        (BonusAmount, Bonus) = Money(() => (decimal)w.bonus, w.bonus);
        onSuccess?.Invoke();
        Utility.myLog("Wallet Balance :  " + request.Text);
    }

    private void WalletFailed(WebRequest request, Action? onSuccess)
    {
        var overlay = LoaderManager.Instance;
        if (overlay) overlay!.DisableLoader("");
        LobbyRequests.LogFailure(request);
        LobbyRequests.OfferRetry(() => StartCoroutine(WalletRoutine(onSuccess)));
    }

    /// <summary>A sum in decimal and as a double; a figure too large for decimal keeps the double sum.</summary>
    private static (decimal exact, double value) Money(Func<decimal> exact, double fallback)
    {
        try
        {
            var d = exact();
            return (d, (double)d);
        }
        catch (OverflowException)
        {
            return (fallback > 0 ? decimal.MaxValue : decimal.MinValue, fallback);
        }
    }
}
