/*
 * Takes a player from an unknown device to a stored session. Start fetches or reuses the message
 * table, then runs the device login, which opens the dashboard, the already-registered panel or
 * the maintenance panel. The number, code and sign-up steps follow on button presses and hand
 * values to each other through PlayerPrefs: the number and code are written there as they are
 * typed and read back when a request is sent. Pp_Authorization is the shared switch: once it is
 * filled, the device login makes no request. Network steps are started through ShellLoads.Run, and
 * an unreadable answer leaves the step to be repeated from the retry panel.
 */
using System.Globalization;
using Pelmora.Client.Realtime;
using Pelmora.Platform.Analytics;
using Pelmora.Platform.Device;
using Pelmora.Platform.Input;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Timing;
using Pelmora.Platform.UI;

/// <summary>
/// The free edition's login on the "Dashboard" scene: it records the device id and the host's second token,
/// keeps the server's message table on the device, logs in by device when no session is stored, and owns the
/// five login panels (mobile number, one-time code, sign-up, device already registered, welcome bonus).
/// Every blank or unreadable answer opens the retry panel repeating its step; nothing is stored from it.
/// </summary>
public class LoginManager : Component
{
    public const string AlreadyRegisteredFormat = "This device is already registered with \n {0}";
    public const string OtpSentPrefix = "OTP sent to +91 ";
    public const string AgeRefused = "Age must be greater than 13.";
    /// <summary>
    /// An exact length, not a minimum: 9 or 11 characters both leave the number incomplete.
    /// </summary>
    public const int MobileNumberLength = 10;
    public const int OtpLength = 4;
    /// <summary>
    /// Agrees with the refusal text: 13 is refused, 14 passes. Change both together.
    /// </summary>
    public const int MinimumAge = 14;

    public GameObject? _loginPanel, _otpPanel, _signUpPanel, _alreadyRegisteredPanel, _welcomeBonusPanel, _dashboardPanel;
    public Text? _otpMobileNumberText, _registeredMobileNumberText, _welcomeBonusValue;
    public InputField? _mobileNumberFieldLogin, _nameField, _ageField, _otpField;
    public Button? _continueButton, _verifyOTPButton, _resendOtpButton, _signUpButton, _loginBackButton, _otpBackButton,
        _signupBackButton, _registeredContinueButton, _signupAsNewUserButton;
    public DashboardManager? _dashboardManager;
    public Canvas? _loginCanvas;
    public LogViewer? _reporter;
    /// <summary>The sign-up's gender choices in gender-id order (male, female), and the line that names the chosen one.</summary>
    public List<Button> _genderButtons = [];
    public Text? _genderText;

    /// <summary>
    /// One-based id sent with the sign-up, so it is one more than the index into the buttons and
    /// GenderNames: 2 is index 1, "Female".
    /// </summary>
    public int _genId = 1;
    /// <summary>
    /// Set when the device login settles, whether or not a session came out of it. The maintenance
    /// exit leaves it unchanged.
    /// </summary>
    public bool logindetailsSaved;
    /// <summary>
    /// Remembers which panel led to the code panel, so that its back button can return there.
    /// </summary>
    public bool isAlreadyRegistered;
    /// <summary>
    /// Null until the dependency check has called back.
    /// </summary>
    public DependencyStatus? analyticsStatus;

    /// <summary>
    /// The latest device-login run; GetDeviceInfo hands it out again while it is unfinished.
    /// </summary>
    private Task? deviceLogin;

    /// <summary>The frame whose back key a login panel took, so the dashboard beneath does not also act on it.</summary>
    public int backKeyTakenFrame = -1;

    public static readonly string[] GenderNames = ["Male", "Female"];

    protected override void Start()
    {
        // The viewer opens on its circle gesture, and only while logging is on.
        if (StaticUrlScript.isLoggerEnabled && _reporter) _reporter!.Allowed = true;
        AnalyticsService.Current.CheckAndFixDependencies(status =>
        {
            analyticsStatus = status;
            if (status == DependencyStatus.Available) AnalyticsService.Current.SetAnalyticsCollectionEnabled(true);
            else Pelmora.Platform.Diagnostics.EngineLog.Error("Could not resolve all analytics dependencies: " + status);
        });
        // Runs on this call until the first wait that is really pending, so with a table and a
        // session stored the dashboard is activated before the buttons below are wired.
        GetResponseMessage();
        Wire(_continueButton, () => OnLoginButtonClicked(false));
        Wire(_registeredContinueButton, () => OnLoginButtonClicked(false));
        // The same request as the two above; only the flag passed to GetUser tells the server call
        // that a new user is wanted.
        Wire(_signupAsNewUserButton, () => OnLoginButtonClicked(true));
        Wire(_verifyOTPButton, OnVerifyOtpButtonClicked);
        Wire(_resendOtpButton, OnResendOtpButtonClicked);
        Wire(_signUpButton, VerifyPersonalInformation);
        Wire(_loginBackButton, OnLoginBackButtonClicked);
        Wire(_otpBackButton, OnOtpBackButtonClicked);
        Wire(_signupBackButton, OnSignupBackButtonClicked);
        ShowGender();
    }

    protected override void Update()
    {
        if (Input.BackKeyDown) OnBackButtonPressed();
    }

    /// <summary>
    /// Clears earlier listeners first, so wiring a button again still gives one action per press. A
    /// missing button is skipped, which lets a scene leave some out.
    /// </summary>
    private static void Wire(Button? button, Action action)
    {
        if (!button) return;
        button!.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    /// <summary>
    /// Looked up once and then kept. Inactive objects are included because ActivateDashboard has to
    /// find a dashboard that is still switched off.
    /// </summary>
    private DashboardManager? Dashboard => _dashboardManager ??= FindObjectOfType<DashboardManager>(includeInactive: true);

    // ---- message table and device login ----

    /// <summary>Loads the message table when none is stored, then logs in by device.</summary>
    public void GetResponseMessage() => GetResponseMessage(fetchAgain: false);

    /// <summary>As <see cref="GetResponseMessage()"/>; <paramref name="fetchAgain"/> fetches the table even when one is stored (the server's message key changed).</summary>
    public void GetResponseMessage(bool fetchAgain) => ShellLoads.Run(LoadMessageTable(fetchAgain), "message table");

    /// <summary>
    /// Stores the device id and host token first, then either goes straight to the device login
    /// with the stored table or fetches a new table and goes on only once it has been read.
    /// </summary>
    private async Task LoadMessageTable(bool fetchAgain)
    {
        NativeFunction.EnablePortrait();
        var deviceId = SystemInfo.DeviceUniqueIdentifier;
        PlayerPrefs.SetString(StringConstants.Pp_DeviceId, deviceId);
        // The id alone signs the device in: it is a secret, never logged.
        Utility.myLog("Device ID --> " + LogRedaction.Hidden);
        var xToken = NativeFunction.GetXToken();
        // A blank host token keeps the one already stored, such as the one a launch record
        // supplied.
        if (!string.IsNullOrWhiteSpace(xToken)) PlayerPrefs.SetString(StringConstants.Pp_XToken, xToken);

        if (!fetchAgain && !string.IsNullOrWhiteSpace(PlayerPrefs.GetString(StringConstants.Pp_ResponseMessage)))
        {
            ShellLoads.Run(GetDeviceInfo(true), "device login");
            return;
        }
        LoaderManager.Instance?.EnableLoader();
        var reply = await ApiManager_Dalmeko.GetResponseMessage();
        if (!reply.TryRead<ResponseClass.ResponseMessage.Root>(out var table))
        {
            // The retry keeps fetchAgain, so a forced fetch does not fall back to the stored
            // table.
            LoaderManager.Instance?.OpenRetryPanel(() => GetResponseMessage(fetchAgain));
            return;
        }
        // Written only after the text has parsed, so an unreadable reply leaves the earlier table
        // in place. The raw text is kept on the device, the parsed table in memory.
        PlayerPrefs.SetString(StringConstants.Pp_ResponseMessage, reply.Text);
        StringConstants.responseMessage = table;
        ShellLoads.Run(GetDeviceInfo(true), "device login");
    }

    /// <summary>
    /// The device-login step: nothing to do with a stored session; else logs in by device, waiting behind the
    /// retry panel while the answer is blank. A step already running is shared, not started twice.
    /// </summary>
    public Task GetDeviceInfo(bool callUserBalance)
    {
        // A caller that joins a running step gets that step's task, and its own callUserBalance
        // has no effect.
        if (deviceLogin is { IsCompleted: false }) return deviceLogin;
        // A finished run is replaced, so a later call can log in again after the stored session
        // has been cleared.
        return deviceLogin = DeviceLogin(callUserBalance);
    }

    /// <summary>
    /// Asks until the answer is usable, then acts on its code. Only code 1 stores a session, and
    /// callUserBalance decides whether balance and settings are fetched after it.
    /// </summary>
    private async Task DeviceLogin(bool callUserBalance)
    {
        if (!string.IsNullOrWhiteSpace(PlayerPrefs.GetString(StringConstants.Pp_Authorization)))
        {
            ActivateDashboard();
            logindetailsSaved = true;
            return;
        }
        LoaderManager.Instance?.EnableLoader();
        ResponseClass.DeviceInfo.Root answer;
        while (true)
        {
            var reply = await ApiManager_Dalmeko.GetDeviceInfo();
            // Leaves the loop on a readable answer that reports maintenance, has a code other than
            // 1, or has code 1 with a full token. Code 1 with an empty tkn is asked again; code 8
            // without a token goes on. The code 1 branch below relies on this when it reads
            // answer.res without a null check.
            if (reply.TryRead(out answer) && (answer.maintenancekey || answer.rs != 1 || HasToken(answer.res))) break;
            await RetryTapped();
            LoaderManager.Instance?.EnableLoader();
        }

        // Tested before the code, because during maintenance the loop accepts an answer whatever
        // its rs and token hold.
        if (answer.maintenancekey)
        {
            DashboardManager.OpenMaintenancePanel();
            return;
        }
        switch (answer.rs)
        {
            case 8:
                Utility.myLog("Already Registered");
                // Makes the code panel's back button return to the already-registered panel
                // instead of the number panel.
                isAlreadyRegistered = true;
                Dashboard?.EnableCanvas(false, false, false, true);
                SetActive(_alreadyRegisteredPanel, true);
                SetText(_registeredMobileNumberText, string.Format(CultureInfo.InvariantCulture, AlreadyRegisteredFormat, JsonAny.ToText(answer.res?.mn)));
                LoaderManager.Instance?.DisableLoader();
                logindetailsSaved = true;
                break;
            case 1:
                isAlreadyRegistered = false;
                ActivateDashboard();
                Dashboard?.OnHomeButtonClicked();
                Utility.myLog("Go to dashboard");
                // Stored as "type token", and before the balance and settings requests below,
                // which are made for this session.
                PlayerPrefs.SetString(StringConstants.Pp_Authorization, answer.res!.token_type + " " + answer.res.tkn);
                PlayerPrefs.SetString(StringConstants.Pp_UserID, answer.res.id ?? "");
                // The settings refresh lifts the loader when it follows; a renewed session lifts it here.
                if (callUserBalance && Dashboard is { } dashboard)
                {
                    dashboard.GetUserBalance();
                    dashboard.GetAppGameSettings();
                }
                else LoaderManager.Instance?.DisableLoader();
                logindetailsSaved = true;
                break;
            // Any other code ends the step without a session; the loader is lifted so the screen
            // can be used.
            default:
                LoaderManager.Instance?.DisableLoader();
                logindetailsSaved = true;
                break;
        }
    }

    /// <summary>
    /// Both parts are needed because the stored session is made by joining them.
    /// </summary>
    private static bool HasToken(ResponseClass.DeviceInfo.Res? res) =>
        res is not null && !string.IsNullOrWhiteSpace(res.tkn) && !string.IsNullOrWhiteSpace(res.token_type);

    /// <summary>Opens the default retry panel and completes when its button is pressed.</summary>
    private static Task RetryTapped()
    {
        // Turns the button's callback into a task the login loop can await. TrySetResult ignores a
        // second press, where SetResult would throw.
        var tapped = new TaskCompletionSource();
        if (LoaderManager.Instance is { } overlay) overlay.OpenRetryPanel(() => tapped.TrySetResult());
        else tapped.TrySetResult();
        return tapped.Task;
    }

    private void ActivateDashboard()
    {
        if (Dashboard) Dashboard!.GameObject.SetActive(true);
    }

    // ---- mobile-number login ----

    public void OnChangeMobileNumber(string mobileNumber)
    {
        // A null text counts as empty. The number is stored only at full length, so shortening it
        // disables the button but keeps the last complete number on the device.
        var complete = (mobileNumber ?? "").Length == MobileNumberLength;
        if (complete) PlayerPrefs.SetString(StringConstants.Pp_MobileNumber, mobileNumber!);
        SetInteractable(_continueButton, complete);
    }

    public void OnLoginButtonClicked(bool isNewUser) => ShellLoads.Run(Login(isNewUser), "number login");

    /// <summary>
    /// Serves both the number panel and the already-registered panel, then picks the next panel or
    /// message by the answer's code. A code not listed changes no panel.
    /// </summary>
    private async Task Login(bool isNewUser)
    {
        // Read from storage and not from a field, since two panels with their own fields write to
        // this key.
        var number = PlayerPrefs.GetString(StringConstants.Pp_MobileNumber);
        var reply = await ApiManager_Dalmeko.GetUser(number, isNewUser);
        if (!reply.TryRead<ResponseClass.GetUser.Root>(out var answer))
        {
            LoaderManager.Instance?.OpenRetryPanel(() => OnLoginButtonClicked(isNewUser));
            return;
        }
        var uk = JsonAny.ToText(answer.res?.uk);
        // Done before the code is looked at, so the value is kept for every readable answer that
        // carries it; an answer without it leaves both stored ids alone.
        if (uk.Length > 0)
        {
            PlayerPrefs.SetString(StringConstants.Pp_Uk, uk);
            PlayerPrefs.SetString(StringConstants.Pp_UserID, uk);
        }
        switch (answer.rs)
        {
            case 2:
                NativeDialogs.Current.ShowToast(StringConstants.GetResponseMessage(2));
                break;
            case 9:
                NativeDialogs.Current.ShowAlert(WithNumber(StringConstants.GetResponseMessage(9)));
                break;
            // The one code that moves on to the code panel. Both possible starting panels are
            // closed, as either may have sent the request.
            case 104:
                SetActive(_loginPanel, false);
                SetActive(_alreadyRegisteredPanel, false);
                SetActive(_otpPanel, true);
                if (_otpField) _otpField!.Value = "";
                SetText(_otpMobileNumberText, OtpSentPrefix + number);
                var img = JsonAny.ToText(answer.res?.img);
                // An answer without a picture keeps the address stored earlier.
                if (img.Length > 0) PlayerPrefs.SetString(StringConstants.Pp_ProfileImageUrl, img);
                break;
            case 127:
                NativeDialogs.Current.ShowAlert(StringConstants.GetResponseMessage(127));
                break;
        }
    }

    public void OnEnterOTP(string otp)
    {
        var complete = (otp ?? "").Length == OtpLength;
        SetInteractable(_verifyOTPButton, complete);
        // VerifyOtp reads this key, so a code reaches the server only after all four characters
        // have been entered.
        if (complete) PlayerPrefs.SetString(StringConstants.Pp_TempOtp, otp!);
    }

    public void OnVerifyOtpButtonClicked() => ShellLoads.Run(VerifyOtp(), "code check");

    private async Task VerifyOtp()
    {
        var otp = PlayerPrefs.GetString(StringConstants.Pp_TempOtp);
        // Without a complete stored code no request is sent and nothing is shown.
        if (otp.Length != OtpLength) return;
        var reply = await ApiManager_Dalmeko.VerifyOtp(otp);
        // A success without a session is no sign-in: the step is repeated rather than reported as done.
        if (!reply.TryRead<ResponseClass.VerifyOtp.Root>(out var answer) || (answer.rs == 1 && Session(answer.res?.token_type, answer.res?.tkn) is null))
        {
            LoaderManager.Instance?.OpenRetryPanel(OnVerifyOtpButtonClicked);
            return;
        }
        switch (answer.rs)
        {
            case 1:
                // Session cannot be null here: the check above has already sent a code 1 answer
                // without both token parts to the retry panel.
                PlayerPrefs.SetString(StringConstants.Pp_Authorization, Session(answer.res!.token_type, answer.res.tkn)!);
                ActivateDashboard();
                Dashboard?.OnHomeButtonClicked();
                SetActive(_dashboardPanel, true);
                PlayerPrefs.SetInt(StringConstants.Pp_IsLoggedIn, 1);
                // The code has served its purpose; with the key gone, another press of the verify
                // button stops at the length check.
                PlayerPrefs.DeleteKey(StringConstants.Pp_TempOtp);
                break;
            case 107:
                NativeDialogs.Current.ShowToast(StringConstants.GetResponseMessage(107));
                break;
            // Continues to sign-up with no session stored yet; that follows from RequestUserToken
            // once the details are accepted.
            case 124:
                PlayerPrefs.DeleteKey(StringConstants.Pp_TempOtp);
                SetActive(_otpPanel, false);
                SetActive(_signUpPanel, true);
                ShowGender();
                break;
            case 128:
                NativeDialogs.Current.ShowToast(StringConstants.GetResponseMessage(128));
                break;
        }
    }

    /// <summary>"token_type token", or null when either part is missing.</summary>
    private static string? Session(object? tokenType, object? token)
    {
        // Trimming is only for the blank test; the parts are joined as received. "Bearer" and
        // "abc" give "Bearer abc", while a type of one space gives null.
        var type = JsonAny.ToText(tokenType);
        var value = JsonAny.ToText(token);
        return type.Trim().Length == 0 || value.Trim().Length == 0 ? null : type + " " + value;
    }

    public void OnResendOtpButtonClicked()
    {
        // The countdown restarts before the request is made, so it does not depend on the outcome.
        // Inactive timers are searched too.
        FindObjectOfType<CountdownTimer>(includeInactive: true)?.ResetTimer();
        ShellLoads.Run(ApiManager_Dalmeko.ResendOtpForLoginSignUp(), "code resend");
    }

    // ---- device already registered ----

    public void OnRegisteredMobileNumberValueChange(string mobileNumber)
    {
        // A complete number is checked with the server at once, and that answer decides which
        // button opens. Any other length closes both.
        if ((mobileNumber ?? "").Length == MobileNumberLength)
        {
            PlayerPrefs.SetString(StringConstants.Pp_MobileNumber, mobileNumber!);
            RequestForRegisteredPanel();
            return;
        }
        SetInteractable(_signupAsNewUserButton, false);
        SetInteractable(_registeredContinueButton, false);
    }

    public void RequestForRegisteredPanel() => ShellLoads.Run(FetchRegisteredOption(), "registered check");

    private async Task FetchRegisteredOption()
    {
        var reply = await ApiManager_Dalmeko.FetchOptionForDeviceLogin();
        if (!reply.TryRead<ResponseClass.RegisteredData.Root>(out var answer))
        {
            LoaderManager.Instance?.OpenRetryPanel(RequestForRegisteredPanel);
            return;
        }
        if (answer.rs == 1)
        {
            // A missing res or flag counts as not new, so exactly one of the two buttons is
            // enabled: sign-up for true, continue otherwise.
            var isNew = answer.res?.isNewUser == true;
            SetInteractable(_signupAsNewUserButton, isNew);
            SetInteractable(_registeredContinueButton, !isNew);
        }
        else if (answer.rs == 9)
        {
            NativeDialogs.Current.ShowToast(WithNumber(StringConstants.GetResponseMessage(9)));
        }
    }

    /// <summary>
    /// Puts the stored number in place of the marker in a server message; a message without the
    /// marker comes back unchanged.
    /// </summary>
    private static string WithNumber(string message) =>
        message.Replace("{$mobile_no}", PlayerPrefs.GetString(StringConstants.Pp_MobileNumber), StringComparison.Ordinal);

    // ---- sign-up ----

    public void SelectMaleGender() => SetGender(1);
    public void SelectFemaleGender() => SetGender(2);
    /// <summary>
    /// Turns a zero-based choice into the one-based id: index 0 becomes 1, male.
    /// </summary>
    public void SelectGender(int index) => SetGender(index + 1);

    private void SetGender(int genId)
    {
        _genId = genId;
        ShowGender();
    }

    /// <summary>The chosen gender's button stands out and the line under them names it, so the player sees what is sent.</summary>
    public void ShowGender()
    {
        for (var i = 0; i < _genderButtons.Count; i++)
        {
            // With _genId 2, the button at index 1 gets the Go colour and the others Back. Null
            // entries and buttons without a graphic are passed over.
            if (_genderButtons[i]?.TargetGraphic is { } graphic) graphic.Color = i + 1 == _genId ? ShellLook.Go : ShellLook.Back;
        }
        // The range test keeps an id outside the name list from indexing it; the line is then
        // blank.
        if (_genderText) _genderText!.Value = _genId >= 1 && _genId <= GenderNames.Length ? "Gender: " + GenderNames[_genId - 1] : "";
    }

    public void ValidateUserInfoData()
    {
        var name = _nameField ? _nameField!.Value : "";
        var age = _ageField ? _ageField!.Value : "";
        var parses = int.TryParse(age, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
        if (!parses) Utility.myLog("Parsing failed");
        // A first filter only: "9" is too short and keeps the button off, while "13" enables it
        // and is refused when pressed.
        SetInteractable(_signUpButton, name.Length > 0 && age.Length >= 2 && parses);
    }

    public void OnSignupButtonClicked() => VerifyPersonalInformation();

    public void VerifyPersonalInformation()
    {
        var ageText = _ageField ? _ageField!.Value : "";
        // Text that is not a number becomes 0, which takes the same refusal as an age that is too
        // low.
        if (!int.TryParse(ageText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var age)) age = 0;
        if (age < MinimumAge)
        {
            NativeDialogs.Current.ShowToast(AgeRefused);
            return;
        }
        ShellLoads.Run(SignUp(age, _nameField ? _nameField!.Value : ""), "sign-up");
    }

    /// <summary>
    /// Sends the details, closes the panel on success, shows any bonus, and then asks for the
    /// session that signs the player in.
    /// </summary>
    private async Task SignUp(int age, string name)
    {
        var reply = await ApiManager_Dalmeko.VerifyPersonalInformation(age, _genId, name, "");
        if (reply.Text.Length == 0 || !reply.TryRead<ResponseClass.VerifyPersonalDetails.Root>(out var answer))
        {
            // Goes back through the age check and reads the fields again, so a correction made in
            // the meantime is what gets sent.
            LoaderManager.Instance?.OpenRetryPanel(VerifyPersonalInformation);
            return;
        }
        if (answer.rs != 1) return;
        var res = answer.res ?? new ResponseClass.VerifyPersonalDetails.Res();
        SetActive(_signUpPanel, false);
        // A bonus of 0 opens no panel.
        if (res.welcomeBonus > 0)
        {
            SetText(_welcomeBonusValue, res.welcomeBonus.ToString(CultureInfo.InvariantCulture));
            SetActive(_welcomeBonusPanel, true);
        }
        if (!string.IsNullOrEmpty(res.id))
        {
            PlayerPrefs.SetString(StringConstants.Pp_Uk, res.id);
            PlayerPrefs.SetString(StringConstants.Pp_UserID, res.id);
        }
        // Comes last because the token request needs the id and ucode this answer brought; until
        // it succeeds the player is not marked as logged in.
        await RequestUserToken(res.id, res.ucode);
    }

    /// <summary>
    /// The session of a new sign-up. "isLoggedIn" is stored only together with that session, so a lost
    /// answer never leaves the player marked as signed in on the device session; it is asked for again.
    /// </summary>
    private async Task RequestUserToken(string? id, string? ucode)
    {
        var reply = await ApiManager_Dalmeko.GetUserToken(id, ucode);
        string? session = null;
        if (reply.TryRead<ResponseClass.GetUserToken.Root>(out var answer)) session = Session(answer.res?.token_type, answer.res?.tkn);
        if (session is null)
        {
            // Repeats the token request alone with the same id and ucode, so the accepted sign-up
            // is not sent a second time.
            LoaderManager.Instance?.OpenRetryPanel(() => ShellLoads.Run(RequestUserToken(id, ucode), "token request"));
            return;
        }
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, session);
        PlayerPrefs.SetInt(StringConstants.Pp_IsLoggedIn, 1);
        ActivateDashboard();
        // Ends as a code check does: on the home, which fetches the new session's balance; a welcome bonus stays over it.
        Dashboard?.OnHomeButtonClicked();
        SetActive(_dashboardPanel, true);
        // Set after the call to the home so that the bonus panel still shows over it; without an
        // open bonus the canvas is left as it is.
        if (Active(_welcomeBonusPanel) && _loginCanvas) _loginCanvas!.Enabled = true;
    }

    /// <summary>The welcome bonus's Close (and the back key on it): the home beneath is uncovered.</summary>
    public void OnWelcomeBonusCloseClicked()
    {
        SetActive(_welcomeBonusPanel, false);
        // The canvas is switched off only when none of the other four login panels is open, since
        // they would vanish with it.
        if (!Active(_loginPanel) && !Active(_otpPanel) && !Active(_signUpPanel) && !Active(_alreadyRegisteredPanel) && _loginCanvas)
            _loginCanvas!.Enabled = false;
    }

    // ---- back key ----

    public void OnBackButtonPressed()
    {
        // Recorded before the handlers run, because they close the panels tested here. The
        // already-registered panel is left out: there the key quits the application.
        if (Active(_welcomeBonusPanel) || Active(_signUpPanel) || Active(_otpPanel) || Active(_loginPanel)) backKeyTakenFrame = Time.frameCount;
        // One press acts on one panel. The bonus comes first because it can lie over the others,
        // and the rest go from the latest step back to the earliest.
        if (Active(_welcomeBonusPanel)) OnWelcomeBonusCloseClicked();
        else if (Active(_signUpPanel)) OnSignupBackButtonClicked();
        else if (Active(_otpPanel)) OnOtpBackButtonClicked();
        else if (Active(_loginPanel)) OnLoginBackButtonClicked();
        else if (Active(_alreadyRegisteredPanel))
        {
            Utility.myLog("Quitting Application - Login");
            Application.Quit();
        }
    }

    public void OnSignupBackButtonClicked()
    {
        SetActive(_loginPanel, false);
        SetActive(_otpPanel, true);
        SetActive(_signUpPanel, false);
    }

    public void OnOtpBackButtonClicked()
    {
        // Returns to the panel the player came from: the already-registered one after code 8,
        // otherwise the number panel.
        SetActive(isAlreadyRegistered ? _alreadyRegisteredPanel : _loginPanel, true);
        SetActive(_otpPanel, false);
    }

    public void OnLoginBackButtonClicked()
    {
        // Empties the visible field; this method does not itself remove the stored number.
        if (_mobileNumberFieldLogin) _mobileNumberFieldLogin!.Value = "";
        Dashboard?.OnHomeButtonClicked();
        if (_loginCanvas) _loginCanvas!.Enabled = false;
        SetActive(_loginPanel, false);
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a panel under a switched-off parent counts as closed and
    /// does not take the back key.
    /// </summary>
    private static bool Active(GameObject? o) => o && o!.ActiveInHierarchy;

    /// <summary>
    /// Like the two setters below, skips a reference the scene has not filled, so callers need no
    /// check of their own.
    /// </summary>
    private static void SetActive(GameObject? o, bool value)
    {
        if (o) o!.SetActive(value);
    }

    private static void SetText(Text? t, string value)
    {
        if (t) t!.Value = value;
    }

    private static void SetInteractable(Button? b, bool value)
    {
        if (b) b!.Interactable = value;
    }
}
