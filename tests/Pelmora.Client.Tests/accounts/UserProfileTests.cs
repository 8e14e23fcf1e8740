/*
 * Walks the profile panel through filling, renaming, email verification, picture upload and its
 * page links, and then tests ImageUploader on its own. Tests set the server's reply for an address
 * with bed.Reply, act through taps, typing or direct calls, wait with bed.Until, and compare the
 * visible fields with the requests that the server received. Request counts add up over a whole
 * test, so later steps compare against earlier totals. Most profile tests begin with Open(), which
 * leaves the panel filled and the loader gone. PlayerPrefs and AppSettings.Current are static, and
 * the "Engine" collection keeps these classes from running in parallel with others in it.
 */
using System.Text.RegularExpressions;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts;

[Collection("Engine")]
public sealed class UserProfileTests : IDisposable
{
    /// <summary>
    /// The sprite tag that the panel puts in front of a verified phone number or email address.
    /// </summary>
    private const string Verified = "<sprite=\"Verified\" name=\"Verified\">";
    private readonly AccountsBed bed = new();
    /// <summary>
    /// A temporary folder for each test, holding the files offered to the gallery picker. Dispose
    /// deletes it with its contents.
    /// </summary>
    private readonly DirectoryInfo files = Directory.CreateTempSubdirectory("pelmora-profile-");

    public void Dispose()
    {
        bed.Dispose();
        files.Delete(true);
    }

    /// <summary>
    /// Reaches the profile as a player would, by tapping the button on the home panel. The wait for
    /// the name shows that the fetched details have arrived, so a late fill cannot overwrite what a
    /// test sets afterwards.
    /// </summary>
    private (DashboardManager d, UserProfile p) Open()
    {
        var d = bed.Home();
        bed.Tap(d._profileButton!);
        var p = PanelsBed.Panel<UserProfile>(d._profilePanel);
        bed.Until(() => p._userName!.Value == "Asha", "profile filled");
        bed.LoaderGone();
        return (d, p);
    }

    /// <summary>
    /// Wraps a details object in a reply and parses it with the platform's own JSON reader. Tests
    /// pass the result straight to SetProfileData and can vary single fields without another
    /// request.
    /// </summary>
    private static ResponseClass.UserProfileDetails.Root Reply(string res) =>
        Pelmora.Platform.Json.Json.Deserialize<ResponseClass.UserProfileDetails.Root>("{\"rs\":1,\"res\":" + res + "}")!;

    [Fact]
    public void Each_showing_fetches_and_fills_the_details_with_their_states()
    {
        var (d, p) = Open();
        Assert.Equal(Verified + "9000000001", p._mobileNumber!.Value);
        Assert.Equal(UserProfile.EmailPrompt, p._emailValue!.Value);
        Assert.Equal("21 yrs", p._age!.Value);
        Assert.Same(p._defaultMaleSprite, p._profileImage!.Sprite);
        Assert.False(p._inputField!.ActiveSelf);

        // This reply has no phone number or age. Both labels must become empty and not keep the
        // values of the earlier fill.
        p.SetProfileData(Reply("""{"genid":"2","em":"a@b.co","isEmailVerified":true}"""));
        Assert.Same(p._defaultFemaleSprite, p._profileImage.Sprite);
        Assert.Equal(Verified + "a@b.co", p._emailValue.Value);
        Assert.Equal(("", ""), (p._mobileNumber.Value, p._age.Value));
        // A reply without a gender leaves the picture as it was, here the female default from the
        // step before.
        p.SetProfileData(Reply("{}"));
        Assert.Same(p._defaultFemaleSprite, p._profileImage.Sprite);
        p.SetProfileData(Reply("""{"img":"http://127.0.0.1:1/me.png"}"""));
        // The picture itself cannot be fetched in this test, so the check is that its address was
        // stored.
        Assert.Equal("http://127.0.0.1:1/me.png", bed.Pref(StringConstants.Pp_ProfileImageUrl));

        // Every showing asks again; back returns home, My Matches opens the history.
        var asked = bed.Count(StringConstants.UserProfileDetailsUrl);
        bed.Tap(p._myMatchesButton!);
        Assert.True(d._myMatchesPanel!.ActiveSelf);
        bed.Call(d.OnProfileButtonClicked);
        // Compares with the count taken before My Matches was opened. Exactly one more request
        // shows that a new showing neither reuses the old details nor asks twice.
        bed.Until(() => bed.Count(StringConstants.UserProfileDetailsUrl) == asked + 1, "fetched again");
        bed.LoaderGone();
        // Back on the profile leads to the home panel and must not close the dashboard itself.
        bed.Host.PressBack();
        Assert.True(d._homePanel!.ActiveSelf && d.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_blank_details_reply_opens_the_retry_panel_that_fetches_again()
    {
        var d = bed.Home();
        bed.Reply(StringConstants.UserProfileDetailsUrl, "", 500);
        // The expected-error scope ends before the retry, so it covers the failed fetch and not
        // the one that follows.
        using (LoggedErrors.Expect("Error in GetUserProfileDetails !!!!!!!!!!!!!! HTTP/1.1 500"))
        {
            bed.Tap(d._profileButton!);
            bed.Until(() => bed.RetryShown, "retry panel");
        }
        // The good reply has to be set before the tap, because the retry sends its request with
        // whatever the server is scripted to answer then.
        bed.Reply(StringConstants.UserProfileDetailsUrl, PanelsBed.Profile);
        bed.TapRetry();
        var p = PanelsBed.Panel<UserProfile>(d._profilePanel);
        bed.Until(() => p._userName!.Value == "Asha", "filled after the retry");
    }

    [Fact]
    public void A_rename_sends_a_name_that_is_not_blank_and_closes_the_editor_only_when_accepted()
    {
        var (_, p) = Open();
        bed.Tap(p._editUserNameButton!);
        Assert.True(p._inputField!.ActiveSelf);
        // A name of spaces is dropped without a request. The short settle gives a wrongly sent one
        // time to reach the server.
        bed.Call(() => p.Bt_OnEndEditName("   ", "Done"));
        bed.Settle(0.2);
        Assert.Equal(0, bed.Count(StringConstants.UpdateProfileDetailsUrl));

        // A refused rename leaves the editor open and the shown name unchanged, so the player can
        // try again.
        bed.Reply(StringConstants.UpdateProfileDetailsUrl, """{"rs":3}""");
        bed.Call(() => p.Bt_OnEndEditName("Ravi", "Done"));
        bed.Until(() => bed.Count(StringConstants.UpdateProfileDetailsUrl) == 1, "rename sent");
        bed.Settle(0.2);
        Assert.True(p._inputField.ActiveSelf);
        Assert.Equal("Asha", p._userName!.Value);

        bed.Reply(StringConstants.UpdateProfileDetailsUrl, "", 500);
        using (LoggedErrors.Expect("Error in UpdateUserProfileDetails !!!!!!!!!!!!!! HTTP/1.1 500"))
        {
            // Here the request itself fails, which brings up the retry panel, unlike the refusal
            // above.
            bed.Call(() => p.Bt_OnEndEditName("Ravi Kumar", "Done"));
            bed.Until(() => bed.RetryShown, "retry panel");
        }
        bed.Reply(StringConstants.UpdateProfileDetailsUrl, """{"rs":1}""");
        bed.TapRetry();
        bed.Until(() => p._userName.Value == "Ravi Kumar", "renamed");
        Assert.False(p._inputField.ActiveSelf);
        // Three requests went out: the refused "Ravi", the failed "Ravi Kumar" and its retry. The
        // last two bodies match because the retry repeats the name without asking for it again.
        Assert.Equal(["{\"name\":\"Ravi\"}", "{\"name\":\"Ravi Kumar\"}", "{\"name\":\"Ravi Kumar\"}"], bed.To(StringConstants.UpdateProfileDetailsUrl).Select(r => r.Body));
    }

    [Fact]
    public void The_name_editor_sends_a_name_of_any_length_and_stays_open_when_the_service_refuses_it()
    {
        var (_, p) = Open();
        bed.Reply(StringConstants.UpdateProfileDetailsUrl, """{"rs":3}""");
        bed.Tap(p._editUserNameButton!);
        // Five times ten characters less the trailing space gives a name of 49 characters. The
        // newline typed after it ends the edit, and the body check below shows that nothing was
        // cut off.
        var longName = string.Concat(Enumerable.Repeat("Abcdefghi ", 5)).TrimEnd();
        bed.Type(p._inputField!.GetComponentInChildren<InputField>()!, longName + "\n");
        bed.Until(() => bed.Count(StringConstants.UpdateProfileDetailsUrl) == 1, "rename sent");
        bed.Settle(0.2);
        Assert.Equal("{\"name\":\"" + longName + "\"}", bed.To(StringConstants.UpdateProfileDetailsUrl).Single().Body);
        Assert.True(p._inputField.ActiveSelf);
        Assert.Equal("Asha", p._userName!.Value);
    }

    [Fact]
    public void A_long_name_is_shown_at_most_300_units_wide()
    {
        var (_, p) = Open();
        bed.Call(() => p.UpdateUserName("A very long name that does not fit the line"));
        // The width is settled by layout in the frames after the change, so four steps of 0.05
        // seconds run before it is measured.
        bed.Host.StepSeconds(0.2, 0.05);
        // A name that is too long switches the fitter off and fixes the width at 300. A short one
        // must switch it on again, or the label would stay 300 wide.
        Assert.False(p._contentSizeFitter!.Enabled);
        Assert.Equal(300, p._userName!.RectTransform().Rect.Width, 1);
        bed.Call(() => p.UpdateUserName("Al"));
        bed.Host.StepSeconds(0.2, 0.05);
        Assert.True(p._contentSizeFitter.Enabled);
        Assert.True(p._userName!.RectTransform().Rect.Width < 300);
    }

    /// <summary>
    /// Follows the whole exchange: a malformed address, one already registered, an accepted one,
    /// then a wrong and a right code. The new address becomes the shown one after the right code.
    /// </summary>
    [Fact]
    public void An_email_is_verified_with_the_code_sent_to_it_and_the_code_is_never_logged()
    {
        var (_, p) = Open();
        bed.Tap(p._emailUpdateButton!);
        Assert.True(p._emailUpdatePanel!.ActiveSelf);
        p._emailInputField!.Value = "not an address";
        bed.Tap(p._continueButton!);
        Assert.Equal(UserProfile.InvalidEmailLine, p._emailMessageText!.Value);
        // A malformed address is turned down by the panel itself, before any request.
        Assert.Equal(0, bed.Count(StringConstants.SendOtpForEmailUpdateUrl));

        bed.Reply(StringConstants.SendOtpForEmailUpdateUrl, """{"rs":111}""");
        p._emailInputField.Value = "taken@example.com";
        bed.Tap(p._continueButton!);
        bed.Until(() => p._emailMessageText.Value == UserProfile.AlreadyRegisteredLine, "already registered");

        bed.Reply(StringConstants.SendOtpForEmailUpdateUrl, """{"rs":1}""");
        p._emailInputField.Value = "New@Example.com";
        bed.Tap(p._continueButton!);
        bed.Until(() => p._otpPanel!.ActiveSelf, "code panel");
        Assert.False(p._emailUpdatePanel.ActiveSelf);
        Assert.Equal("A verification code has been sent to <color=#FDCA16><br>New@Example.com<br></color>Please enter the code to continue..", p._emailOnOtpFieldText!.Value);
        // The address is held under a temporary key while the code is pending, with its capitals
        // kept. The key is removed once the code is accepted.
        Assert.Equal("New@Example.com", bed.Pref(StringConstants.Pp_TempEmailId));
        Assert.Equal("{\"email\":\"New@Example.com\"}", bed.To(StringConstants.SendOtpForEmailUpdateUrl).Last().Body);

        bed.Reply(StringConstants.VerifyEmailUrl, """{"rs":107}""");
        // Three digits send nothing. The fourth sends the code without a button press.
        bed.Type(p._otpInputField!, "483");
        bed.Settle(0.2);
        Assert.Equal(0, bed.Count(StringConstants.VerifyEmailUrl));
        bed.Type(p._otpInputField!, "9");
        bed.Until(() => p._otpMessageText!.Value == UserProfile.InvalidOtpLine, "invalid code");

        bed.Reply(StringConstants.VerifyEmailUrl, """{"rs":1}""");
        // The backspace removes the 9, leaving 483, and the 6 makes it 4836. Passing through three
        // digits sends nothing, so the server sees two codes in total.
        bed.Type(p._otpInputField!, "\b6");
        bed.Until(() => !p._otpPanel!.ActiveSelf, "code accepted");
        Assert.Equal(["{\"otp\":\"4839\"}", "{\"otp\":\"4836\"}"], bed.To(StringConstants.VerifyEmailUrl).Select(r => r.Body));
        // After verification two spaces separate the mark from the address, whereas SetProfileData
        // puts none between them.
        Assert.Equal(Verified + "  New@Example.com", p._emailValue!.Value);
        Assert.False(PlayerPrefs.HasKey(StringConstants.Pp_TempEmailId));
        Assert.Equal(UserProfile.EmailUpdatedToast, bed.Toast);
        Assert.DoesNotContain(bed.LogLines, l => l.Contains("4839", StringComparison.Ordinal) || l.Contains("4836", StringComparison.Ordinal));
    }

    [Fact]
    public void The_page_and_my_matches_buttons_stay_in_reach_while_the_email_or_code_panel_is_open()
    {
        var (d, p) = Open();
        // Counts opened and refused pages together, because this test asks whether the tap reached
        // the button and not whether the configured site may be opened.
        int Asked() => bed.Browser.Opened.Count + bed.Browser.Refused;
        bed.Tap(p._emailUpdateButton!);
        bed.Tap(p._faqButton!);
        Assert.Equal(1, Asked());
        // The panels are switched by hand, which puts the code panel on screen without going
        // through the email exchange.
        p._emailUpdatePanel!.SetActive(false);
        p._otpPanel!.SetActive(true);
        bed.Tap(p._termsAndConditionsButton!);
        Assert.Equal(2, Asked());
        bed.Tap(p._myMatchesButton!);
        Assert.True(d._myMatchesPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("player@example.com", true)]
    [InlineData("First.Last+tag@Mail.Example.CO.IN", true)]   // case does not matter
    [InlineData("a@[192.168.1.20]", true)]                    // bracketed IPv4 domain
    [InlineData("\"quoted name\"@example.com", true)]
    [InlineData("a..b@example.com", false)]                    // two dots in a row in the local part
    [InlineData("ab.@example.com", false)]                     // local part ending with a dot
    [InlineData(".ab@example.com", false)]
    [InlineData("ab@example", false)]
    [InlineData("ab@example.c", false)]                        // last label of one character
    [InlineData("ab@@example.com", false)]
    [InlineData("", false)]
    public void The_email_check_follows_the_address_rules(string email, bool accepted) =>
        Assert.Equal(accepted, UserProfile.EmailValidation(email));

    [Fact]
    public void An_email_check_that_runs_out_of_time_rejects_the_address()
    {
        // The nested repetition can split 40 letters in a number of ways that doubles with each
        // letter, and the final "!" rules out every match, so the search runs past its 1 ms limit.
        // Regex then throws a RegexMatchTimeoutException, which EmailValidation has to turn into a
        // rejection.
        var slow = new Regex("^(a+)+$", RegexOptions.None, TimeSpan.FromMilliseconds(1));
        Assert.False(UserProfile.EmailValidation(new string('a', 40) + "!", slow));
    }

    /// <summary>
    /// Writes a real PNG of the given size, so the picker's file goes through actual decoding. The
    /// name is fixed, so a second call in the same test replaces the first file.
    /// </summary>
    private string PictureFile(int width, int height)
    {
        var path = Path.Combine(files.FullName, "pick.png");
        File.WriteAllBytes(path, Texture2D.Solid(width, height, Color.FromBytes(200, 40, 40)).EncodeToPng());
        return path;
    }

    [Fact]
    public void A_picked_picture_is_uploaded_at_once_and_shown_no_larger_than_1024_pixels()
    {
        var (_, p) = Open();
        var before = p._profileImage!.Sprite;
        bed.Reply(StringConstants.UploadProfileImgeUrl, """{"rs":1,"res":{"img":"http://127.0.0.1:1/pictures/new.png"}}""");

        // Cancelled: nothing sent.
        bed.Tap(p._editImageButton!);
        bed.Settle(0.2);
        Assert.Equal(0, bed.Count(StringConstants.UploadProfileImgeUrl));
        Assert.Same(before, p._profileImage.Sprite);

        // Sets the path that the picker returns, so it must come before the tap. Without it, the
        // tap above counted as a cancelled pick.
        GalleryPicker.For(bed.Engine).ChoosePath(PictureFile(1500, 1000));
        bed.Tap(p._editImageButton!);
        bed.Until(() => bed.Pref(StringConstants.Pp_ProfileImageUrl) == "http://127.0.0.1:1/pictures/new.png", "picture stored");
        var sent = bed.To(StringConstants.UploadProfileImgeUrl).Single();
        Assert.StartsWith("multipart/form-data", sent.ContentType);
        Assert.Contains("name=\"File\"", sent.Body, StringComparison.Ordinal);
        var shown = p._profileImage.Sprite!.Texture;
        // The longer side is reduced from 1500 to 1024 and the other follows in proportion: 1000 ×
        // 1024 / 1500 is 682.67, rounded to 683.
        Assert.Equal((1024, 683), (shown.Width, shown.Height));
        Assert.Contains("texture name ->  pick.png", bed.LogLines);
    }

    [Fact]
    public void A_failed_upload_keeps_the_old_picture_and_says_so_and_an_unreadable_file_is_not_sent()
    {
        var (_, p) = Open();
        // Stores a known address first, so the test can show that a failed upload leaves both it
        // and the visible picture alone.
        PlayerPrefs.SetString(StringConstants.Pp_ProfileImageUrl, "http://127.0.0.1:1/old.png");
        var before = p._profileImage!.Sprite;
        bed.Reply(StringConstants.UploadProfileImgeUrl, "", 500);
        GalleryPicker.For(bed.Engine).ChoosePath(PictureFile(20, 20));
        using (LoggedErrors.Expect("Error in UploadProfileImage !!!!!!!!!!!!!! HTTP/1.1 500"))
        {
            bed.Tap(p._editImageButton!);
            bed.Until(() => bed.Toast == UserProfile.UploadFailedToast, "failure toast");
        }
        Assert.Same(before, p._profileImage.Sprite);
        Assert.Equal("http://127.0.0.1:1/old.png", bed.Pref(StringConstants.Pp_ProfileImageUrl));

        var text = Path.Combine(files.FullName, "notes.txt");
        File.WriteAllText(text, "not a picture");
        GalleryPicker.For(bed.Engine).ChoosePath(text);
        bed.Tap(p._editImageButton!);
        bed.Until(() => bed.LogLines.Contains("Couldn't load texture from " + text), "refused file");
        // The one request is the failed upload from before. The text file was rejected while
        // loading and never reached the server.
        Assert.Equal(1, bed.Count(StringConstants.UploadProfileImgeUrl));
    }

    [Fact]
    public void The_page_buttons_open_the_product_sites_pages()
    {
        var (_, p) = Open();
        // Replaces the settings while the panel is open, so the buttons must read the site address
        // when tapped. The account service keeps pointing at the test server, and the site's
        // trailing slash must not be doubled in the page addresses.
        AppSettings.Current = AppSettings.FromJson(
            "{\"Client\":{\"AccountService\":{\"Production\":\"" + bed.Server.Url("") + "\"},\"ProductSite\":\"https://site.example/\"}}",
            new Dictionary<string, string?>());
        foreach (var b in new[] { p._termsAndConditionsButton!, p._privacyPolicyButton!, p._aboutUsButton!, p._faqButton! }) bed.Tap(b);
        Assert.Equal(["https://site.example/terms-conditions.html", "https://site.example/privacy-policy.html", "https://site.example/about-us.html", "https://site.example/faq.html"],
            bed.Browser.Opened.Select(u => u.ToString()));

        // A site address with the file scheme must be refused and not opened.
        AppSettings.Current = AppSettings.FromJson("{\"Client\":{\"ProductSite\":\"file:///etc\"}}", new Dictionary<string, string?>());
        bed.Tap(p._faqButton!);
        Assert.Equal(1, bed.Browser.Refused);
    }
}

[Collection("Engine")]
public sealed class ImageUploaderTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    [Fact]
    public void Without_an_address_it_still_posts_to_the_picture_path_and_removes_itself()
    {
        bed.Reply(StringConstants.UploadProfileImgeUrl, """{"rs":1}""");
        PlayerPrefs.SetString(StringConstants.Pp_Authorization, "Bearer t-1");
        // Declared outside the using so that the waits and checks after it can still reach the
        // uploader.
        ImageUploader uploader = null!;
        using (LoggedErrors.Expect("Url is not assigned, use SetUrl( url ) to set it. "))
        {
            // The chain leaves out SetUrl on purpose. Upload() logs the missing address before it
            // returns, which is why the scope can end right after the call, and still sends the
            // picture.
            uploader = ImageUploader.Initialize().SetTexture(Texture2D.Solid(8, 8, Color.White)).SetFieldName("File")
                .SetFileName("warrior").SetType(ImageUploader.ImageType.JPG);
            Assert.Equal("ImageUploader", uploader.GameObject.Name);
            uploader.Upload();
        }
        // The uploader destroys its object when it has finished, so this also waits for the
        // request to be answered.
        bed.Until(() => uploader.IsDestroyed, "uploader removed");
        var sent = bed.To(StringConstants.UploadProfileImgeUrl).Single();
        Assert.Equal("Bearer t-1", sent.Authorization);
        Assert.Contains("name=\"id\"\r\n\r\nupload", sent.Body, StringComparison.Ordinal);
        // The JPG type decides both the extension added to "warrior" and the content type of the
        // part.
        Assert.Contains("name=\"File\"; filename=\"warrior.jpg\"", sent.Body, StringComparison.Ordinal);
        Assert.Contains("Content-Type: image/jpg", sent.Body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_defaults_send_a_png_named_defaultImageName_and_a_refused_upload_only_logs()
    {
        bed.Reply(StringConstants.UploadProfileImgeUrl, "no", 500);
        // Neither a file name nor a type is set, which brings out the defaults. The address given
        // to SetUrl does not decide the target: the request is still found at the picture path on
        // the test server.
        var uploader = ImageUploader.Initialize().SetUrl("https://elsewhere.example/upload").SetTexture(Texture2D.Solid(4, 4, Color.White)).SetFieldName("File");
        using (LoggedErrors.Expect("Error in UploadProfileImage !!!!!!!!!!!!!!"))
        {
            uploader.Upload();
            // The wait sits inside the scope because the error is logged when the server's refusal
            // arrives, some time after Upload() has returned.
            bed.Until(() => uploader.IsDestroyed, "uploader removed");
        }
        var sent = bed.To(StringConstants.UploadProfileImgeUrl).Single();
        Assert.Contains("filename=\"defaultImageName.png\"", sent.Body, StringComparison.Ordinal);
        Assert.Contains("Content-Type: image/png", sent.Body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_developer_test_screen_uploads_its_two_pictures()
    {
        bed.Reply(StringConstants.UploadProfileImgeUrl, """{"rs":1}""");
        DevTestScenes.Register(bed.Engine.Scenes);
        bed.Call(() => SceneManager.LoadScene(DevTestScenes.Prefix + "ImageUpload"));
        bed.Until(() => bed.Count(StringConstants.UploadProfileImgeUrl) == 2, "two uploads");
        var bodies = bed.To(StringConstants.UploadProfileImgeUrl).Select(r => r.Body).ToList();
        // Searches both bodies for each name, since the two uploads may arrive in either order.
        Assert.Contains(bodies, b => b.Contains("filename=\"warrior.jpg\"", StringComparison.Ordinal));
        Assert.Contains(bodies, b => b.Contains("filename=\"defaultImageName.png\"", StringComparison.Ordinal));
    }
}
