using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Storage;
using ServerLudo;
using Pelmora.Platform.Scenes;

/// <summary>
/// The spin-wheel calls on the contest and match server: the wallet balance, the daily and the video offer,
/// and the claim of a spin. Each call is awaited on the main thread and yields the decoded envelope, or null
/// when the call failed or its body cannot be read; the server's own status is left to the caller.
/// </summary>
public static class ApiManager_Kestrune
{
    /// <summary>Repeats of a failed wallet call left for the whole run are <see cref="WalletRetryBudget"/> minus this.</summary>
    public static int walletRetryCount { get => S.walletRetryCount; set => S.walletRetryCount = value; }

    // The static state above, one copy per engine (a fresh engine starts from these values).
    private sealed class StaticState
    {
        public int walletRetryCount;
    }

    private static StaticState S => EngineScoped<StaticState>.Value;

    public const int WalletRetryBudget = 3;

    /// <summary>Whole seconds each call may take; a hung server must not keep the loader up for good.</summary>
    public static int TimeoutSeconds { get => T.TimeoutSeconds; set => T.TimeoutSeconds = value; }

    // The static state above, one copy per engine.
    private sealed class TimeoutState
    {
        public int TimeoutSeconds = 10;
    }

    private static TimeoutState T => EngineScoped<TimeoutState>.Value;

    /// <summary>The claim body.</summary>
    public sealed class DataToSend
    {
        public string? spinWheelId { get; set; }

        /// <summary>The player watched a video to double the win.</summary>
        public bool isWatchAd { get; set; }
    }

    /// <summary>The balance payload.</summary>
    public sealed class WalletData
    {
        public float balance { get; set; }
    }

    public static async Task<BaseResponse<WalletData>?> GetWalletInfo()
    {
        var request = await Send(WebRequest.Get(Url(StringConstants.BalanceInfo)));
        if (request.Success)
        {
            Utility.myLog("GetWalletInfo --->  " + request.Text);
            return Decode<WalletData>(request, "GetWalletInfo");
        }
        Utility.myLogWarning("--------- Error while GetWalletInfo  " + request.Error);
        // The repeats are a budget of the run, shared by every wallet call: once spent, a failure is final.
        if (walletRetryCount < WalletRetryBudget)
        {
            walletRetryCount++;
            return await GetWalletInfo();
        }
        return null;
    }

    public static async Task<BaseResponse<SpinWheelData>?> GetDailySpinWheel()
    {
        var request = await Send(WebRequest.Get(Url(StringConstants.DailySpinWheel)));
        if (!request.Success)
        {
            Utility.myLogWarning("Error in GetDailySpinWheel --> " + request.Error);
            return null;
        }
        Utility.myLog("GetDailySpinWheel" + request.Text);
        return Decode<SpinWheelData>(request, "GetDailySpinWheel");
    }

    /// <summary>Only an exact 200 counts: the video offer is given with nothing else.</summary>
    public static async Task<BaseResponse<SpinWheelData>?> GetRewardedSpinWheel()
    {
        var request = await Send(WebRequest.Get(Url(StringConstants.RewardedSpinWheel)));
        if (!request.Success || request.ResponseCode != 200) return null;
        Utility.myLog("GetRewardedSpinWheel --->  " + request.Text);
        return Decode<SpinWheelData>(request, "GetRewardedSpinWheel");
    }

    public static async Task<BaseResponse<SpinWheelData>?> ClaimSpinWheelReward(string? spinWheelId, bool watchedAd)
    {
        Utility.myLog("ClaimSpinWheelReward --- > id " + spinWheelId);
        var body = Json.Serialize(new DataToSend { spinWheelId = spinWheelId, isWatchAd = watchedAd });
        var request = await Send(WebRequest.Post(Url(StringConstants.ClaimSpinWheel), body));
        if (!request.Success)
        {
            Utility.myLogWarning("Error in Claiming SpinWheel --> " + request.Error);
            return null;
        }
        Utility.myLog("Spin Wheel Claimed" + request.Text);
        return Decode<SpinWheelData>(request, "ClaimSpinWheelReward");
    }

    private static string Url(string path) => ServerLudo.NetworkConstant.socketUrl + path;

    private static Task<WebRequest> Send(WebRequest request)
    {
        request.TimeoutSeconds = TimeoutSeconds;
        return RestSender.Exchange(request.WithJsonType()
            .WithSession("x-access-token", StringConstants.Pp_Authorization, withoutBearer: true)
            .WithSession("x-token", StringConstants.Pp_XToken, withoutBearer: true));
    }

    /// <summary>An empty or unreadable body (an error page, say) is no envelope.</summary>
    private static BaseResponse<T>? Decode<T>(WebRequest request, string call) =>
        RestSender.TryEnvelope<BaseResponse<T>>(request.Text, call, out var envelope) ? envelope : null;
}
