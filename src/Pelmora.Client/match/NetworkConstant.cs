namespace ServerLudo;

/// <summary>Addresses of the contest and match server.</summary>
public static partial class NetworkConstant
{
    public const string SocketPath = "/v1/game/socket.io/";

    /// <summary>Base address of the contest and match server (production over HTTPS, or the test server), from configuration.</summary>
    public static string socketUrl => ClientSettings.ServiceAddress("ContestServer");
}
