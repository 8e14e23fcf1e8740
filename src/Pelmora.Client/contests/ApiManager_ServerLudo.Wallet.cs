using System.Collections;
using System.Text.Json;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;

namespace ServerLudo;

/// <summary>The wallet balance, asked before every paid join; the last figures stay for the screens that show them.</summary>
public partial class ApiManager_ServerLudo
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
        var request = NewRequest("POST", StaticUrlScript.TransURL + WalletPath, WalletBody, LobbyHeaders.Wallet, WalletTimeoutSeconds);
        yield return Exchange(request, r => WalletReplied(r, onSuccess), r => WalletFailed(r, onSuccess));
        GetWalletBalanceDone = true;
    }

    private void WalletReplied(WebRequest request, Action? onSuccess)
    {
        if (ReadBalance(request.Text) is not { } balance)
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
        LogFailure(request);
        OfferRetry(() => StartCoroutine(WalletRoutine(onSuccess)));
    }

    /// <summary>The body as a wallet record: a JSON object with a <c>res</c> object; null for anything else.</summary>
    internal static Balance? ReadBalance(string body)
    {
        try
        {
            using (var doc = JsonDocument.Parse(body))
                if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("res", out var res) || res.ValueKind != JsonValueKind.Object)
                    return null;
            var balance = Json.Deserialize<Balance>(body);
            return balance?.res is null ? null : balance;
        }
        catch (JsonException)
        {
            return null;
        }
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
