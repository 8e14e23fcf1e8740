/*
 * Runs the account calls of ApiManager_Dalmeko against the scripted loopback server of AccountsBed
 * and checks both sides: what the server received and what the caller got back. Most tests script
 * a path first, then start a call through Run, which steps the headless host until the reply is
 * in. The preferences set in the constructor are the source of many values expected in headers and
 * bodies, so the two must change together. Other tests cover failed replies, log contents, the
 * loader and the decoding of loosely typed JSON.
 */
using Pelmora.Client.Realtime;
using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Accounts;

[Collection("Engine")]
public sealed class AccountClientTests : IDisposable
{
    private readonly AccountsBed bed = new();

    /// <summary>
    /// The bed is a field initializer, so its engine and settings already exist when these values
    /// are stored. They come back in the Wire rows: "Auth" as the Authorization header, "deviceId"
    /// as deviceUDID, "mobileNumber" as mn, "uk" as tkn and the device name as deviceName.
    /// </summary>
    public AccountClientTests()
    {
        PlayerPrefs.SetString("Auth", "Bearer s3ss10n");
        PlayerPrefs.SetString("deviceId", "dev-1");
        PlayerPrefs.SetString("mobileNumber", "9876543210");
        PlayerPrefs.SetString("uk", "user-7");
        Pelmora.Platform.Device.DeviceServices.For(bed.Engine).DeviceName = "desk";
    }

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Starts the call and steps frames until its task completes, for up to ten real seconds, after
    /// which the bed fails the test with the latest log lines and request paths.
    /// </summary>
    private AccountReply Run(Func<Task<AccountReply>> operation)
    {
        var task = operation();
        bed.Until(() => task.IsCompleted, "reply");
        // The task has completed by now, so this does not block, and it rethrows a failure as the
        // original exception instead of an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Bodies are compared as exact text, so member order, nulls and escaping all count. In the
    /// last column null also means that no Content-Type is sent, while an empty string means
    /// application/json with nothing in the body, as for GetUserBalance. The number in mn shows its
    /// origin: GetUser sends its argument 9123456789, VerifyOtp the stored 9876543210.
    /// </summary>
    public static TheoryData<string, string, string, bool, string?> Wire => new()
    {
        // operation, method, path, Authorization sent, exact body (null: no body)
        { "GetResponseMessage", "GET", "/api/Device/GetResponseMessage", false, null },
        { "GetDeviceInfo", "POST", "/api/Device/GetDeviceInfo", false,
            """{"deviceTypeId":1,"deviceUDID":"dev-1","deviceNotificationID":"","deviceName":"desk"}""" },
        { "FetchOptionForDeviceLogin", "POST", "/api/Device/FetchOptionForDeviceLogin", true,
            """{"deviceTypeId":0,"deviceNotificationID":null,"deviceUDID":"dev-1","mn":"9876543210","tkn":null,"ty":1,"isNewUser":false}""" },
        { "GetUser", "POST", "/api/Auth/GetUser", true,
            """{"deviceTypeId":1,"deviceNotificationID":"dev-1","deviceUDID":"dev-1","mn":"9123456789","tkn":null,"ty":1,"isNewUser":true}""" },
        { "VerifyOtp", "POST", "/api/Auth/VerifyOtp", true,
            """{"deviceTypeId":1,"deviceNotificationID":"dev-1","deviceUDID":"dev-1","tkn":"user-7","mn":"9876543210","otp":"1234"}""" },
        { "ResendOtpForLoginSignUp", "POST", "/api/Auth/ResendOtpForLoginSignUp", true,
            """{"deviceTypeId":0,"deviceNotificationID":null,"deviceUDID":null,"tkn":"user-7","mn":"9876543210","otp":null}""" },
        { "VerifyPersonalInformation", "POST", "/api/Auth/VerifyPersonalInformation", false,
            """{"deviceTypeId":1,"deviceNotificationID":"dev-1","deviceUDID":"dev-1","tkn":"user-7","mn":"9876543210","nm":"Asha \"A\" \\ K","rc":"","gen_id":2,"age":21}""" },
        { "GetUserToken", "POST", "/api/Auth/GetUserToken", false, """{"id":"u-9","ucode":"c-1"}""" },
        { "GetUserBalance", "GET", "/api/Dashboard/GetUserBalance", true, "" },
        { "GetAppGameSetting", "GET", "/api/Dashboard/GetAppGameSetting_V2", true, "" },
        { "GetUserDashboardInfo", "GET", "/api/Dashboard/GetUserDashboardInfo", true, "" },
        { "GetMyGameHistory", "GET", "/api/Dashboard/GetMyGameHistory", true, "" },
        { "GetTopMembers", "GET", "/api/Network/GetTopMembers", true, "" },
        { "GetUserProfileDetails", "GET", "/api/Profile/GetUserProfileDetails", true, "" },
        { "UpdateUserProfileDetails", "POST", "/api/Profile/UpdateProfileDetails", true, """{"name":"Ravi \"R\""}""" },
        { "SendOtpForEmailUpdate", "POST", "/api/Profile/SendOtpForEmailUpdate", true, """{"email":"a\\b@x.in"}""" },
        { "VerifyEmail", "POST", "/api/Profile/VerifyEmail", true, """{"otp":"4321"}""" },
    };

    /// <summary>
    /// Turns a row's operation name into the real call, which keeps the row data to plain strings
    /// and booleans. The arguments must agree with the bodies in Wire: 21 and 2 for
    /// VerifyPersonalInformation appear there as age 21 and gen_id 2. A name without a case throws,
    /// so a new row needs a new arm.
    /// </summary>
    private static Task<AccountReply> Start(string operation) => operation switch
    {
        "GetResponseMessage" => ApiManager_Dalmeko.GetResponseMessage(),
        "GetDeviceInfo" => ApiManager_Dalmeko.GetDeviceInfo(),
        "FetchOptionForDeviceLogin" => ApiManager_Dalmeko.FetchOptionForDeviceLogin(),
        "GetUser" => ApiManager_Dalmeko.GetUser("9123456789", true),
        "VerifyOtp" => ApiManager_Dalmeko.VerifyOtp("1234"),
        "ResendOtpForLoginSignUp" => ApiManager_Dalmeko.ResendOtpForLoginSignUp(),
        "VerifyPersonalInformation" => ApiManager_Dalmeko.VerifyPersonalInformation(21, 2, "Asha \"A\" \\ K", ""),
        "GetUserToken" => ApiManager_Dalmeko.GetUserToken("u-9", "c-1"),
        "GetUserBalance" => ApiManager_Dalmeko.GetUserBalance(),
        "GetAppGameSetting" => ApiManager_Dalmeko.GetAppGameSetting(),
        "GetUserDashboardInfo" => ApiManager_Dalmeko.GetUserDashboardInfo(),
        "GetMyGameHistory" => ApiManager_Dalmeko.GetMyGameHistory(),
        "GetTopMembers" => ApiManager_Dalmeko.GetTopMembers(),
        "GetUserProfileDetails" => ApiManager_Dalmeko.GetUserProfileDetails(),
        "UpdateUserProfileDetails" => ApiManager_Dalmeko.UpdateUserProfileDetails("Ravi \"R\""),
        "SendOtpForEmailUpdate" => ApiManager_Dalmeko.SendOtpForEmailUpdate("a\\b@x.in"),
        "VerifyEmail" => ApiManager_Dalmeko.VerifyEmail("4321"),
        _ => throw new ArgumentOutOfRangeException(operation),
    };

    [Theory]
    [MemberData(nameof(Wire))]
    public void Each_operation_sends_its_method_path_headers_and_body(string operation, string method, string path, bool authorization, string? body)
    {
        bed.Reply(path, """{"rs":1}""");
        var reply = Run(() => Start(operation));
        Assert.Equal("""{"rs":1}""", reply.Text);
        // Single fails on no request and also on a second one, so a call that repeated itself
        // would be caught here.
        var seen = bed.To(path).Single();
        Assert.Equal(method, seen.Method);
        Assert.Equal(authorization ? "Bearer s3ss10n" : null, seen.Authorization);
        Assert.Equal(body is null ? null : "application/json", seen.ContentType);
        // A null body in the row is compared as empty text, because the server records an empty
        // string when nothing was sent.
        Assert.Equal(body ?? "", seen.Body);
    }

    [Fact]
    public void The_picture_upload_sends_one_file_part_and_an_unreadable_path_sends_nothing()
    {
        var file = Path.Combine(Path.GetTempPath(), "pelmora-upload-" + Guid.NewGuid().ToString("N") + ".jpg");
        // Four arbitrary bytes are enough, since the test checks how the part is labelled and not
        // that it holds a picture.
        File.WriteAllBytes(file, [1, 2, 3, 4]);
        bed.Reply("/api/Profile/UploadProfileImge", """{"rs":1,"res":{"img":"http://pic"}}""");
        try
        {
            Assert.Contains("http://pic", Run(() => ApiManager_Dalmeko.UploadProfileImage(file, null)).Text);
            var seen = bed.To("/api/Profile/UploadProfileImge").Single();
            Assert.StartsWith("multipart/form-data", seen.ContentType);
            // The part is named image.jpg although the local file has a generated name.
            Assert.Contains("name=\"File\"; filename=\"image.jpg\"", seen.Body);
            Assert.Contains("image/jpeg", seen.Body);
            Assert.Equal("Bearer s3ss10n", seen.Authorization);

            AccountReply missing;
            // The assembly is marked FailOnLoggedErrors, so an error line that a test provokes on
            // purpose has to be announced around the call that logs it.
            using (LoggedErrors.Expect("Error in UploadProfileImage !!!!!!!!!!!!!! Could not find file"))
                missing = Run(() => ApiManager_Dalmeko.UploadProfileImage(file + ".gone", null));
            Assert.True(missing.IsBlank);
            // The one request is still the first upload, which shows that the unreadable path
            // never reached the server.
            Assert.Single(bed.To("/api/Profile/UploadProfileImge"));
        }
        finally { File.Delete(file); }
    }

    /// <summary>
    /// 201 and 204 are success codes in HTTP, yet the client is expected to treat them like
    /// failures: only 200 delivers text.
    /// </summary>
    [Theory]
    [InlineData(201)]
    [InlineData(204)]
    [InlineData(401)]
    [InlineData(500)]
    public void Any_status_but_200_completes_with_empty_text_and_its_status(int status)
    {
        // The scripted body is not empty, so for a status that carries a body the empty Text below
        // shows that the client dropped it.
        bed.Reply("/api/Auth/GetUser", """{"rs":1}""", status);
        AccountReply reply;
        using (LoggedErrors.Expect("Error in GetUser !!!!!!!!!!!!!!"))
            reply = Run(() => ApiManager_Dalmeko.GetUser("9123456789", false));
        Assert.Equal("", reply.Text);
        Assert.Equal(status, reply.Status);
        Assert.Equal(status == 401, reply.IsUnauthorized);
        // Statuses from 400 up must log "HTTP" straight after the marks. For 201 and 204 only the
        // shorter prefix is required, so anything may follow it.
        var expected = status < 400 ? "Error in GetUser !!!!!!!!!!!!!!" : "Error in GetUser !!!!!!!!!!!!!! HTTP";
        Assert.Contains(bed.LogLines, l => l.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void No_connection_completes_with_empty_text_and_status_0()
    {
        // Port 0 lets the system pick a free port. It is read while the listener runs and then
        // released, so nothing should be listening there when the client connects.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // Replaces the settings the bed installed, which pointed at its own running server.
        Pelmora.Platform.Configuration.AppSettings.Current = Pelmora.Platform.Configuration.AppSettings.FromJson(
            "{\"Client\":{\"AccountService\":{\"Production\":\"http://127.0.0.1:" + closedPort + "\"}}}", new Dictionary<string, string?>());
        AccountReply reply;
        // The spelling "GetDevicInfo" is the text the client logs, so it has to match letter for
        // letter.
        using (LoggedErrors.Expect("Error in GetDevicInfo !!!!!!!!!!!!!! "))
            reply = Run(() => ApiManager_Dalmeko.GetDeviceInfo());
        // Status 0 stands for a call that received no HTTP status at all.
        Assert.Equal(new AccountReply("", 0), reply);
        Assert.Contains(bed.LogLines, l => l.StartsWith("Error in GetDevicInfo !!!!!!!!!!!!!! ", StringComparison.Ordinal));
    }

    [Fact]
    public void Log_lines_keep_their_forms_and_never_carry_codes_tokens_or_the_session()
    {
        // These replies plant secret values: the token and refresh token here, and the uk "key-55"
        // in the GetUser reply below. The search at the end looks for them in the log.
        bed.Reply("/api/Auth/VerifyOtp", """{"rs":1,"res":{"tkn":"secret-token","token_type":"Bearer","refresh_token":"r-1"}}""");
        bed.Reply("/api/Dashboard/GetUserBalance", """{"rs":1,"res":{"balance":3}}""");
        bed.Reply("/api/Device/GetResponseMessage", "{}");
        bed.Reply("/api/Auth/GetUserToken", """{"rs":1}""");
        bed.Reply("/api/Auth/GetUser", """{"rs":104,"res":{"uk":"key-55","img":null}}""");
        Run(() => ApiManager_Dalmeko.GetUser("9123456789", false));
        Run(() => ApiManager_Dalmeko.VerifyOtp("7305"));
        Run(() => ApiManager_Dalmeko.GetUserBalance());
        Run(() => ApiManager_Dalmeko.GetResponseMessage());
        Run(() => ApiManager_Dalmeko.GetUserToken("u-9", "code-77"));

        // LogLines is evaluated anew on each read, so the list fixes one snapshot for all the
        // checks.
        var log = bed.LogLines.ToList();
        // Contains on a list compares whole lines, so nothing may follow the arrow here, while the
        // balance line must end with its full URL.
        Assert.Contains("VerifyOtp  Requested -> ", log);
        Assert.Contains("GetUserBalance  Requested -> " + bed.Server.Url("/api/Dashboard/GetUserBalance"), log);
        Assert.Contains("GetResponseMessage Requested", log);
        Assert.Contains(log, l => l.StartsWith("VerifyOtp Response --- ", StringComparison.Ordinal));
        var all = string.Join("\n", log);
        // The values come from call arguments (7305, code-77), stored preferences (s3ss10n,
        // user-7) and replies. They are matched as substrings anywhere in the log, so a harmless
        // line containing "user-1" would also fail, because it contains "r-1".
        foreach (var secret in new[] { "7305", "secret-token", "r-1", "code-77", "s3ss10n", "user-7", "key-55" })
            Assert.DoesNotContain(secret, all);
    }

    [Fact]
    public void History_and_winners_show_the_loader_only_while_their_cached_reply_is_missing()
    {
        var gate = new TaskCompletionSource();
        // The lambda captures the variable and not its current value, so the gate assigned later
        // in this test also holds back the second request.
        bed.Reply("/api/Dashboard/GetMyGameHistory", async () => { await gate.Task; return (200, "{}"); });
        // Called directly and not through Run, because the loader has to be looked at while the
        // reply is still held back.
        var first = ApiManager_Dalmeko.GetMyGameHistory();
        bed.Host.Step();
        Assert.True(bed.LoaderShown);
        gate.SetResult();
        bed.Until(() => first.IsCompleted, "first reply");
        // Waits for the loader to go and then checks that it stays away, so that the second half
        // starts from a hidden loader.
        bed.LoaderGone();

        // The first gate is already open. Without a new one the second reply could arrive at once,
        // and a hidden loader would prove nothing.
        gate = new TaskCompletionSource();
        // Puts the cached reply in place directly, so the second half does not depend on what the
        // first call stored.
        PlayerPrefs.SetString("myGameHistoryData", "{}");
        var second = ApiManager_Dalmeko.GetMyGameHistory();
        bed.Host.Step();
        Assert.False(bed.LoaderShown);
        gate.SetResult();
        bed.Until(() => second.IsCompleted, "second reply");
    }

    [Fact]
    public void Replies_decode_loose_members_through_their_text_form()
    {
        // uk arrives as a number here and img as null. Their text forms are "12345" and an empty
        // string, so callers need not handle either type.
        var user = Json.Deserialize<ResponseClass.GetUser.Root>("""{"rs":104,"res":{"uk":12345,"img":null,"tkn":"t"}}""")!;
        Assert.Equal("12345", JsonAny.ToText(user.res!.uk));
        Assert.Equal("", JsonAny.ToText(user.res.img));

        var settings = Json.Deserialize<ResponseClass.AppGameSettings.Root>("""{"maintenancekey":true,"rs":0,"res":{"aavmn":"3"}}""")!;
        Assert.True(settings.maintenancekey);

        var wallet = Json.ReadPlainFields<Balance>("""{"res":{"networkEarned":1.5,"deoposited":2,"winning":3}}""")!;
        // The playable amount is the sum of the three fields: 1.5 + 2 + 3 = 6.5. The key
        // "deoposited" has to keep its spelling to be read, and Bonus, absent from the JSON, stays
        // 0.
        Assert.Equal(6.5, wallet.Playable);
        Assert.Equal(0, wallet.Bonus);

        // Two keys that differ only in case must fill two separate fields. Matching names without
        // regard to case would let one value overwrite the other.
        var profile = Json.ReadPlainFields<PlayerInfo>("""{"Id":"outer","id":"user-1","nm":"N"}""")!;
        Assert.Equal(("outer", "user-1"), (profile.Id, profile.id));
    }
}
