/*
 * Takes the login scenes through their panels against scripted replies. A test creates its bed
 * through Bed, scripts a reply with A.Reply before the tap or scene load that triggers the
 * request, waits with A.Until for the visible result, and then checks the stored preferences,
 * request bodies and log. Steps that make the client log an error run inside LoggedErrors.Expect
 * with the expected text. Countdowns advance by stepping the host, while request time-outs can be
 * put on a fake clock.
 */
using Pelmora.Platform.Host;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts.RealMoney;

/// <summary>The host-token start, the number, sign-up and code panels, the profile fetch and the lobby loader.</summary>
[Collection("Engine")]
public sealed class RealMoneyLoginTests : IDisposable
{
    /// <summary>
    /// Null until Bed is first called. A dereferences it unchecked, so a test calls Bed or
    /// OnCodePanel before using A.
    /// </summary>
    private RealMoneyBed? bed;

    public void Dispose() => bed?.Dispose();

    /// <summary>
    /// Creates the bed once and returns the same one afterwards. Extras passed to a later call are
    /// ignored, so they belong in the first.
    /// </summary>
    private RealMoneyBed Bed(IReadOnlyDictionary<string, string>? extras = null) => bed ??= new RealMoneyBed(extras);

    private AccountsBed A => bed!.Accounts;

    /// <summary>
    /// An empty extra counts as no token: the stored one is kept if there is one. With neither, the
    /// client stays on the start scene and calls the host's openPelmora once.
    /// </summary>
    [Theory]
    [InlineData("fresh", "old", "fresh", true)]
    [InlineData("", "stored", "stored", true)]
    [InlineData("", null, null, false)]
    public void The_host_token_start_stores_a_fresh_token_or_keeps_the_stored_one_else_hands_back_to_the_host(
        string extra, string? stored, string? expected, bool opensLogin)
    {
        var b = Bed(new Dictionary<string, string> { ["token"] = extra });
        // The failing profile keeps the client on the login scene; a good one would move it on to
        // the lobby before the scene is checked.
        A.Reply(RealMoneyBed.Profile, "", 500);
        if (stored is not null) PlayerPrefs.SetString("Auth", stored);
        // With a session in hand the login scene asks for the profile, which fails here.
        using (opensLogin ? LoggedErrors.Expect("Error in profile/GetUserProfileDetails  HTTP/1.1 500") : null)
        {
            b.Load(RealMoneyLobby.StartScene);
            A.Settle(0.3);
            // On a loaded machine the profile's failed reply can come after the settling time.
            if (opensLogin) A.Until(() => A.LogLines.Any(l => l.Contains("GetUserProfileDetails", StringComparison.Ordinal)), "the profile's failure");
        }
        Assert.Equal(opensLogin ? RealMoneyLobby.LoginSplashScene : RealMoneyLobby.StartScene, b.ActiveScene);
        // HasKey separates a missing token from one stored as an empty string.
        Assert.Equal(expected, PlayerPrefs.HasKey("Auth") ? PlayerPrefs.GetString("Auth") : null);
        Assert.Equal(opensLogin ? 0 : 1, A.HostActivity.CallsOf("openPelmora").Count());
        // Every string contains the empty string, so without the length test the rows with an
        // empty extra would fail on any log line.
        Assert.DoesNotContain(A.LogLines, l => extra.Length > 0 && l.Contains(extra, StringComparison.Ordinal));
        if (!opensLogin) Assert.Contains("---====>>> token is null", A.LogLines);
    }

    [Fact]
    public void A_host_that_fails_still_ends_in_the_login_scene()
    {
        var b = Bed();
        // Without a token the start hands over to the host. When that call fails, the client falls
        // back to its own login instead of waiting on the start scene.
        A.HostActivity.Fails("openPelmora");
        b.Load(RealMoneyLobby.StartScene);
        A.Settle(0.2);
        Assert.Equal(RealMoneyLobby.LoginSplashScene, b.ActiveScene);
        Assert.Contains(A.LogLines, l => l.StartsWith("---====>>>host method openPelmora failed", StringComparison.Ordinal));
        Assert.True(b.Manager.LoginPanel!.ActiveSelf);
    }

    [Fact]
    public void A_short_number_is_refused_for_two_seconds_and_a_registered_one_reaches_the_code_panel_and_its_countdown()
    {
        var b = Bed();
        var m = b.OnNumberPanel();
        // Nine digits, one short of the ten accepted further down. The refusal is made on the
        // device, and no request is sent.
        b.SendNumber("987654321");
        Assert.Equal(APIManager_RMG.NumberRefused, m.errorMsg_Login!.Value);
        // The two steps straddle the two seconds: at 1.9 the message still stands, at 2.1 it is
        // gone.
        A.Host.StepSeconds(1.9);
        Assert.Equal(APIManager_RMG.NumberRefused, m.errorMsg_Login.Value);
        A.Host.StepSeconds(0.2);
        Assert.Equal("", m.errorMsg_Login.Value);
        Assert.Empty(A.Requests);

        // Status 104 with a key means a registered number: the key is stored as UK and the code
        // panel opens without a sign-up.
        A.Reply(RealMoneyBed.GetUser, """{"rs":104,"res":{"uk":"UK-7"}}""");
        m._loginMobileNumber!.Value = "";
        b.SendNumber("9876543210");
        A.Until(() => m.otpPanel!.ActiveSelf, "code panel");
        A.Host.Step();
        Assert.Equal("""{"languageTypeId":1,"mn":"9876543210","ty":4}""", A.To(RealMoneyBed.GetUser).Single().Body);
        Assert.Equal("application/json", A.To(RealMoneyBed.GetUser).Single().ContentType);
        Assert.Equal(("9876543210", "9876543210", "UK-7", ""), (PlayerPrefs.GetString("Mob"), m.numberText!.Value, PlayerPrefs.GetString("UK"), m._loginMobileNumber.Value));
        Assert.False(m.LoginPanel!.ActiveSelf);
        // One frame has already gone from the 30 seconds, and the fraction is dropped, so 29 is
        // shown.
        Assert.Equal("Didn't recieve the code?<color=#683AE2> 29s</color>", m.ResendOTPTimer!.Value);
        Assert.False(m.ResendOTPButton!.GameObject.ActiveSelf);
        // Stops just short of 30 seconds, where the text already reads 0s but the button is still
        // hidden. The next 0.3 passes the end: the button appears and the text stays at 0s rather
        // than going negative.
        A.Host.StepSeconds(29.8, 0.1);
        Assert.Equal("Didn't recieve the code?<color=#683AE2> 0s</color>", m.ResendOTPTimer.Value);
        Assert.False(m.ResendOTPButton.GameObject.ActiveSelf);
        A.Host.StepSeconds(0.3);
        Assert.True(m.ResendOTPButton.GameObject.ActiveSelf);
        Assert.Equal("Didn't recieve the code?<color=#683AE2> 0s</color>", m.ResendOTPTimer.Value);
        A.LoaderGone();

        // A resend restarts the countdown at 30 seconds and sends the stored key.
        A.Reply(RealMoneyBed.Resend, """{"rs":1}""");
        A.Tap(m.ResendOTPButton);
        // The button hides again only when the countdown restarts, and a value above 29 shows that
        // it began from the top.
        A.Until(() => !m.ResendOTPButton.GameObject.ActiveSelf && m.timeToResend > 29, "countdown again");
        Assert.Equal("""{"mn":"9876543210","otp":"","tkn":"UK-7","ty":4}""", A.To(RealMoneyBed.Resend).Single().Body);
    }

    [Fact]
    public void A_new_number_signs_up_with_its_referral_code_and_a_wrong_one_is_told()
    {
        var b = Bed();
        var m = b.OnNumberPanel();
        // Status 101 with no result means an unknown number, which leads to sign-up. No key comes
        // with it, so UK stays unset and the later request sends an empty tkn.
        A.Reply(RealMoneyBed.GetUser, """{"rs":101,"res":null}""");
        b.SendNumber("9123456789");
        A.Until(() => m.SignupPanel!.ActiveSelf, "sign-up panel");
        Assert.Equal("9123456789", m._signupMobileNumber!.Value);
        Assert.False(PlayerPrefs.HasKey("UK"));
        var signUp = RealMoneyBed.Button(m.SignupPanel!, "SignUpButton");

        // The checks run in order, name before referral code, and nothing is sent until both are
        // filled.
        A.Tap(signUp);
        Assert.Equal(APIManager_RMG.NameBlank, m.errorMsg_Signup_Name!.Value);
        A.Type(m._profileName!, "Ravi");
        A.Tap(signUp);
        Assert.Equal(APIManager_RMG.ReferCodeBlank, m.errorMsg_Signup_ReferCode!.Value);
        Assert.Empty(A.To(RealMoneyBed.VerifyMobileNumber));

        A.Reply(RealMoneyBed.VerifyMobileNumber, """{"rs":105,"res":null}""");
        A.Type(m._refferalCode!, "BAD1");
        A.Tap(signUp);
        A.Until(() => m.errorMsg_Signup_ReferCode.Value == APIManager_RMG.ReferCodeInvalid, "invalid code line");
        Assert.True(m.SignupPanel!.ActiveSelf);

        A.Reply(RealMoneyBed.VerifyMobileNumber, """{"rs":104,"res":{"uk":"R-9"}}""");
        A.LoaderGone();
        // The same code is sent again; only the scripted reply has changed. Last picks this second
        // request for the body check below.
        A.Tap(signUp);
        A.Until(() => m.otpPanel!.ActiveSelf && !m.SignupPanel.ActiveSelf, "code panel");
        Assert.Equal("R-9", PlayerPrefs.GetString("UK"));
        Assert.Equal("""{"mn":"9123456789","nm":"Ravi","rc":"BAD1","tkn":"","ty":4}""", A.To(RealMoneyBed.VerifyMobileNumber).Last().Body);
    }

    [Fact]
    public void The_digit_boxes_show_the_first_four_characters_and_dashes()
    {
        var m = Bed().OnNumberPanel();
        // Five characters fill the four boxes and the counter stops at 4. One character leaves
        // three dashes and a counter of 1.
        m.OnTextChange("12345");
        Assert.Equal(["1", "2", "3", "4"], m.AllText.Select(t => t.Value));
        Assert.Equal(4, m.Counter);
        m.OnTextChange("1");
        Assert.Equal(["1", "-", "-", "-"], m.AllText.Select(t => t.Value));
        Assert.Equal(1, m.Counter);
    }

    /// <summary>
    /// Brings a test to the code panel with UK-7 stored as the key. It waits for the loader to go,
    /// so the caller can tap Verify at once, and it creates the bed itself.
    /// </summary>
    private APIManager_RMG OnCodePanel()
    {
        var b = Bed();
        var m = b.OnNumberPanel();
        A.Reply(RealMoneyBed.GetUser, """{"rs":104,"res":{"uk":"UK-7"}}""");
        b.SendNumber("9876543210");
        A.Until(() => m.otpPanel!.ActiveSelf, "code panel");
        A.LoaderGone();
        return m;
    }

    [Fact]
    public void A_wrong_code_stores_nothing_and_the_right_one_signs_in_fetches_the_profile_and_opens_mode_selection()
    {
        var m = OnCodePanel();
        var verify = RealMoneyBed.Button(m.otpPanel!, "VerifyButton");
        // An empty code is refused without a request, which the Single on the VerifyOtp body
        // further down confirms.
        A.Tap(verify);
        Assert.Equal(APIManager_RMG.OtpBlank, m.errorMsg_Otp!.Value);

        A.Reply(RealMoneyBed.VerifyOtp, """{"rs":107,"res":null}""");
        A.Type(m.Otp!, "1111");
        A.Tap(verify);
        A.Until(() => m.errorMsg_Otp.Value == APIManager_RMG.OtpInvalid, "invalid code line");
        Assert.False(PlayerPrefs.HasKey("Auth"));
        Assert.Equal("""{"mn":"9876543210","otp":"1111","tkn":"UK-7","ty":4}""", A.To(RealMoneyBed.VerifyOtp).Single().Body);

        A.Reply(RealMoneyBed.VerifyOtp, """{"rs":1,"res":{"tkn":"T-1","token_type":"Bearer","refresh_token":"R"}}""");
        // Scripted before the tap, because a successful sign-in goes on to fetch the profile
        // without another action.
        A.Reply(RealMoneyBed.Profile, RealMoneyBed.ProfileReply);
        A.LoaderGone();
        A.Tap(verify);
        A.Until(() => bed!.ActiveScene == StringConstants.ModeSelection, "mode selection");
        // Auth is the token type, a space and the token: Bearer and T-1 give Bearer T-1, which the
        // profile request then sends.
        Assert.Equal(("T-1", "Bearer", "Bearer T-1"), (A.Pref("Token"), A.Pref("TokenType"), A.Pref("Auth")));
        Assert.Equal("Bearer T-1", A.To(RealMoneyBed.Profile).Single().Authorization);
        // The profile's id Ab12-CD34 is stored lower-cased under two keys and unchanged under
        // RumUsid.
        Assert.Equal(("ab12-cd34", "ab12-cd34", "Ab12-CD34", "Asha", "asha@example.com"),
            (A.Pref("UserIDRummy"), A.Pref("UserID"), A.Pref("RumUsid"), A.Pref("nameMy"), A.Pref("emailID")));
        // These two come from the settings the bed wrote, not from the profile reply.
        Assert.Equal(("http://banner/store.png", "http://banner/board.png"), (A.Pref("bannerImageUrl"), A.Pref("BoardLinks")));
        Assert.Equal(("ab12-cd34", "ASHA10", "Bearer T-1"), (GamesAssistant.Asset.userID, GamesAssistant.Asset.referCode, GamesAssistant.Asset.Token));
        // With neither a game id in the intent nor a launched game, the lobby falls back to game
        // 2.
        Assert.Equal(2, GamesAssistant.gameID);
        Assert.Contains("GamesAssistant.gameID - 2  ModeSelection", A.LogLines);
        A.LoaderGone();
        Assert.DoesNotContain(A.LogLines, l => l.Contains("T-1", StringComparison.Ordinal) || l.Contains("1111", StringComparison.Ordinal));
    }

    [Fact]
    public void A_success_without_a_token_is_refused_like_a_wrong_code_and_stores_nothing()
    {
        var m = OnCodePanel();
        // The status says success but the token is empty. It must be judged by the token, or an
        // unusable session would be stored and the profile requested with it.
        A.Reply(RealMoneyBed.VerifyOtp, """{"rs":1,"res":{"tkn":"","token_type":"Bearer"}}""");
        A.Type(m.Otp!, "1234");
        A.Tap(RealMoneyBed.Button(m.otpPanel!, "VerifyButton"));
        A.Until(() => m.errorMsg_Otp!.Value == APIManager_RMG.OtpInvalid, "invalid code line");
        Assert.False(PlayerPrefs.HasKey("Auth") || PlayerPrefs.HasKey("Token"));
        Assert.True(m.otpPanel!.ActiveSelf);
        Assert.Equal(0, A.Count(RealMoneyBed.Profile));
    }

    [Fact]
    public void A_number_check_that_hangs_gives_up_after_ten_seconds_on_the_retry_panel()
    {
        var b = Bed();
        var m = b.OnNumberPanel();
        // The requests' time-outs run on a stepped clock: ten seconds pass when the test says so.
        var web = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();
        // Set before the number is sent, so that the request's time-out is measured on the fake
        // clock.
        Pelmora.Platform.Net.WebRequest.UseClock(A.Engine, web);
        // Holds the reply back until the end of the test, so only the time-out can finish the
        // request.
        var gate = new TaskCompletionSource();
        A.Reply(RealMoneyBed.GetUser, async () => { await gate.Task; return (200, """{"rs":104}"""); });
        b.SendNumber("9876543210");
        A.Until(() => A.LoaderShown, "loader while waiting");
        // Stops a tenth of a second before the limit; the later 0.2 carries it just past.
        web.Advance(TimeSpan.FromSeconds(APIManager_RMG.TimeoutSeconds - 0.1));
        A.Settle();
        Assert.False(b.RetryShown);
        using (LoggedErrors.Expect("Error in auth/GetUser  Request timeout"))
        {
            web.Advance(TimeSpan.FromSeconds(0.2));
            A.Until(() => b.RetryShown, "retry panel after the time-out");
        }
        A.LoaderGone();
        Assert.True(m.LoginPanel!.ActiveSelf);
        // Lets the held handler finish so that it is not left waiting after the test.
        gate.SetResult();
    }

    /// <summary>
    /// The intent's id wins when it names a known lobby. 9 is a number without one and gives game
    /// 2, x is no number and leaves the choice to the launched game, and a launched game 7 has no
    /// lobby here and also gives 2.
    /// </summary>
    [Theory]
    [InlineData("4", null, 4, "Rummy")]
    [InlineData("6", null, 6, "ContestQuiz")]
    [InlineData("9", null, 2, "ModeSelection")]
    [InlineData("x", 5, 5, "ModeSelection")]
    [InlineData(null, 7, 2, "ModeSelection")]
    public void The_lobby_is_that_of_the_intents_game_id_else_the_launched_game_else_game_2(string? extra, int? launched, int gameId, string scene)
    {
        var b = Bed(extra is null ? null : new Dictionary<string, string> { ["gameId"] = extra });
        // Set after Bed, whose constructor resets it to null.
        GameSelection.LaunchedGameId = launched;
        A.Reply(RealMoneyBed.Profile, RealMoneyBed.ProfileReply);
        PlayerPrefs.SetString("Auth", "Bearer S");
        b.Load(RealMoneyLobby.LoginSplashScene);
        A.Until(() => b.ActiveScene == scene, scene);
        Assert.Equal(gameId, GamesAssistant.gameID);
    }

    [Fact]
    public void A_refused_session_empties_the_store_and_opens_login_after_two_seconds()
    {
        var b = Bed();
        A.Reply(RealMoneyBed.Profile, """{"message":"no"}""", 401);
        PlayerPrefs.SetString("Auth", "Bearer stale");
        // A key that has nothing to do with the session, to show that the whole store is emptied
        // and not just the token.
        PlayerPrefs.SetString("joinedcontest", "{}");
        b.Load(RealMoneyLobby.LoginSplashScene);
        // The two seconds run from the refusal, so the test waits for its log line before
        // stepping. At 1.8 the old scene must still be there.
        A.Until(() => A.LogLines.Contains("Unauthorized GetPlayerData"), "401 seen");
        A.Host.StepSeconds(1.8);
        Assert.Equal(RealMoneyLobby.LoginSplashScene, b.ActiveScene);
        A.Until(() => b.ActiveScene == RealMoneyLobby.LoginScene, "login scene");
        Assert.False(PlayerPrefs.HasKey("Auth") || PlayerPrefs.HasKey("joinedcontest"));
        A.Until(() => b.Manager.LoginPanel!.ActiveSelf, "number panel of the login scene");
        Assert.False(b.RetryShown);
    }

    /// <summary>
    /// A server error, a body that is not JSON and a success with a null result all count as a
    /// failed fetch.
    /// </summary>
    [Theory]
    [InlineData(500, "")]
    [InlineData(200, "not json")]
    [InlineData(200, """{"rs":1,"res":null}""")]
    public void A_profile_that_does_not_come_opens_the_retry_panel_whose_button_fetches_it_again(int status, string body)
    {
        var b = Bed();
        A.Reply(RealMoneyBed.Profile, body, status);
        PlayerPrefs.SetString("Auth", "Bearer S");
        using (LoggedErrors.Expect("Error in profile/GetUserProfileDetails " + body))
        {
            b.Load(RealMoneyLobby.LoginSplashScene);
            A.Until(() => b.RetryShown, "retry panel");
        }
        A.LoaderGone();
        Assert.Equal(2, b.Manager.RetryButton!.OnClick.ListenerCount);
        Assert.False(PlayerPrefs.HasKey("UserID"));

        A.Reply(RealMoneyBed.Profile, RealMoneyBed.ProfileReply);
        A.Tap(b.Manager.RetryButton);
        // Checked right after the tap: the panel closes when the repeat starts, not when its reply
        // arrives.
        Assert.False(b.RetryShown);
        A.Until(() => b.ActiveScene == StringConstants.ModeSelection, "mode selection after the retry");
        // The failed fetch and one repeat. The button carries two listeners, yet a single tap must
        // lead to only one new profile request.
        Assert.Equal(2, A.Count(RealMoneyBed.Profile));
    }

    [Fact]
    public void A_failed_number_check_is_repeated_by_the_retry_button_with_the_field_as_it_is_then()
    {
        var b = Bed();
        var m = b.OnNumberPanel();
        A.Reply(RealMoneyBed.GetUser, "service busy", 503);
        using (LoggedErrors.Expect("Error in auth/GetUser service busy HTTP/1.1 503"))
        {
            b.SendNumber("9876543210");
            A.Until(() => b.RetryShown, "retry panel");
        }
        Assert.Contains(A.LogLines, l => l.StartsWith("Error in auth/GetUser service busy HTTP/", StringComparison.Ordinal) && l.Contains("503", StringComparison.Ordinal));
        A.LoaderGone();
        Assert.True(m.LoginPanel!.ActiveSelf);
        // The number stays in the field after the failure, so a plain retry would send it again.
        Assert.Equal("9876543210", m._loginMobileNumber!.Value);

        // The field emptied before the tap: the repeat is refused on the panel and the loader does not stay.
        m._loginMobileNumber.Value = "";
        A.Tap(m.RetryButton!);
        Assert.Equal(APIManager_RMG.NumberRefused, m.errorMsg_Login!.Value);
        A.LoaderGone();
        // Still only the failed request: the repeat reads the field at the moment of the tap,
        // finds it empty and is refused before anything is sent.
        Assert.Equal(1, A.Count(RealMoneyBed.GetUser));
    }
}
