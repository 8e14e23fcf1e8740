using Pelmora.Platform.Storage;

namespace Pelmora.Client.Realtime;

/// <summary>Where a query parameter of a real-time connection takes its value from.</summary>
public enum QueryValue
{
    /// <summary>The stored session key ("Auth") without "Bearer "; empty when missing.</summary>
    Session,
    /// <summary>The stored host key ("xToken") without "Bearer "; empty when missing.</summary>
    XSession,
    AppVersion,
    DeviceType,
    ServerVersion,
}

/// <summary>One query parameter: its name on the wire and where its value comes from.</summary>
public readonly record struct QueryParameter(string Name, QueryValue Value);

/// <summary>
/// What one kind of real-time connection sends: the path appended to the server address and the query
/// parameters, in order. The connection rules themselves (time-outs, reconnection, logging) are the
/// same for all of them (<see cref="RealtimeConnection"/>).
/// </summary>
public sealed record ConnectionRoute(string Path, IReadOnlyList<QueryParameter> Query)
{
    private static readonly QueryParameter[] Versions =
        [new("appVersion", QueryValue.AppVersion), new("deviceType", QueryValue.DeviceType), new("serverVersion", QueryValue.ServerVersion)];

    /// <summary>The game and joining sockets of the contest and match server: "token", "xtoken" and the versions, at "/v1/game/socket.io/".</summary>
    public static ConnectionRoute Game { get; } =
        new(NetworkConstant.SocketPath, [new("token", QueryValue.Session), new("xtoken", QueryValue.XSession), .. Versions]);

    /// <summary>The Rummy game server: "jwt" and "token" (both the session key) and the versions, at "/v1/socket.io/".</summary>
    public static ConnectionRoute RummyGame { get; } =
        new(NetworkConstant.SocketPath1, [new("jwt", QueryValue.Session), new("token", QueryValue.Session), .. Versions]);

    /// <summary>The quiz game server: "token" and the versions (no "xtoken"), at "/v1/game/socket.io/".</summary>
    public static ConnectionRoute QuizGame { get; } =
        new(NetworkConstant.SocketPath, [new("token", QueryValue.Session), .. Versions]);

    /// <summary>The lobby's counter sockets: the game query, at the address as the listing gives it.</summary>
    public static ConnectionRoute Counter { get; } = Game with { Path = "" };

    /// <summary>A server address followed by the path, plainly concatenated.</summary>
    public string Address(string? serverUrl) => (serverUrl ?? "") + Path;

    /// <summary>The query values as sent now: the stored keys are read at each connection.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> QueryFor(AdditionalParamSetting? settings) =>
        Query.Select(p => new KeyValuePair<string, string>(p.Name, p.Value switch
        {
            QueryValue.Session => ConnectionRules.WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_Authorization)),
            QueryValue.XSession => ConnectionRules.WithoutBearer(PlayerPrefs.GetString(StringConstants.Pp_XToken)),
            QueryValue.AppVersion => settings?._appVersion ?? "",
            QueryValue.DeviceType => settings?._deviceType ?? "",
            QueryValue.ServerVersion => settings?._serverVersion ?? "",
            _ => "",
        })).ToArray();
}
