/*
 * Walks the login by mobile number from the profile button through the code panel to either a
 * signed-in user or the sign-up form. The constructor brings each test to an open login panel with
 * a device session already stored, and the helpers ReachCodePanel, EnterCodeAndVerify and SignUp
 * take it further in that order. Replies are set before the tap that sends the request, and
 * outcomes are read from the panels, PlayerPrefs and the recorded requests. The last class starts
 * instead from a device that is already bound to a number.
 */
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Accounts;

/// <summary>The mobile-number login, the one-time code and the sign-up, from the dashboard's profile button on.</summary>
[Collection("Engine")]
public sealed class NumberLoginTests : IDisposable
{
    private readonly AccountsBed bed = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts from this state.
    /// </summary>
    public NumberLoginTests()
    {
        bed.FreshEdition();
        bed.LoadDashboard();
        bed.UntilHome();
        bed.Tap(bed.Dashboard._profileButton!);
        bed.Until(() => Login._loginPanel!.ActiveInHierarchy && Login._loginCanvas!.Enabled, "login panel");
        // Requests made during the start are dropped, so that counts and Single calls in the tests
        // see only what the login sends.
        bed.ClearRequests();
    }

    public void Dispose() => bed.Dispose();

    private LoginManager Login => bed.Login;

    private void EnterNumber(string number) => bed.Type(Login._mobileNumberFieldLogin!, number);

    /// <summary>
    /// Enters a full number and waits for the code panel. Code 104 is the reply that opens it; a
    /// caller can pass another body to vary the user data.
    /// </summary>
    private void ReachCodePanel(string getUser = """{"rs":104,"res":{"uk":"u-42","img":"http://pic/1"}}""")
    {
        bed.Reply(StringConstants.GetUserUrl, getUser);
        EnterNumber("9876543210");
        bed.Tap(Login._continueButton!);
        bed.Until(() => Login._otpPanel!.ActiveSelf, "code panel");
    }

    /// <summary>
    /// Returns right after the tap without waiting, because the outcome depends on the reply; the
    /// caller must wait for the one it expects.
    /// </summary>
    private void EnterCodeAndVerify(string verify, string code = "1234")
    {
        bed.Reply(StringConstants.VerifyOtpUrl, verify);
        bed.Type(Login._otpField!, code);
        bed.Tap(Login._verifyOTPButton!);
    }

    [Fact]
    public void The_continue_button_opens_only_at_ten_digits_which_are_stored_at_once()
    {
        EnterNumber("987654321");
        Assert.False(Login._continueButton!.Interactable);
        Assert.False(PlayerPrefs.HasKey("mobileNumber"));
        // Typing through the host adds to the field that is already in use, so nine digits become
        // ten here and eleven below.
        bed.Host.Type("0");
        Assert.True(Login._continueButton.Interactable);
        Assert.Equal("9876543210", bed.Pref("mobileNumber"));
        bed.Host.Type("1");
        Assert.False(Login._continueButton.Interactable);
        // The eleventh digit closes the button but does not overwrite the stored number, which
        // stays at the last value with exactly ten digits.
        Assert.Equal("9876543210", bed.Pref("mobileNumber"));
    }

    [Fact]
    public void A_number_and_code_replace_the_device_session_with_the_user_session()
    {
        ReachCodePanel();
        Assert.Equal("OTP sent to +91 9876543210", Login._otpMobileNumberText!.Value);
        // The one uk value from the reply is stored under two keys, uk and UserID.
        Assert.Equal(("u-42", "u-42", "http://pic/1"), (bed.Pref("uk"), bed.Pref("UserID"), bed.Pref("profileImage")));
        // Asking for the code still runs under the device session; the user's token replaces it
        // only after the code is verified.
        Assert.Equal("Bearer dev-token", bed.To(StringConstants.GetUserUrl).Single().Authorization);

        EnterCodeAndVerify("""{"rs":1,"res":{"tkn":"user-token","token_type":"Bearer"}}""");
        bed.Until(() => PlayerPrefs.GetInt("isLoggedIn") == 1, "signed in");
        Assert.Equal("Bearer user-token", bed.Pref("Auth"));
        // The typed code is kept in tempOtp only until it is accepted.
        Assert.False(PlayerPrefs.HasKey("tempOtp"));
        Assert.True(bed.Dashboard._homePanel!.ActiveSelf);
        Assert.False(Login._loginCanvas!.Enabled);
        Assert.Contains("\"otp\":\"1234\"", bed.To(StringConstants.VerifyOtpUrl).Single().Body);

        // Signed in by number, the profile button opens the profile instead of the login.
        bed.Tap(bed.Dashboard._profileButton!);
        Assert.True(bed.Dashboard._profilePanel!.ActiveSelf);
    }

    [Fact]
    public void A_success_without_a_session_is_asked_again_and_signs_nobody_in()
    {
        ReachCodePanel();
        // Code 1 alone is not enough: with a null token the reply counts as unanswered, so the
        // retry panel appears and the device session stays in Auth.
        EnterCodeAndVerify("""{"rs":1,"res":{"tkn":null}}""");
        bed.Until(() => bed.RetryShown, "retry panel");
        Assert.Equal(0, PlayerPrefs.GetInt("isLoggedIn"));
        Assert.Equal("Bearer dev-token", bed.Pref("Auth"));

        bed.Reply(StringConstants.VerifyOtpUrl, """{"rs":1,"res":{"tkn":"user-token","token_type":"Bearer"}}""");
        bed.TapRetry();
        bed.Until(() => PlayerPrefs.GetInt("isLoggedIn") == 1, "signed in after the retry");
        Assert.Equal("Bearer user-token", bed.Pref("Auth"));
    }

    [Theory]
    [InlineData(107, "Wrong code")]
    [InlineData(128, "Code expired")]
    public void A_wrong_or_expired_code_shows_the_servers_text_and_keeps_the_panel(int rs, string text)
    {
        ReachCodePanel();
        EnterCodeAndVerify("{\"rs\":" + rs + "}");
        bed.Until(() => bed.Toast == text, "toast");
        Assert.True(Login._otpPanel!.ActiveSelf);
        // A refused code stays stored and the panel stays open, unlike after an accepted one.
        Assert.Equal("1234", bed.Pref("tempOtp"));
    }

    [Fact]
    public void A_three_digit_code_sends_nothing()
    {
        ReachCodePanel();
        bed.Type(Login._otpField!, "123");
        Assert.False(Login._verifyOTPButton!.Interactable);
        // The button is disabled at three digits, so the test stores the short code and calls the
        // handler directly. This shows that the handler checks the length itself and does not rely
        // on the button.
        PlayerPrefs.SetString("tempOtp", "123");
        bed.Call(() => Login.OnVerifyOtpButtonClicked());
        bed.Settle();
        Assert.Equal(0, bed.Count(StringConstants.VerifyOtpUrl));
    }

    [Fact]
    public void A_code_reply_104_without_a_picture_keeps_the_stored_one()
    {
        PlayerPrefs.SetString("profileImage", "http://old");
        // The reply has no img, so the old picture must survive, and uk is the number 7, which has
        // to be stored as the text "7".
        ReachCodePanel("""{"rs":104,"res":{"uk":7}}""");
        Assert.Equal("http://old", bed.Pref("profileImage"));
        Assert.Equal("7", bed.Pref("uk"));
    }

    /// <summary>
    /// Code 2 is shown as a toast, while 9 and 127 open an alert. The text for 9 also has the
    /// entered number filled in.
    /// </summary>
    [Theory]
    [InlineData(2, "Try again later", false)]
    [InlineData(9, "Number 9876543210 is blocked", true)]
    [InlineData(127, "Too many attempts", true)]
    public void Number_login_refusals_show_the_servers_text(int rs, string text, bool alert)
    {
        bed.Reply(StringConstants.GetUserUrl, "{\"rs\":" + rs + "}");
        EnterNumber("9876543210");
        bed.Tap(Login._continueButton!);
        bed.Until(() => (alert ? bed.Alert : bed.Toast) == text, "message shown");
        Assert.True(Login._loginPanel!.ActiveSelf);
    }

    [Fact]
    public void A_new_number_signs_up_with_age_rules_a_welcome_bonus_and_a_session_asked_again_until_it_comes()
    {
        ReachCodePanel();
        EnterCodeAndVerify("""{"rs":124}""");
        bed.Until(() => Login._signUpPanel!.ActiveSelf, "sign-up panel");
        Assert.False(PlayerPrefs.HasKey("tempOtp"));

        bed.Type(Login._nameField!, "Asha");
        // Three ages show two separate checks. With 9 the button stays closed; with 13 it opens,
        // but the tap is refused with a toast and nothing is sent; with 14 the details go out.
        bed.Type(Login._ageField!, "9");
        Assert.False(Login._signUpButton!.Interactable);
        // Setting Value replaces the whole text, so the field holds 13 and not 913.
        Login._ageField!.Value = "13";
        Assert.True(Login._signUpButton.Interactable);
        bed.Tap(Login._signUpButton);
        Assert.Equal(LoginManager.AgeRefused, bed.Toast);
        Assert.Equal(0, bed.Count(StringConstants.VerifyPersonalInformationUrl));

        bed.Reply(StringConstants.VerifyPersonalInformationUrl, """{"rs":1,"res":{"id":"u-new","ucode":"c-1","welcomeBonus":500}}""");
        // The details are accepted but the token request fails, which leaves the user created on
        // the server and without a session in the client.
        bed.Reply(StringConstants.GetUserTokenUrl, "", 502);
        Login.SelectFemaleGender();
        Login._ageField.Value = "14";
        using (LoggedErrors.Expect("Error in GetUserToken !!!!!!!!!!!!!! HTTP/1.1 502"))
        {
            bed.Tap(Login._signUpButton);
            bed.Until(() => bed.RetryShown, "token retry");
        }
        Assert.Contains("\"nm\":\"Asha\",\"rc\":\"\",\"gen_id\":2,\"age\":14", bed.To(StringConstants.VerifyPersonalInformationUrl).Single().Body);
        // The bonus and the new user id are in place before any token has come. Signing in waits
        // for the token, so isLoggedIn is still 0 and Auth still holds the device session.
        Assert.True(Login._welcomeBonusPanel!.ActiveSelf);
        Assert.Equal("500", Login._welcomeBonusValue!.Value);
        Assert.Equal(("u-new", "u-new"), (bed.Pref("uk"), bed.Pref("UserID")));
        Assert.Equal(0, PlayerPrefs.GetInt("isLoggedIn"));
        Assert.Equal("Bearer dev-token", bed.Pref("Auth"));

        bed.Reply(StringConstants.GetUserTokenUrl, """{"rs":1,"res":{"tkn":"new-token","token_type":"Bearer"}}""");
        bed.TapRetry();
        bed.Until(() => PlayerPrefs.GetInt("isLoggedIn") == 1, "signed in");
        Assert.Equal("Bearer new-token", bed.Pref("Auth"));
        // The failed request and its retry must both name the same new user; the retry may not
        // send the personal details again.
        Assert.All(bed.To(StringConstants.GetUserTokenUrl), r => Assert.Equal("""{"id":"u-new","ucode":"c-1"}""", r.Body));
    }

    /// <summary>
    /// Completes a sign-up with the given bonus and returns once the new token is stored. The home
    /// and its balance may still be on their way then, so callers go on to UntilHomeWithNewBalance.
    /// </summary>
    private void SignUp(int welcomeBonus)
    {
        ReachCodePanel();
        EnterCodeAndVerify("""{"rs":124}""");
        bed.Until(() => Login._signUpPanel!.ActiveSelf, "sign-up panel");
        bed.Reply(StringConstants.VerifyPersonalInformationUrl, "{\"rs\":1,\"res\":{\"id\":\"u-new\",\"ucode\":\"c-1\",\"welcomeBonus\":" + welcomeBonus + "}}");
        bed.Reply(StringConstants.GetUserTokenUrl, """{"rs":1,"res":{"tkn":"new-token","token_type":"Bearer"}}""");
        // The balance of 600 is set only now, after the start, so seeing it proves that the
        // balance was loaded again for the new session.
        bed.Reply(StringConstants.UserBalanceUrl, """{"rs":1,"res":{"balance":600}}""");
        bed.Type(Login._nameField!, "Asha");
        bed.Type(Login._ageField!, "21");
        bed.Tap(Login._signUpButton!);
        bed.Until(() => bed.Pref("Auth") == "Bearer new-token", "the new session");
    }

    /// <summary>The home is what the player sees: its canvas on, the dashboard active, the new session's balance.</summary>
    private void UntilHomeWithNewBalance()
    {
        var d = bed.Dashboard;
        // Both the active state and the canvas are checked, since a panel can be active while its
        // canvas is switched off and shows nothing.
        bed.Until(() => d.GameObject.ActiveSelf && d._homeCanvas!.Enabled && d._homePanel!.ActiveInHierarchy && d._totalCoinsText!.Value == "600", "the home with the new balance");
        Assert.Equal("Bearer new-token", bed.To(StringConstants.UserBalanceUrl).Last().Authorization);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sign_up_ends_on_the_home_with_the_new_balance_under_its_bonus_whose_close_or_back_key_uncovers_it(bool backKey)
    {
        SignUp(welcomeBonus: 500);
        UntilHomeWithNewBalance();
        Assert.True(Login._welcomeBonusPanel!.ActiveInHierarchy && Login._loginCanvas!.Enabled, "the bonus over the home");
        Assert.Equal("500", Login._welcomeBonusValue!.Value);

        // The back key and the panel's only button must have the same effect. Single also fails
        // the test if the panel ever gets a second button.
        if (backKey) bed.Host.PressBack();
        else bed.Tap(Login._welcomeBonusPanel.GetComponentsInChildren<Pelmora.Platform.UI.Button>().Single());
        bed.Host.Step();
        Assert.False(Login._welcomeBonusPanel.ActiveSelf);
        Assert.False(Login._loginCanvas.Enabled);
        Assert.True(bed.Dashboard._homeCanvas!.Enabled);
        Assert.Equal(0, bed.Quits);
        // The first press or tap only took the bonus away, with no quit counted. Now that the home
        // is uncovered, the back key quits.
        bed.Host.PressBack();
        Assert.Equal(1, bed.Quits);
    }

    [Fact]
    public void Without_a_bonus_the_sign_up_ends_on_the_home()
    {
        // A bonus of 0 in a successful reply means no panel at all, so the login canvas closes
        // without a further tap.
        SignUp(welcomeBonus: 0);
        UntilHomeWithNewBalance();
        Assert.False(Login._welcomeBonusPanel!.ActiveSelf);
        Assert.False(Login._loginCanvas!.Enabled);
    }

    [Fact]
    public void The_chosen_gender_is_shown_and_sent()
    {
        ReachCodePanel();
        EnterCodeAndVerify("""{"rs":124}""");
        bed.Until(() => Login._signUpPanel!.ActiveSelf, "sign-up panel");
        var (male, female) = (Login._genderButtons[0], Login._genderButtons[1]);
        Assert.Equal("Gender: Male", Login._genderText!.Value);
        // The chosen gender's button has the Go colour and the other has Back. Male is chosen
        // before anything is tapped, and the tap below must swap both colours.
        Assert.Equal((ShellLook.Go, ShellLook.Back), (male.TargetGraphic!.Color, female.TargetGraphic!.Color));

        bed.Tap(female);
        Assert.Equal("Gender: Female", Login._genderText.Value);
        Assert.Equal((ShellLook.Back, ShellLook.Go), (male.TargetGraphic!.Color, female.TargetGraphic!.Color));
        // Only the request body matters here, so a reply with code 2 is enough and no session has
        // to follow.
        bed.Reply(StringConstants.VerifyPersonalInformationUrl, """{"rs":2}""");
        bed.Type(Login._nameField!, "Asha");
        bed.Type(Login._ageField!, "21");
        bed.Tap(Login._signUpButton!);
        bed.Until(() => bed.Count(StringConstants.VerifyPersonalInformationUrl) == 1, "details sent");
        Assert.Contains("\"gen_id\":2", bed.To(StringConstants.VerifyPersonalInformationUrl).Single().Body);
    }

    [Fact]
    public void The_back_key_walks_the_panels_back_to_home()
    {
        ReachCodePanel();
        EnterCodeAndVerify("""{"rs":124}""");
        bed.Until(() => Login._signUpPanel!.ActiveSelf, "sign-up panel");
        // Each press goes back one panel: sign-up to code, code to login, login to home. Only a
        // fourth press, on the home, quits.
        bed.Host.PressBack();
        Assert.True(Login._otpPanel!.ActiveSelf);
        Assert.False(Login._signUpPanel!.ActiveSelf);
        bed.Host.PressBack();
        Assert.True(Login._loginPanel!.ActiveSelf);
        bed.Host.PressBack();
        bed.Host.Step();
        Assert.False(Login._loginPanel.ActiveSelf);
        // Leaving the login also empties the number field, so reopening it does not start with the
        // old digits.
        Assert.Equal("", Login._mobileNumberFieldLogin!.Value);
        Assert.True(bed.Dashboard._homePanel!.ActiveSelf);
        Assert.Equal(0, bed.Quits);
        bed.Host.PressBack();
        Assert.Equal(1, bed.Quits);
    }
}

/// <summary>A device bound to a number: the registered panel's choices.</summary>
[Collection("Engine")]
public sealed class RegisteredDeviceTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void A_number_the_server_marks_new_enables_only_the_new_user_sign_up_which_registers_it()
    {
        // All replies are set before loading, because the device login answered with code 8 is
        // what opens the registered panel during the start.
        bed.FreshEdition().Reply(StringConstants.DeviceInfoUrl, """{"rs":8,"res":{"mn":"9876543210"}}""");
        bed.Reply(StringConstants.FetchOptionForDeviceLoginUrl, """{"rs":1,"res":{"isNewUser":true}}""");
        bed.Reply(StringConstants.GetUserUrl, """{"rs":104,"res":{"uk":"u-1"}}""");
        bed.LoadDashboard();
        bed.Until(() => bed.Login._alreadyRegisteredPanel!.ActiveSelf, "registered panel");

        // The change handler is called directly with a full ten-digit number, which sends the
        // option request without a button tap.
        bed.Call(() => bed.Login.OnRegisteredMobileNumberValueChange("9123456789"));
        // With isNewUser true only the sign-up button opens. The continue button is checked after
        // the wait, when the reply has already been handled.
        bed.Until(() => bed.Login._signupAsNewUserButton!.Interactable, "new-user button");
        Assert.False(bed.Login._registeredContinueButton!.Interactable);
        Assert.Contains("\"mn\":\"9123456789\"", bed.To(StringConstants.FetchOptionForDeviceLoginUrl).Single().Body);

        bed.Tap(bed.Login._signupAsNewUserButton!);
        bed.Until(() => bed.Login._otpPanel!.ActiveSelf, "code panel");
        // The server's mark travels on into the request for the code, so the number is registered
        // as a new user.
        Assert.Contains("\"isNewUser\":true", bed.To(StringConstants.GetUserUrl).Single().Body);

        // Back from the code panel returns to the registered panel; its back key quits.
        bed.Host.PressBack();
        // The way back depends on where the code panel was opened from: here it is the registered
        // panel, while a normal number login returns to the login panel.
        Assert.True(bed.Login._alreadyRegisteredPanel!.ActiveSelf);
        bed.Host.PressBack();
        Assert.Equal(1, bed.Quits);
    }
}
