using System.Globalization;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;

/// <summary>
/// The real-money edition's first screen: stores the session token the host put into the launching intent
/// and hands over to the login scene, which fetches the profile with it. Without a fresh or a stored token
/// the host gets control back through its "openPelmora" and this screen stays.
/// </summary>
public class AutoLogin : Component
{
    public const string TokenExtra = "token";

    protected override void Start()
    {
        Utility.myLog("---====>>>GetToekn");
        try
        {
            var token = LaunchIntent.Current.GetStringExtra(TokenExtra) ?? "";
            // The token itself never reaches the log.
            Utility.myLog("---====>>> token read from the intent: " + (token.Length > 0 ? "yes" : "none"));
            if (token.Length > 0)
            {
                PlayerPrefs.SetString(StringConstants.Pp_Authorization, token);
                PlayerPrefs.Save();
                OpenLogin();
                return;
            }
            if (string.IsNullOrEmpty(PlayerPrefs.GetString(StringConstants.Pp_Authorization)))
            {
                Utility.myLog("---====>>> token is null");
                Utility.myLog("---====>>>openPelmora()");
                HostBridge.Activity.Call("openPelmora");
                return;
            }
            OpenLogin();
        }
        catch (Exception e)
        {
            Utility.myLog("---====>>>" + e.Message);
            OpenLogin();
        }
    }

    private static void OpenLogin()
    {
        SceneManager.LoadScene(RealMoneyLobby.LoginSplashScene);
        NativeFunction.EnablePortrait();
    }
}

/// <summary>The real-money edition's scene names and the lobby it opens by game id.</summary>
public static class RealMoneyLobby
{
    /// <summary>The edition's first scene (the host-token start).</summary>
    public const string StartScene = "RealMoneyStart";
    public const string LoginSplashScene = "LoginSplash_RMG";
    public const string LoginScene = "Login";
    /// <summary>The scene a host opens to launch one game.</summary>
    public const string LaunchScene = "GameLaunch";
    public const string GameIdExtra = "gameId";
    public const int DefaultGameId = 2;

    /// <summary>The lobby of a game id; empty for an id without one.</summary>
    public static string SceneOf(int gameId) => GameCatalog.Of(gameId).Lobby;

    /// <summary>
    /// The game whose lobby opens: the launching intent's "gameId", else the game of a launch record applied in
    /// this run, else 2; an id without a lobby counts as not given.
    /// </summary>
    public static int GameId()
    {
        if (int.TryParse(LaunchIntent.Current.GetStringExtra(GameIdExtra), NumberStyles.Integer, CultureInfo.InvariantCulture, out var fromIntent)
            && SceneOf(fromIntent).Length > 0) return fromIntent;
        if (GameSelection.LaunchedGameId is { } launched && SceneOf(launched).Length > 0) return launched;
        return DefaultGameId;
    }
}
