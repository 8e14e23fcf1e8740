namespace Pelmora.Client.Realtime;

/// <summary>What every real-time connection shares, and the query and path of the contest and match server's sockets.</summary>
public static class ConnectionRules
{
    public const int ConnectTimeoutMs = 10000;
    public const int ReconnectionDelayMaxMs = 1000;

    /// <summary>The session text as the servers want it in a socket query: every "Bearer " removed.</summary>
    public static string WithoutBearer(string? token) => RestSender.WithoutBearer(token);

    /// <summary>
    /// Query parameters of the game and joining sockets (<see cref="ConnectionRoute.Game"/>): "token",
    /// "xtoken" (the stored session keys without "Bearer ", empty when missing), then "appVersion",
    /// "deviceType" and "serverVersion".
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Query(AdditionalParamSetting? settings) => ConnectionRoute.Game.QueryFor(settings);

    /// <summary>A server address followed by the game socket path, plainly concatenated.</summary>
    public static string Address(string? serverUrl) => ConnectionRoute.Game.Address(serverUrl);
}
