using Pelmora.Platform.Storage;

namespace Pelmora.Client.Realtime;

/// <summary>What every game and joining connection to the contest and match server sends.</summary>
public static class ConnectionRules
{
    public const int ConnectTimeoutMs = 10000;
    public const int ReconnectionDelayMaxMs = 1000;

    /// <summary>The session text as the servers want it in a socket query: every "Bearer " removed.</summary>
    public static string WithoutBearer(string? token) => (token ?? "").Replace("Bearer ", "", StringComparison.Ordinal);

    /// <summary>
    /// Query parameters in the servers' order: "token", "xtoken" (the stored session keys without
    /// "Bearer ", empty when missing), then "appVersion", "deviceType" and "serverVersion".
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Query(AdditionalParamSetting? settings) =>
    [
        new("token", WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_Authorization))),
        new("xtoken", WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_XToken))),
        new("appVersion", settings?._appVersion ?? ""),
        new("deviceType", settings?._deviceType ?? ""),
        new("serverVersion", settings?._serverVersion ?? ""),
    ];

    /// <summary>A server address followed by the socket path, plainly concatenated.</summary>
    public static string Address(string? serverUrl) => (serverUrl ?? "") + NetworkConstant.SocketPath;
}
