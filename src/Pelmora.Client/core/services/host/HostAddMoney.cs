using System.Globalization;
using Pelmora.Platform.Host;

namespace ServerLudo;

/// <summary>The host's add-money flow, which every lobby opens when a balance falls short.</summary>
public static class HostAddMoney
{
    /// <summary>Hands an amount to the host (its absolute value, in single precision); a failed call is logged, never thrown.</summary>
    public static void Send(double FinalValue)
    {
        var value = Math.Abs((float)FinalValue);
        Utility.myLog("AddMoney :  " + value.ToString(CultureInfo.InvariantCulture));
        try { HostBridge.Activity.Call("AddMoney", value); }
        catch (Exception e) { Utility.myLog(string.Format(CultureInfo.InvariantCulture, "{0} Exception caught.", e)); }
    }
}
