using System.Globalization;
using System.Text;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Host;

/// <summary>
/// Calls from the client core into the host activity, synchronous on the main thread, and the two
/// screen-orientation changes.
/// </summary>
public static partial class NativeFunction
{
    internal const string ExceptionCaught = "{0} Exception caught.";
    private static readonly CompositeFormat ExceptionCaughtFormat = CompositeFormat.Parse(ExceptionCaught);

    public static void UnloadApp()
    {
        EngineLog.Info("NativeFunction --> Unload App");
        CallCaught("UnloadAppByNative");
    }

    public static void ShareImage(string path, string message)
    {
        Utility.myLog("ShareImage -> " + path);
        CallCaught("shareImage", path, message);
    }

    /// <summary>Reports the net coin change of a finished match (prize minus entry fee).</summary>
    public static void UpdateCoins(double finalCoins)
    {
        Utility.myLog("UpdateCoins -> " + finalCoins.ToString(CultureInfo.CurrentCulture));
        CallCaught("updateCoins", finalCoins);
    }

    public static void ShowInterstitialAd()
    {
        Utility.myLog("ShowInterstitialAd -> ");
        CallCaught("showInterstitialAd");
    }

    public static void ShowRewardedAd()
    {
        Utility.myLog("ShowRewardedAd -> ");
        CallCaught("showRewardedAd");
    }

    /// <summary>The host's device id. A failed call ends the caller's operation before it stores anything.</summary>
    public static string? GetDeviceId()
    {
        Utility.myLog("GetDeviceId -> ");
        return HostBridge.Activity.CallString("getDeviceId");
    }

    /// <summary>The host's second token (never logged). A failed call ends the caller's operation before it stores anything.</summary>
    public static string? GetXToken()
    {
        Utility.myLog("GetXToken -> ");
        return HostBridge.Activity.CallString("getXToken");
    }

    /// <summary>Only logged: the host is not told.</summary>
    public static void SendNativeData(int gameId, bool flag) =>
        Utility.myLog("SendNativeData-->" + gameId.ToString(CultureInfo.InvariantCulture) + "  " + (flag ? "True" : "False"));

    // A report to the host that fails must not abort the rest of the caller's step (a result screen
    // half built, a finished match left joined): the failure is logged and the caller carries on.
    private static void CallCaught(string method, params object?[] args)
    {
        try
        {
            HostBridge.Activity.Call(method, args);
        }
        catch (Exception e)
        {
            Utility.myLogError(string.Format(CultureInfo.InvariantCulture, ExceptionCaughtFormat, e.Message));
        }
    }
}
