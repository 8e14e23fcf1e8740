/*
 * Takes a player from a phone number to the lobby. Start calls LoginMenu, which goes straight to
 * the profile fetch when a session is stored and otherwise shows the login panel. The button
 * handlers check their fields and start an async step, which sends its request through Send and
 * switches panels by the result code. Failed wires the retry button to the handler that began the
 * step. The steps share sMobilenumber and the stored keys: the number check and the sign-up store
 * the key UK that the code check sends, and the code check stores the session that the profile
 * fetch needs. After the profile is stored, a coroutine opens the lobby scene.
 */
using System.Collections;
using System.Globalization;
using Pelmora.Platform.Device;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The real-money edition's login ("LoginSplash_RMG", and "Login" after a sign-out): with a stored session it
/// fetches the profile from the auth service and loads the lobby; without one it runs the number check, the
/// referral sign-up of a new number and the one-time code with its resend countdown. A request that does not
/// complete opens this scene's retry panel, whose button repeats the player's step; a refused session signs out.
/// </summary>
public class APIManager_RMG : Component
{
    public const string NumberRefused = "Please Enter Valid Mobile Number";
    public const string NameBlank = "Profile Name Can't be Blank";
    public const string ReferCodeBlank = "Refferal Code Can't be Blank";
    public const string ReferCodeInvalid = "Invalid Refer Code!";
    public const string OtpBlank = "Otp Can't be Blank";
    public const string OtpInvalid = "Invalid Otp";
    /// <summary>
    /// {0} takes the whole seconds left, filled in by ResendCountdown.
    /// </summary>
    public const string ResendFormat = "Didn't recieve the code?<color=#683AE2> {0}s</color>";
    public const string AllZeroUserId = "00000000-0000-0000-0000-000000000000";
    public const float ResendSeconds = 30f;
    public const float ErrorSeconds = 2f;
    public const float UnauthorizedSeconds = 2f;
    /// <summary>A call that hangs must not keep the loader up: the account service's limit.</summary>
    public const int TimeoutSeconds = 10;

    /// <summary>
    /// The paths are appended to StaticUrlScript.AuthURL as they are, without a slash added between
    /// the two.
    /// </summary>
    public const string GetUserPath = "auth/GetUser";
    public const string VerifyMobileNumberPath = "Auth/VerifyMobileNumber";
    public const string VerifyOtpPath = "Auth/VerifyOtp";
    public const string ResendOtpPath = "Auth/ResendOtpForLoginSignUp";
    public const string ProfilePath = "profile/GetUserProfileDetails";

    public InputField? _loginMobileNumber, _signupMobileNumber, _profileName, _refferalCode, Otp;
    /// <summary>
    /// The digit boxes of the code panel, in reading order; OnTextChange fills at most the first
    /// four.
    /// </summary>
    public List<Text> AllText = [];
    public Text? numberText, ResendOTPTimer;
    public Button? ResendOTPButton;
    public Text? errorMsg_Login, errorMsg_Otp, errorMsg_Signup_Name, errorMsg_Signup_ReferCode;
    public GameObject? LoginPanel, SignupPanel, otpPanel, mainPanel, TransitionPanel;
    public GameObject? RetryPanel;
    public Button? RetryButton;
    public GamesAssistant? GAInstance;

    /// <summary>
    /// Set once a number passes the length check, and sent by the code check and the resend. They
    /// cannot read the login field, which is emptied when the code panel opens.
    /// </summary>
    public string sMobilenumber = "";
    public float timeToResend;
    public int Counter;
    /// <summary>
    /// Sent as ty by the code check and the resend, while typeId serves the number check and the
    /// sign-up. Int parses both, and languageNum too, so they must hold whole numbers.
    /// </summary>
    public string type = "4";
    public string typeId = "4";
    public string languageNum = "1";

    /// <summary>
    /// Handles of the two timers, null while none runs. They let a new start stop the earlier timer
    /// first.
    /// </summary>
    private Coroutine? countdown;
    private Coroutine? clearOut;

    /// <summary>
    /// An instance that is already assigned wins; otherwise the asset is taken on first use and
    /// kept.
    /// </summary>
    private GamesAssistant Shared => GAInstance ??= GamesAssistant.Asset;

    protected override void Awake() => SetResolution();

    protected override void Start()
    {
        SetResolution();
        LoginMenu();
        // The loader goes down even when a stored session's profile is still being fetched;
        // LoadLobbyEnum raises it again.
        LoaderManager.Instance?.DisableLoader();
    }

    // A phone asks for its full screen at 120 Hz; the desktop window keeps its size.
    private static void SetResolution() => Screen.SetResolution(Screen.width, Screen.height, true, 120);

    public void LoginMenu()
    {
        // Only the presence of a session is checked here. Whether the service still accepts it
        // shows in GetPlayerData, where a 401 signs out.
        if (!string.IsNullOrEmpty(PlayerPrefs.GetString(StringConstants.Pp_Authorization))) OnPlayerProfileData();
        else SetActive(LoginPanel, true);
    }

    // ---- number check ----

    public void OnLoginBtnClick()
    {
        var number = Value(_loginMobileNumber);
        // Length is the only test: nine characters are refused, ten or more go to the service,
        // which judges the number itself.
        if (number.Length <= 9)
        {
            ShowError(errorMsg_Login, NumberRefused);
            return;
        }
        sMobilenumber = number;
        PlayerPrefs.SetString(Keys.Mob, number);
        SetText(numberText, PlayerPrefs.GetString(Keys.Mob));
        ShellLoads.Run(NumberCheck(number), "number check");
    }

    private async Task NumberCheck(string number)
    {
        LoaderManager.Instance?.EnableLoader();
        var reply = await Send("POST", GetUserPath, Json.WritePlainFields(new Register_RMG { languageTypeId = Int(languageNum), mn = number, ty = Int(typeId) }));
        // When this is false, the loader is already down and the retry panel is wired, so
        // returning is enough. The login field is still filled, since only an accepted answer
        // clears it, and the retry can read it again.
        if (!Completed(reply, OnLoginBtnClick, out var answer)) return;
        switch (answer.rs)
        {
            case (int)optApiResponse_RMG.MobileVerificationRequired:
                SetActive(LoginPanel, false);
                SetActive(otpPanel, false);
                // The number is carried over to the sign-up form before the login field is
                // cleared.
                SetValue(_signupMobileNumber, sMobilenumber);
                SetActive(SignupPanel, true);
                SetValue(_loginMobileNumber, "");
                break;
            case (int)optApiResponse_RMG.OtpVerificationRequired:
                // A registered number's key comes with this reply; the code check and the resend send it back.
                if (!string.IsNullOrEmpty(answer.res?.uk)) PlayerPrefs.SetString(Keys.UK, answer.res.uk);
                SetActive(LoginPanel, false);
                SetActive(otpPanel, true);
                StartResendCountdown();
                SetValue(_loginMobileNumber, "");
                break;
            default:
                Utility.myLog("fail");
                break;
        }
        LoaderManager.Instance?.DisableLoader();
    }

    // ---- referral sign-up ----

    public void OnRegisterPanelBtnClick()
    {
        // The fields are checked one at a time, name first, so one refused click shows one
        // message.
        if (Value(_profileName).Length == 0)
        {
            ShowError(errorMsg_Signup_Name, NameBlank);
            return;
        }
        if (Value(_refferalCode).Length == 0)
        {
            ShowError(errorMsg_Signup_ReferCode, ReferCodeBlank);
            return;
        }
        ShellLoads.Run(SignUp(), "referral sign-up");
    }

    private async Task SignUp()
    {
        LoaderManager.Instance?.EnableLoader();
        var reply = await Send("POST", VerifyMobileNumberPath, Json.WritePlainFields(new RefferScreen_RMG
        {
            mn = Value(_signupMobileNumber),
            nm = Value(_profileName),
            rc = Value(_refferalCode),
            tkn = PlayerPrefs.GetString(Keys.UK),
            ty = Int(typeId),
        }));
        if (!Completed(reply, OnRegisterPanelBtnClick, out var answer)) return;
        // The key is replaced before the result code is looked at; the code check and the resend
        // send it back as tkn.
        PlayerPrefs.SetString(Keys.UK, answer.res?.uk ?? "");
        switch (answer.rs)
        {
            case (int)optApiResponse_RMG.MobileVerificationRequired:
                SetActive(LoginPanel, false);
                SetActive(SignupPanel, true);
                break;
            case (int)optApiResponse_RMG.OtpVerificationRequired:
                SetActive(SignupPanel, false);
                SetActive(otpPanel, true);
                break;
            default:
                // ShowError also takes the loader down, so the call after the switch only repeats
                // that for this case.
                ShowError(errorMsg_Signup_ReferCode, ReferCodeInvalid);
                break;
        }
        LoaderManager.Instance?.DisableLoader();
    }

    // ---- one-time code ----

    public void OtpVerify()
    {
        var code = Value(Otp);
        if (code.Length == 0)
        {
            ShowError(errorMsg_Otp, OtpBlank);
            return;
        }
        ShellLoads.Run(CodeCheck(code), "code check");
    }

    private async Task CodeCheck(string code)
    {
        LoaderManager.Instance?.EnableLoader();
        var reply = await Send("POST", VerifyOtpPath, Json.WritePlainFields(new Otp_RMG { mn = sMobilenumber, otp = code, tkn = PlayerPrefs.GetString(Keys.UK), ty = Int(type) }));
        if (!Completed(reply, OtpVerify, out var answer)) return;
        // The second read changes no state; its one effect is the warning TryRead logs when the
        // body does not fit.
        _ = reply.TryRead<ResData_RMG>(out _);
        var res = answer.res;
        // A success without a token is no session: it is refused like a wrong code, and nothing is stored.
        if (answer.rs == (int)optApiResponse_RMG.Success && !string.IsNullOrEmpty(res?.tkn))
        {
            PlayerPrefs.SetString(Keys.Token, res.tkn);
            PlayerPrefs.SetString(Keys.TokenType, res.token_type ?? "");
            // This is the whole header value, type and token with a space between, as in "Bearer
            // abc". LoginMenu also takes its presence as the sign of a session.
            PlayerPrefs.SetString(StringConstants.Pp_Authorization, res.token_type + " " + res.tkn);
            SetActive(otpPanel, false);
            SetValue(Otp, "");
            // The session must be stored before this call, because the profile request reads it
            // from the store.
            OnPlayerProfileData();
            SetActive(SignupPanel, false);
        }
        else ShowError(errorMsg_Otp, OtpInvalid);
        LoaderManager.Instance?.DisableLoader();
    }

    public void ResendOtp() => ShellLoads.Run(Resend(), "code resend");

    private async Task Resend()
    {
        LoaderManager.Instance?.EnableLoader();
        var reply = await Send("POST", ResendOtpPath, Json.WritePlainFields(new Otp_RMG { mn = sMobilenumber, otp = "", tkn = PlayerPrefs.GetString(Keys.UK), ty = Int(type) }));
        // Only completion counts here: the body is not read, so the countdown restarts whatever
        // result code the reply holds.
        if (!reply.Completed)
        {
            Failed(reply, ResendOtp);
            return;
        }
        StartResendCountdown();
        LoaderManager.Instance?.DisableLoader();
    }

    /// <summary>Fills the digit boxes from the code field: box k shows character k, the rest "-".</summary>
    public void OnTextChange(string text)
    {
        text ??= "";
        Counter = 0;
        for (var k = 0; k < AllText.Count; k++)
        {
            // With four boxes, "12" gives 1, 2, - and -, and Counter ends at 2. Characters after
            // the fourth are ignored, and null counts as empty text.
            if (k < Math.Min(4, text.Length))
            {
                AllText[k].Value = text[k].ToString();
                Counter++;
            }
            else AllText[k].Value = "-";
        }
    }

    private void StartResendCountdown()
    {
        // Two countdowns running together would both subtract from timeToResend and bring the
        // button back in half the time.
        if (countdown is not null) StopCoroutine(countdown);
        timeToResend = ResendSeconds;
        SetActive(ResendOTPButton?.GameObject, false);
        countdown = StartCoroutine(ResendCountdown());
    }

    private IEnumerator ResendCountdown()
    {
        while (timeToResend > 0)
        {
            // Real time: a scaled clock must not make the resend come sooner.
            timeToResend -= Time.unscaledDeltaTime;
            // The cast drops the fraction, so the first frame normally shows 29 rather than 30.
            // The last step can go below zero, which Math.Max shows as 0.
            SetText(ResendOTPTimer, string.Format(CultureInfo.InvariantCulture, ResendFormat, Math.Max(0, (int)timeToResend)));
            yield return null;
        }
        SetActive(ResendOTPButton?.GameObject, true);
        countdown = null;
    }

    private void ShowError(Text? line, string message)
    {
        // A refused entry sends nothing, so a retry that repeated it must not leave the loader up.
        LoaderManager.Instance?.DisableLoader();
        SetText(line, message);
        // Without this, the timer of an earlier message would wipe the new one before its two
        // seconds are over.
        if (clearOut is not null) StopCoroutine(clearOut);
        clearOut = StartCoroutine(ClearErrors());
    }

    private IEnumerator ClearErrors()
    {
        yield return new WaitForSeconds(ErrorSeconds);
        // All four lines are cleared because they share one timer: a message on another line may
        // have lost its own timer to a newer error.
        foreach (var line in new[] { errorMsg_Login, errorMsg_Otp, errorMsg_Signup_Name, errorMsg_Signup_ReferCode }) SetText(line, "");
        clearOut = null;
    }

    // ---- profile and lobby ----

    public void OnPlayerProfileData() => ShellLoads.Run(GetPlayerData(), "profile fetch");

    private async Task GetPlayerData()
    {
        Utility.myLog("GetPlayerDataRequest-->>" + StaticUrlScript.AuthURL + ProfilePath);
        var reply = await Send("GET", ProfilePath, null, authorization: true);
        // This must come before the test for completion. A 401 is not a completed reply, and the
        // retry panel would only repeat a session that the service refuses.
        if (reply.Status == 401)
        {
            Utility.myLog("Unauthorized GetPlayerData");
            await Delay.Seconds(this, UnauthorizedSeconds);
            Logout();
            return;
        }
        // A reply without its profile cannot sign the player in: it is repeated like a lost one.
        if (!reply.Completed || !reply.TryRead<GetContestResponse<PlayerInfo>>(out var answer) || answer.res is null)
        {
            Failed(reply, OnPlayerProfileData);
            return;
        }
        Utility.myLog("Player Data From Api -- > " + reply.Text);
        var player = answer.res;
        // A profile without an email leaves the stored address as it is.
        if (!string.IsNullOrWhiteSpace(player.em)) PlayerPrefs.SetString(Keys.EmailId, player.em);
        var id = player.id ?? "";
        // The id is stored in two forms: "AB12" becomes "ab12" here, in the shared object and
        // under Pp_UserID, while RumUsid keeps the service's spelling. A missing id is stored as
        // empty text.
        PlayerPrefs.SetString(Keys.UserIdRummy, id.ToLowerInvariant());
        PlayerPrefs.SetString(Keys.NameMy, player.nm ?? "");
        PlayerPrefs.SetString(Keys.RumUsid, id);
        Shared.userID = id.ToLowerInvariant();
        Shared.referCode = player.rc;
        Shared.Token = PlayerPrefs.GetString(StringConstants.Pp_Authorization);
        PlayerPrefs.SetString(StringConstants.Pp_UserID, Shared.userID);
        // Written out before the lobby starts to load, so the scene change does not depend on
        // unsaved values.
        PlayerPrefs.Save();
        LoadLobby();
    }

    public void LoadLobby() => StartCoroutine(LoadLobbyEnum());

    private IEnumerator LoadLobbyEnum()
    {
        EnableLoader();
        yield return new WaitForSeconds(1f);
        SetActive(TransitionPanel, true);
        // Set before SceneOf, which picks the lobby scene by this id.
        GamesAssistant.gameID = RealMoneyLobby.GameId();
        PlayerPrefs.SetString(Keys.BannerImageUrl, ClientSettings.Text("BannerImageUrl"));
        PlayerPrefs.SetString(Keys.BoardLinks, ClientSettings.Text("BoardLinks"));
        PlayerPrefs.Save();
        var scene = RealMoneyLobby.SceneOf(GamesAssistant.gameID);
        Utility.myLog("GamesAssistant.gameID - " + GamesAssistant.gameID.ToString(CultureInfo.InvariantCulture) + "  " + scene);
        var load = ShellLoads.OpenScene(scene);
        // No load was started, so the loader and the transition panel are taken away again and the
        // player stays in this scene.
        if (load is null)
        {
            LoaderManager.Instance?.DisableLoader();
            SetActive(TransitionPanel, false);
            yield break;
        }
        // The scene is held back after loading. Progress then stops at 0.9 and isDone stays false,
        // so the loop ends only because the branch below releases the scene.
        load.allowSceneActivation = false;
        while (!load.isDone)
        {
            // The second condition lets this branch run once; later rounds just wait for the next
            // frame.
            if (load.progress >= 0.9f && !load.allowSceneActivation)
            {
                load.allowSceneActivation = true;
                yield return new WaitForSeconds(1f);
            }
            else yield return null;
        }
        Utility.myLog("Loading Lobby");
        LoaderManager.Instance?.DisableLoader();
        SetActive(TransitionPanel, false);
    }

    /// <summary>
    /// First listener on the retry button. It raises the loader before the step itself is repeated,
    /// which matters for the profile fetch, as that does not raise it.
    /// </summary>
    public void Retry()
    {
        SetActive(RetryPanel, false);
        LoaderManager.Instance?.EnableLoader();
    }

    public void EnableLoader() => LoaderManager.Instance?.EnableLoader();

    /// <summary>Signs out: every key of the store goes (a joined contest and the settings too), then the login screen.</summary>
    public void Logout()
    {
        // The store must be empty before the login scene loads: a session left in it would make
        // LoginMenu fetch the profile instead of showing the panel.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        // The scene is loaded only if it is declared. The panels below are switched on in either
        // case, so the login also appears when there is no such scene to go to.
        if (Engine.Current.Scenes.Has(RealMoneyLobby.LoginScene)) SceneManager.LoadScene(RealMoneyLobby.LoginScene);
        SetActive(mainPanel, true);
        SetActive(LoginPanel, true);
    }

    public static string GetUserId() => AllZeroUserId;

    // ---- requests to the auth service ----

    /// <summary>How an auth-service request to a path ended: completed (status below 400), the status (0 without a reply), the text and the transport error.</summary>
    internal readonly record struct AuthReply(string Path, bool Completed, long Status, string Text, string Error)
    {
        /// <summary>
        /// On false the reply is null despite its type, so callers may use it only after true. The
        /// warning names the expected type, not the path.
        /// </summary>
        public bool TryRead<T>(out T reply) where T : class
        {
            if (Json.TryDeserialize<T>(Text, out var value, out var error))
            {
                reply = value;
                return true;
            }
            Utility.myLogWarning(typeof(T).Name + " reply unreadable: " + error);
            reply = null!;
            return false;
        }
    }

    /// <summary>
    /// Does not judge the answer: callers look at Completed, Status and Text. A null body is sent
    /// as empty text and not logged.
    /// </summary>
    internal static async Task<AuthReply> Send(string method, string path, string? body, bool authorization = false)
    {
        var url = StaticUrlScript.AuthURL + path;
        if (body is not null) Utility.myLog(path + " --> " + body);
        var request = RestSender.Request(method, url, body ?? "", TimeoutSeconds).WithJsonType();
        // Adds the header from the session under the given store key. Only the profile fetch asks
        // for it; the login steps run before a session exists.
        if (authorization) _ = request.WithSession("Authorization", StringConstants.Pp_Authorization);
        await RestSender.Exchange(request);
        var completed = RestSender.Completed(request);
        if (completed) Utility.myLog(path + " <-- " + request.Text);
        // A refused call keeps the text the service sent with its status: the failure line shows it.
        return new AuthReply(path, completed, request.ResponseCode, request.Text, request.Error ?? "");
    }

    /// <summary>A completed reply with a readable body goes on; anything else opens the retry panel for <paramref name="again"/>.</summary>
    private bool Completed(AuthReply reply, Action again, out Sinup_RMG answer)
    {
        // Completion is tested first, so the body of a failed call is not parsed as a normal
        // answer.
        if (reply.Completed && reply.TryRead(out answer)) return true;
        answer = null!;
        Failed(reply, again);
        return false;
    }

    private void Failed(AuthReply reply, Action again)
    {
        LoaderManager.Instance?.DisableLoader();
        Utility.myLogError("Error in " + reply.Path + " " + reply.Text + " " + reply.Error);
        SetActive(RetryPanel, true);
        if (!RetryButton) return;
        // Listeners from an earlier failure must go, or the button would repeat that step as well.
        // Retry is added before the step so that the loader is up when the step starts.
        RetryButton!.OnClick.RemoveAllListeners();
        RetryButton.OnClick.AddListener(Retry);
        RetryButton.OnClick.AddListener(again);
    }

    /// <summary>
    /// Throws on text that is not a whole number; the invariant culture keeps the result
    /// independent of the device's language.
    /// </summary>
    private static int Int(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// A field that is not there reads as empty text, so the handlers refuse it like a blank entry.
    /// </summary>
    private static string Value(InputField? field) => field ? field!.Value : "";

    private static void SetValue(InputField? field, string value)
    {
        if (field) field!.Value = value;
    }

    private static void SetText(Text? t, string value)
    {
        if (t) t!.Value = value;
    }

    /// <summary>
    /// Like the helpers above, it skips an object that is not there, so a scene may leave out some
    /// of the panels.
    /// </summary>
    private static void SetActive(GameObject? o, bool value)
    {
        if (o) o!.SetActive(value);
    }

    /// <summary>The keys this edition writes.</summary>
    public static class Keys
    {
        /// <summary>
        /// These strings name values already stored on devices: a changed string no longer finds
        /// what was saved under the old one.
        /// </summary>
        public const string Mob = "Mob";
        public const string UK = "UK";
        public const string Token = "Token";
        public const string TokenType = "TokenType";
        public const string EmailId = "emailID";
        public const string UserIdRummy = "UserIDRummy";
        public const string RumUsid = "RumUsid";
        public const string NameMy = "nameMy";
        public const string BannerImageUrl = "bannerImageUrl";
        /// <summary>
        /// Taken from ListAllCustomAds so that both classes use the same key.
        /// </summary>
        public const string BoardLinks = ListAllCustomAds.BoardLinksKey;
    }
}
