/*
 * Describes each account operation as an Operation value and runs them all through one send path.
 * The public methods only fill in that description: path, JSON body, headers, loader rule and log
 * wording. Send then builds the request, waits for it and sorts the result into an AccountReply,
 * whose TryRead decodes the text for the caller. Bodies take the device id, mobile number and
 * Pp_Uk value from PlayerPrefs at the moment of the call, and nothing here writes them, so callers
 * must have stored them beforehand and must store whatever they need from a reply.
 */
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Storage;

/// <summary>
/// The account service of the free edition. Every operation sends one request through <see cref="Send"/> and
/// completes, on the main thread, with the reply text: the body when the transfer succeeded with HTTP 200,
/// empty text otherwise. It never throws and never retries; the caller decides. The HTTP status travels
/// beside the text so that a caller can tell a lost session (401) from a network failure.
/// </summary>
public static partial class ApiManager_Dalmeko
{
    /// <summary>
    /// Send sets this on every request, the picture upload included; an operation has no way to
    /// choose its own limit.
    /// </summary>
    public const int TimeoutSeconds = 10;

    /// <summary>
    /// Tail of the default error lines. After a failed transfer a space follows it before the error
    /// text; after a wrong status the error text follows directly.
    /// </summary>
    private const string Marks = " !!!!!!!!!!!!!!";

    /// <summary>One operation's request: where it goes, what it carries and how its log lines read.</summary>
    internal sealed record Operation(string LogName, string Method, string Path)
    {
        /// <summary>
        /// Ignored when Form is set. Null means no body, except that Send turns it into empty text
        /// when ContentType is on.
        /// </summary>
        public string? Body { get; init; }
        /// <summary>
        /// A delegate, so the file is read inside Send after the loader is shown. A null result
        /// ends the operation with status 0 before any request is made.
        /// </summary>
        public Func<MultipartForm?>? Form { get; init; }
        public bool Authorization { get; init; } = true;
        /// <summary>
        /// Read only when Form is null; an upload never gets the JSON type header.
        /// </summary>
        public bool ContentType { get; init; } = true;
        /// <summary>
        /// Evaluated once per send, so a rule that looks at PlayerPrefs reflects the state at the
        /// start of the request.
        /// </summary>
        public Func<bool> Loader { get; init; } = static () => false;
        /// <summary>
        /// Replaces the whole opening log line, so LogsAddress has no effect when this is set.
        /// </summary>
        public string? StartLine { get; init; }
        /// <summary>
        /// Changes the name in the default error lines only; the request and response lines keep
        /// LogName.
        /// </summary>
        public string? ErrorName { get; init; }
        /// <summary>
        /// Prefix used when the transfer succeeded with a status other than 200; the request's
        /// error text is appended without a separator.
        /// </summary>
        public string? StatusErrorLine { get; init; }
        public string? FailureLine { get; init; }
        public bool LogsAddress { get; init; }

        /// <summary>
        /// Plain joining: no slash is added, so the base address and the path must supply it
        /// between them.
        /// </summary>
        public string Url => StringConstants.BaseUrl + Path;
    }

    // ---- device and message table ----

    public static Task<AccountReply> GetResponseMessage() => Send(new Operation("GetResponseMessage", "GET", StringConstants.ResponseUrl)
    {
        Authorization = false,
        ContentType = false,
        StartLine = "GetResponseMessage Requested",
        StatusErrorLine = "Error in getResponseMessage !!!!!!!!!!",
        FailureLine = "Error in getResponseMessage !!!!!!!!!!",
    });

    /// <summary>
    /// Rc_DeviceInfo has fields, not properties, hence WritePlainFields here where the other bodies
    /// use WriteEveryMember. The notification id is not set and goes out as empty text.
    /// </summary>
    public static Task<AccountReply> GetDeviceInfo() => Send(new Operation("GetDeviceInfo", "POST", StringConstants.DeviceInfoUrl)
    {
        Authorization = false,
        Body = Json.WritePlainFields(new Rc_DeviceInfo
        {
            deviceTypeId = 1,
            deviceUDID = PlayerPrefs.GetString(StringConstants.Pp_DeviceId),
            deviceName = Pelmora.Platform.Device.SystemInfo.DeviceName,
        }),
        ErrorName = "GetDevicInfo",
    });

    public static Task<AccountReply> FetchOptionForDeviceLogin() => Send(new Operation("FetchOptionForDeviceLogin", "POST", StringConstants.FetchOptionForDeviceLoginUrl)
    {
        Body = Json.WriteEveryMember(new Rc_LoginPostData
        {
            deviceTypeId = 0,
            deviceUDID = Stored(StringConstants.Pp_DeviceId),
            mn = Stored(StringConstants.Pp_MobileNumber),
            ty = 1,
        }),
        Loader = static () => true,
    });

    // ---- mobile-number login and sign-up ----

    public static Task<AccountReply> GetUser(string mobileNumber, bool isNewUser) => Send(new Operation("GetUser", "POST", StringConstants.GetUserUrl)
    {
        Body = Json.WriteEveryMember(new Rc_LoginPostData
        {
            deviceTypeId = 1,
            deviceNotificationID = Stored(StringConstants.Pp_DeviceId),
            deviceUDID = Stored(StringConstants.Pp_DeviceId),
            mn = mobileNumber,
            ty = 1,
            isNewUser = isNewUser,
        }),
        Loader = static () => true,
    });

    /// <summary>
    /// Only the code comes from the caller. The number is read from PlayerPrefs, whereas GetUser
    /// takes it as an argument, so the caller must store the same number before verifying.
    /// </summary>
    public static Task<AccountReply> VerifyOtp(string otp) => Send(new Operation("VerifyOtp", "POST", StringConstants.VerifyOtpUrl)
    {
        Body = Json.WriteEveryMember(new Rc_OtpPostData
        {
            deviceTypeId = 1,
            deviceNotificationID = Stored(StringConstants.Pp_DeviceId),
            deviceUDID = Stored(StringConstants.Pp_DeviceId),
            tkn = Stored(StringConstants.Pp_Uk),
            mn = Stored(StringConstants.Pp_MobileNumber),
            otp = otp,
        }),
        Loader = static () => true,
    });

    /// <summary>
    /// The device ids and the code are left unset and are written as null.
    /// </summary>
    public static Task<AccountReply> ResendOtpForLoginSignUp() => Send(new Operation("ResendOtpForLoginSignUp", "POST", StringConstants.ResendOtpForLoginSignUpUrl)
    {
        Body = Json.WriteEveryMember(new Rc_OtpPostData
        {
            deviceTypeId = 0,
            tkn = Stored(StringConstants.Pp_Uk),
            mn = Stored(StringConstants.Pp_MobileNumber),
        }),
        Loader = static () => true,
    });

    /// <summary>
    /// Sent without the session header; the stored Pp_Uk value travels in the body as tkn instead.
    /// </summary>
    public static Task<AccountReply> VerifyPersonalInformation(int age, int genId, string name, string referCode) =>
        Send(new Operation("VerifyPersonalInformation", "POST", StringConstants.VerifyPersonalInformationUrl)
        {
            Authorization = false,
            Body = Json.WriteEveryMember(new Rc_VerifyPersonalInformation
            {
                deviceTypeId = 1,
                deviceNotificationID = Stored(StringConstants.Pp_DeviceId),
                deviceUDID = Stored(StringConstants.Pp_DeviceId),
                tkn = Stored(StringConstants.Pp_Uk),
                mn = Stored(StringConstants.Pp_MobileNumber),
                nm = name,
                rc = referCode,
                gen_id = genId,
                age = age,
            }),
            Loader = static () => true,
        });

    public static Task<AccountReply> GetUserToken(string? id, string? uCode) => Send(new Operation("GetUserToken", "POST", StringConstants.GetUserTokenUrl)
    {
        Authorization = false,
        Body = Json.WriteEveryMember(new Rc_GetUserToken { id = id, ucode = uCode }),
        Loader = static () => true,
    });

    // ---- dashboard, history and winners ----

    public static Task<AccountReply> GetUserBalance() => Send(new Operation("GetUserBalance", "GET", StringConstants.UserBalanceUrl) { LogsAddress = true });

    public static Task<AccountReply> GetAppGameSetting() => Send(new Operation("GetAppGameSetting", "GET", StringConstants.AppGameSettingUrlv2));

    public static Task<AccountReply> GetUserDashboardInfo() => Send(new Operation("GetUserDashboardInfo", "GET", StringConstants.UserDashboardInfoUrl));

    /// <summary>
    /// The loader shows only while no saved history exists; with a saved copy the request runs
    /// without one. Log lines spell the name "GetmyGameHistory".
    /// </summary>
    public static Task<AccountReply> GetMyGameHistory() => Send(new Operation("GetmyGameHistory", "GET", StringConstants.MyGameHistoryUrl)
    {
        Loader = static () => !PlayerPrefs.HasKey(StringConstants.Pp_MyGameHistoryData),
    });

    public static Task<AccountReply> GetTopMembers() => Send(new Operation("GetTopMembers", "GET", StringConstants.TopMembersUrl)
    {
        Loader = static () => !PlayerPrefs.HasKey(StringConstants.Pp_WinnersData),
    });

    // ---- profile ----

    public static Task<AccountReply> GetUserProfileDetails() => Send(new Operation("GetUserProfileDetails", "GET", StringConstants.UserProfileDetailsUrl)
    {
        Loader = static () => true,
    });

    public static Task<AccountReply> UpdateUserProfileDetails(string nameToUpdate) => Send(new Operation("UpdateUserProfileDetails", "POST", StringConstants.UpdateProfileDetailsUrl)
    {
        Body = Json.WriteEveryMember(new NameBody { name = nameToUpdate }),
        Loader = static () => true,
    });

    public static Task<AccountReply> SendOtpForEmailUpdate(string emailToUpdate) => Send(new Operation("SendOtpForEmailUpdate", "POST", StringConstants.SendOtpForEmailUpdateUrl)
    {
        Body = Json.WriteEveryMember(new EmailBody { email = emailToUpdate }),
        Loader = static () => true,
    });

    /// <summary>
    /// The body holds the code alone; the address given to SendOtpForEmailUpdate is not sent again.
    /// </summary>
    public static Task<AccountReply> VerifyEmail(string otp) => Send(new Operation("VerifyEmail", "POST", StringConstants.VerifyEmailUrl)
    {
        Body = Json.WriteEveryMember(new OtpBody { otp = otp }),
        Loader = static () => true,
    });

    /// <summary>Sends the picture file's bytes; the loaded texture is only the screen's copy and is not sent.</summary>
    public static Task<AccountReply> UploadProfileImage(string imagePath, Pelmora.Platform.Rendering.Texture2D? texture) =>
        Send(new Operation("UploadProfileImage", "POST", StringConstants.UploadProfileImgeUrl)
        {
            ContentType = false,
            Form = () => ReadPicture(imagePath),
            Loader = static () => true,
            StatusErrorLine = "Error in UploadProfileImage ------------- ",
        });

    /// <summary>
    /// Turns an unreadable file or an unusable path into null, which Send reports as a failed reply
    /// with status 0. An empty path, for example, raises ArgumentException and ends that way.
    /// </summary>
    private static MultipartForm? ReadPicture(string imagePath)
    {
        try
        {
            // The part's file name and type are fixed, whatever the picture's own name or format.
            return new MultipartForm().AddFile("File", File.ReadAllBytes(imagePath), "image.jpg", "image/jpeg");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Utility.myLogError("Error in UploadProfileImage" + Marks + " " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// A missing key gives null, so the body says null for it; a key stored with empty text still
    /// gives empty text.
    /// </summary>
    private static string? Stored(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetString(key) : null;

    // ---- the request frame ----

    internal static async Task<AccountReply> Send(Operation op)
    {
        var name = op.LogName;
        var url = op.Url;
        Utility.myLog(op.StartLine ?? name + "  Requested -> " + (op.LogsAddress ? url : ""));
        // Kept in a local because the rule's answer may change during the wait, for instance once
        // a history copy is stored; asking again could leave an enabled loader showing.
        var loader = op.Loader();
        if (loader) LoaderManager.Instance?.EnableLoader();
        if (op.Form is not null) Utility.myLog("Upload request to --- > " + url);

        WebRequest request;
        if (op.Form is not null)
        {
            var form = op.Form();
            if (form is null)
            {
                // This early exit skips the common HideLoader call below, so it has to lower the
                // loader itself.
                HideLoader(loader);
                return AccountReply.Failed(0);
            }
            request = RestSender.Upload(url, form);
        }
        else
        {
            if (op.Body is not null) Utility.myLog(op.Body);
            // The type header goes on the body, so a GET that names it carries an empty one.
            var body = op.Body ?? (op.ContentType ? "" : null);
            // GetUserBalance, with no body and the type header on, passes empty text;
            // GetResponseMessage, with the header off, passes null.
            request = RestSender.Request(op.Method, url, body);
            if (op.ContentType) _ = request.WithJsonType();
        }
        // Placed after both branches so that uploads carry the session as well.
        if (op.Authorization) _ = request.WithSession("Authorization", StringConstants.Pp_Authorization);
        request.TimeoutSeconds = TimeoutSeconds;

        // The outcome is read from the request object afterwards, so the checks below must stay
        // after this wait.
        await RestSender.Exchange(request);

        HideLoader(loader);
        var errorName = op.ErrorName ?? name;
        // Exactly 200 counts: a 201 or 204 is returned as failed, with its text dropped.
        if (request.Success && request.ResponseCode == 200)
        {
            Utility.myLog(name + " Response --- " + request.Text);
            return new AccountReply(request.Text, 200);
        }
        // The two branches differ only in the log wording; the caller gets the same kind of reply
        // from both.
        if (request.Success)
            Utility.myLogError((op.StatusErrorLine ?? "Error in " + errorName + Marks) + request.Error);
        else
            Utility.myLogError((op.FailureLine ?? "Error in " + errorName + Marks + " ") + request.Error);
        // The status is passed on so that a 401 shows up as IsUnauthorized.
        return AccountReply.Failed(request.ResponseCode);
    }

    /// <summary>
    /// Takes the value Send captured at the start, so an operation that showed no loader does not
    /// lower one.
    /// </summary>
    private static void HideLoader(bool used)
    {
        if (used) LoaderManager.Instance?.DisableLoader();
    }
}

/// <summary>
/// What an account-service operation completes with: the reply text (empty on any failure) and the HTTP
/// status (0 when no reply arrived).
/// </summary>
public readonly record struct AccountReply(string Text, long Status)
{
    /// <summary>
    /// The empty text makes IsBlank true, so TryRead on a failed reply returns false without
    /// logging.
    /// </summary>
    public static AccountReply Failed(long status) => new("", status);

    /// <summary>Empty or white space: every caller treats it as a failed step.</summary>
    public bool IsBlank => string.IsNullOrWhiteSpace(Text);

    /// <summary>The service refused the stored session.</summary>
    public bool IsUnauthorized => Status == 401;

    /// <summary>
    /// Replaces the record's generated text, so formatting a reply yields only its body, without
    /// the status.
    /// </summary>
    public override string ToString() => Text;

    /// <summary>Decodes the text into a reply record; false for blank or unreadable text (logged, never thrown).</summary>
    public bool TryRead<T>(out T reply) where T : class
    {
        // Needs a starting value: for blank text the && skips the decoder, which would otherwise
        // assign it.
        string? error = null;
        if (!IsBlank && Json.TryDeserialize<T>(Text, out var value, out error))
        {
            reply = value;
            return true;
        }
        // Reply types are nested under a named class, so the outer name identifies them:
        // ResponseClass.AppGameSettings.Root logs "AppGameSettings". A type that is not nested
        // logs no name.
        if (!IsBlank) Utility.myLogWarning(typeof(T).DeclaringType?.Name + " reply unreadable: " + error);
        // The null is hidden from the compiler's checks, so callers may use the value only after a
        // true result.
        reply = null!;
        return false;
    }
}
