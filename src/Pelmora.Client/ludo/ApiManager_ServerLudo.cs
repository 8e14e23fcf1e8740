using System.Collections;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;

namespace ServerLudo;

/// <summary>
/// The contest lobby's REST client: one copy per scene that needs it (the contest listing, the Ludo board).
/// It asks for the wallet balance (<see cref="LobbyWallet"/>) and makes the offline room's requests (the other
/// part); what every lobby request shares is <see cref="LobbyRequests"/>, named here as the lobby's screens
/// call it. Main thread only.
/// </summary>
public partial class ApiManager_ServerLudo : LobbyWallet
{
    /// <summary>The scene's copy; looked up again when none is kept or the kept one went with its scene.</summary>
    public static ApiManager_ServerLudo? Instance => SingleInstance<ApiManager_ServerLudo>.Instance;

    public static WebRequest NewRequest(string method, string url, string? body, LobbyHeaders headers, int timeoutSeconds) =>
        LobbyRequests.NewRequest(method, url, body, headers, timeoutSeconds);

    public static IEnumerator Exchange(WebRequest request, Action<WebRequest> onSuccess, Action<WebRequest> onFailure) =>
        LobbyRequests.Exchange(request, onSuccess, onFailure);

    public static IEnumerator WithRetries(Func<WebRequest> make, int tries, Action<WebRequest> onSuccess,
        Action<WebRequest>? onGiveUp, Action<WebRequest, int>? onFailedTry = null) =>
        LobbyRequests.WithRetries(make, tries, onSuccess, onGiveUp, onFailedTry);

    public static void OfferRetry(Action again, string? heading = null, string? body = null) => LobbyRequests.OfferRetry(again, heading, body);

    public static void LogFailure(WebRequest request, string prefix = "Weberror") => LobbyRequests.LogFailure(request, prefix);

    public static string FailureText(WebRequest request) => LobbyRequests.FailureText(request);
}
