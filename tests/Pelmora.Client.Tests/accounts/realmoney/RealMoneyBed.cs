using Pelmora.Platform.Configuration;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts.RealMoney;

/// <summary>
/// The account bed with the auth service (and the bundle storage) on its scripted server, the real-money
/// scenes registered and a launching intent of the test's extras.
/// </summary>
public sealed class RealMoneyBed : IDisposable
{
    public const string GetUser = "/api/auth/GetUser";
    public const string VerifyMobileNumber = "/api/Auth/VerifyMobileNumber";
    public const string VerifyOtp = "/api/Auth/VerifyOtp";
    public const string Resend = "/api/Auth/ResendOtpForLoginSignUp";
    public const string Profile = "/api/profile/GetUserProfileDetails";

    public const string ProfileReply = """{"rs":1,"res":{"nm":"Asha","em":"asha@example.com","rc":"ASHA10","id":"Ab12-CD34"}}""";

    public RealMoneyBed(IReadOnlyDictionary<string, string>? extras = null)
    {
        foreach (var pair in new[] { "Production", "Test" })
            AppSettings.Current.Set("Client:AuthService:" + pair, Accounts.Server.Url(""));
        AppSettings.Current.Set("Client:BundleStorage", Accounts.Server.Url("/bundles"));
        AppSettings.Current.Set("Client:BannerImageUrl", "http://banner/store.png");
        AppSettings.Current.Set("Client:BoardLinks", "http://banner/board.png");
        RealMoneyScenes.Register();
        LaunchIntent.Current = new LaunchIntent(extras);
        GameSelection.LaunchedGameId = null;
        GamesAssistant.Asset = new GamesAssistant();
    }

    public AccountsBed Accounts { get; } = new();

    public APIManager_RMG Manager => EngineObject.FindObjectOfType<APIManager_RMG>(includeInactive: true)!;

    public string ActiveScene => SceneManager.GetActiveScene().Name;

    public void Load(string scene) => Accounts.Call(() => SceneManager.LoadScene(scene));

    /// <summary>The login scene on its number panel (no session stored).</summary>
    public APIManager_RMG OnNumberPanel()
    {
        Load(RealMoneyLobby.LoginSplashScene);
        Accounts.Until(() => Manager is { } m && m.LoginPanel!.ActiveSelf, "number panel");
        return Manager;
    }

    /// <summary>Types a number and taps Continue.</summary>
    public void SendNumber(string number)
    {
        var m = Manager;
        Accounts.Type(m._loginMobileNumber!, number);
        Accounts.Tap(Button(m.LoginPanel!, "ContinueButton"));
    }

    public static Button Button(GameObject panel, string name) =>
        panel.Transform.Find(name)!.GameObject.GetComponent<Button>()!;

    public bool RetryShown => Manager.RetryPanel!.ActiveSelf;

    public void Dispose()
    {
        // A launch record sets the run's switches: later tests start from the shipped ones.
        StaticUrlScript.isProd = true;
        StaticUrlScript.isFromVideo = false;
        StaticUrlScript.fcmtoken = null;
        GameSelection.LaunchedGameId = null;
        GamesAssistant.Asset = new GamesAssistant();
        Accounts.Dispose();
    }
}
