/*
 * Runs the dashboard's panels against a local platform that keeps real state, so a change made in
 * the client can be read back from the server side. SignedIn points the settings at that platform,
 * loads the dashboard and logs in with a number, and both tests start from the home it returns.
 * The platform is a class fixture shared by the tests, while the bed and the temporary folder are
 * new for each one. What the client shows is awaited with Until, since replies arrive over later
 * steps.
 */
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.NativeUI;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Storage;

namespace Pelmora.Client.Tests.Accounts;

/// <summary>
/// The dashboard's panels through the local platform after a number sign-in: the profile renames the player,
/// verifies an e-mail with the code the stand-in issued and uploads a picture the home's avatar then shows;
/// history and winners fill from the stand-in; a coin bank offer opens the wheel.
/// </summary>
[Collection("Engine")]
public sealed class DashboardPanelsEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>, IDisposable
{
    private readonly AccountsBed bed = new();
    /// <summary>
    /// Holds the picture to upload. It is made for one test instance and removed with its content
    /// in Dispose.
    /// </summary>
    private readonly DirectoryInfo files = Directory.CreateTempSubdirectory("pelmora-panels-");

    public void Dispose()
    {
        bed.Dispose();
        files.Delete(true);
    }

    private DashboardManager SignedIn()
    {
        // Must come before the dashboard is loaded, whose first calls already use these settings.
        platform.ApplyTo(AppSettings.Current);
        bed.LoadDashboard();
        bed.UntilHome();
        var d = bed.Dashboard;
        // While nobody is signed in, this button leads to the login instead of the profile.
        bed.Tap(d._profileButton!);
        var login = bed.Login;
        bed.Type(login._mobileNumberFieldLogin!, "9000000001");
        bed.Tap(login._continueButton!);
        bed.Until(() => login._otpPanel!.ActiveSelf, "code panel");
        // Read after the code panel has opened, when the code for this number has been issued.
        bed.Type(login._otpField!, platform.Control.LatestCode("login", "9000000001")!);
        bed.Tap(login._verifyOTPButton!);
        // The stored flag alone is not enough: the dashboard object and its home panel must be
        // active again before a test can tap them.
        bed.Until(() => PlayerPrefs.GetInt(StringConstants.Pp_IsLoggedIn) == 1 && d.GameObject.ActiveSelf && d._homePanel!.ActiveSelf, "signed in, home again");
        bed.LoaderGone();
        return d;
    }

    [Fact]
    public void The_profile_renames_verifies_an_email_and_uploads_the_picture_the_home_then_shows()
    {
        var d = SignedIn();
        bed.Tap(d._profileButton!);
        var p = PanelsBed.Panel<UserProfile>(d._profilePanel);
        bed.Until(() => p._userName!.Value == "Demo Player", "profile");
        bed.LoaderGone();
        Assert.Equal("<sprite=\"Verified\" name=\"Verified\">9000000001", p._mobileNumber!.Value);

        bed.Tap(p._editUserNameButton!);
        // The line break at the end submits the name, so no button is tapped here.
        bed.Type(FindField(p), "Ravi Kumar\n");
        bed.Until(() => p._userName!.Value == "Ravi Kumar" && !p._inputField!.ActiveSelf, "renamed");

        // Taken before the e-mail steps, so that the request check below looks at what was sent
        // from here on.
        var mark = platform.Control.Mark;
        bed.Tap(p._emailUpdateButton!);
        bed.Type(p._emailInputField!, "ravi@example.com");
        bed.Tap(p._continueButton!);
        bed.Until(() => p._otpPanel!.ActiveSelf, "code panel");
        // The last entry is taken as the newest code, the one issued for this address.
        var code = platform.Control.Get("/accounts/email-codes").GetProperty("codes").EnumerateArray().Last().GetProperty("code").GetString()!;
        // Typing the whole code starts the verification without a further tap.
        bed.Type(p._otpInputField!, code);
        bed.Until(() => bed.Toast == UserProfile.EmailUpdatedToast, "e-mail verified");
        Assert.Equal("<sprite=\"Verified\" name=\"Verified\">  ravi@example.com", p._emailValue!.Value);
        // The code must not reach the log on a line that also mentions otp, in any letter case.
        Assert.DoesNotContain(bed.LogLines, l => l.Contains(code, StringComparison.Ordinal) && l.Contains("otp", StringComparison.OrdinalIgnoreCase));
        Assert.All(platform.Control.Requests("accounts", StringConstants.VerifyEmailUrl, mark), r => Assert.Equal(code, r.Body.GetProperty("otp").GetString()));

        var picture = Path.Combine(files.FullName, "me.png");
        File.WriteAllBytes(picture, Texture2D.Solid(40, 40, Color.FromBytes(30, 200, 90)).EncodeToPng());
        // The choice is made before the tap, so the picker has its path when the button asks for
        // one.
        GalleryPicker.For(bed.Engine).ChoosePath(picture);
        bed.Tap(p._editImageButton!);
        // The stored picture address changes once the upload has been answered, which makes it the
        // sign to wait for.
        bed.Until(() => bed.Pref(StringConstants.Pp_ProfileImageUrl).Contains("/pictures/profile/", StringComparison.Ordinal), "uploaded");
        bed.LoaderGone();

        // Fetched again, the profile has the new name, address and picture; the home's avatar shows the upload.
        bed.Tap(p._backButton!);
        // A width of 40 and the green at the centre, pixel 20,20 of the 40×40 picture, tell the
        // upload from another avatar.
        bed.Until(() => d._playerProfileImage!.Sprite?.Texture is { Width: 40 } t && t.GetPixel(20, 20) == Color.FromBytes(30, 200, 90), "the avatar shows the upload");
        // Read from the platform's own state, so the name and address are proved to be saved and
        // not just displayed.
        var details = platform.Control.Get("/state?path=players.u1001");
        Assert.Equal(("Ravi Kumar", "ravi@example.com"), (details.GetProperty("value").GetProperty("name").GetString(), details.GetProperty("value").GetProperty("email").GetString()));
    }

    private static Pelmora.Platform.UI.InputField FindField(UserProfile p) =>
        p._inputField!.GetComponentInChildren<Pelmora.Platform.UI.InputField>()!;

    [Fact]
    public void History_and_winners_fill_from_the_stand_in_and_a_coin_bank_offer_opens_the_wheel()
    {
        var d = SignedIn();
        bed.Tap(d._myMatchesButton!);
        var m = PanelsBed.Panel<MyMatches>(d._myMatchesPanel);
        // Looked up anew on each call, because the rows appear while Until is polling.
        MatchData[] Rows() => m._parentTransform!.GameObject.GetComponentsInChildren<MatchData>(includeInactive: true).ToArray();
        // Rows exist before their pictures have loaded, so both are awaited.
        bed.Until(() => Rows().Length == 4 && Rows().All(r => r._gameLogo!.Sprite is not null), "history rows with their pictures");
        Assert.Equal(["Ludo", "Fruit Slice", "Knife Hit", "Snake and Ladder"], Rows().Select(r => r._gameName!.Value));
        Assert.Equal("12.5 Coins Won", Rows()[1]._coinsWon!.Value);

        bed.Tap(d._winnersButton!);
        var w = PanelsBed.Panel<Winners>(d._winnersPanel);
        // ItemCount covers the whole list, VisibleCells the part in view, so 15 items do not mean
        // 15 cells.
        bed.Until(() => w.unlimitedScroller!.ItemCount == 15 && w.unlimitedScroller.VisibleCells.Any(), "winners");
        bed.Host.Step();
        var top = w.unlimitedScroller!.VisibleCells.First().cell.GetComponent<WinnerData>()!;
        Assert.Equal(("#1", "Aarav"), (top._rank!.Value, top._userName!.Value));

        bed.Tap(d._homeButton!);
        bed.Tap(d._coinBankButton!);
        var bank = PanelsBed.Panel<CoinsBank>(d._coinBankPanel);
        bed.Until(() => bank._rewardsButton!.GameObject.ActiveSelf, "the video offer");
        // Emptied so that the last loaded scene can come from nothing but the tap that follows.
        bed.Loaded.Clear();
        bed.Tap(bank._rewardsButton!);
        bed.Until(() => bed.Loaded.LastOrDefault() == StringConstants.SpinWheel, "the wheel");
        // The flag tells the wheel that it was opened from the video offer and not from the lucky
        // spin.
        Assert.True(StaticUrlScript.isFromVideo);
    }
}
