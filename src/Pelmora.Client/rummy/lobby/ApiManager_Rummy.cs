using System.Collections;
using Pelmora.Platform.Device;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Rummy;

/// <summary>
/// The Rummy lobby's wallet request (one per scene). A failed request shows only the retry panel: the join
/// goes on once a retry has the figures, never with a balance the wallet did not give.
/// </summary>
public sealed class ApiManager_Rummy : Component
{
    public const string WalletPath = "Payment/getWalletBalance";
    public const string WalletBody = "{\"version\":\"\" }";
    /// <summary>The same bound as the listing: a wallet that never answers gives the retry panel, not a loader for ever.</summary>
    public const int WalletTimeoutSeconds = 60;

    public bool GetWalletBalanceDone = true;
    public double PlayableBalance;
    public double Bonus;

    /// <summary><see cref="PlayableBalance"/> summed in decimal, for comparing with a price without a rounding remainder.</summary>
    public decimal PlayableAmount;

    public MyNetworkMenuManager_RMG? MNnstance;
    public GameObject? ModeErrorMsg;

    /// <summary>Wallet requests sent (each retry is one more).</summary>
    public int WalletRequests { get; private set; }

    public static ApiManager_Rummy? Instance => SingleInstance<ApiManager_Rummy>.Instance;

    protected override void Awake()
    {
        NativeFunction.EnablePortrait();
        if (SingleInstance<ApiManager_Rummy>.Stored is { } earlier && !ReferenceEquals(earlier, this)) EngineObject.Destroy(earlier.GameObject);
        SingleInstance<ApiManager_Rummy>.Set(this);
    }

    /// <summary>Asks for the balance; <paramref name="onSuccess"/> runs once the figures are in.</summary>
    public void GetWalletBalance(Action? onSuccess = null)
    {
        GetWalletBalanceDone = false;
        GetMyWalletBalance(onSuccess);
    }

    public void GetMyWalletBalance(Action? onSuccess = null) => StartCoroutine(WalletRoutine(onSuccess));

    private IEnumerator WalletRoutine(Action? onSuccess)
    {
        LoaderManager.Instance?.CloseRetry();
        var request = LobbyRequests.NewRequest("POST", StaticUrlScript.TransURL + WalletPath, WalletBody, LobbyHeaders.RummyWallet, WalletTimeoutSeconds);
        WalletRequests++;
        var ok = false;
        yield return LobbyRequests.Exchange(request, r => ok = Replied(r), _ => { });
        GetWalletBalanceDone = true;
        if (ok)
        {
            onSuccess?.Invoke();
            yield break;
        }
        LoaderManager.Instance?.DisableLoader("");
        LobbyRequests.LogFailure(request);
        LobbyRequests.OfferRetry(() =>
        {
            LoaderManager.Instance?.EnableLoader();
            GetMyWalletBalance(onSuccess);
        });
    }

    private bool Replied(Pelmora.Platform.Net.WebRequest request)
    {
        if (LobbyRequests.ReadBalance(request.Text) is not { } balance)
        {
            Utility.myLogWarning("the wallet reply is not a balance record");
            return false;
        }
        Utility.myLog("Wallet Balance :  " + request.Text);
        var w = balance.res;
        PlayableBalance = Through(w.winning) + (Through(w.networkEarned) + Through(w.deoposited));
        Bonus = Through(w.bonus);
        try { PlayableAmount = (decimal)w.winning + ((decimal)w.networkEarned + (decimal)w.deoposited); }
        catch (OverflowException) { PlayableAmount = PlayableBalance > 0 ? decimal.MaxValue : decimal.MinValue; }
        return true;
    }

    // Each figure is taken through its decimal text form, as the wallet wrote it.
    private static double Through(double value) =>
        double.Parse(value.ToString(System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    public void SetGameMode(int mode)
    {
        ModeErrorMsg?.SetActive(false);
        GamesAssistant.Asset.gameType = mode;
    }

    public void OnPlayButtonClicked()
    {
        Utility.myLog("Loading Game Scene");
        SceneManager.LoadScene("Game Scene");
        LoaderManager.Instance?.EnableLoader();
    }

    public void Retry()
    {
        LoaderManager.Instance?.CloseRetry();
        LoaderManager.Instance?.EnableLoader();
    }
}
