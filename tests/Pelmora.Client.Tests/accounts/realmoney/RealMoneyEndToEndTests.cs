/*
 * Runs the login and launch scenes against a local platform that the class fixture shares between
 * the tests. Through platform.Control a test arranges tokens, faults and bundle modes, and
 * afterwards reads back the requests the platform received. Start must come first, because it
 * creates the bed that A and Launch rely on. Since the platform outlives a single test, a mark
 * taken before the action limits the request checks to what came after it.
 */
using System.Globalization;
using Pelmora.Client.Tests.LocalPlatform;
using Pelmora.Platform.Configuration;
using Pelmora.Platform.Device;
using Pelmora.Platform.Host;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts.RealMoney;

/// <summary>
/// The real-money edition and the host launch through the local platform: a minted token, a revoked one,
/// a number sign-up and sign-in with the codes the stand-in issued, a game's bundle downloaded, and game 7's wheel.
/// </summary>
[Collection("Engine")]
public sealed class RealMoneyEndToEndTests(LocalPlatformFixture platform) : IClassFixture<LocalPlatformFixture>, IDisposable
{
    /// <summary>
    /// Null until Start runs; A and Launch dereference it without a check.
    /// </summary>
    private RealMoneyBed? bed;
    /// <summary>
    /// Set only by Launch, so the login tests have nothing to delete.
    /// </summary>
    private string? folder;

    public void Dispose()
    {
        bed?.Dispose();
        if (folder is not null) try { Directory.Delete(folder, true); } catch (IOException) { }
        // The platform is shared, so a missing bundle would carry over into later tests. The mode
        // is put back after every test, also those that did not change it.
        platform.Control.Post("/bundles/modes", new { file = "fruit_android", mode = "ok" });
    }

    private RealMoneyBed Start(IReadOnlyDictionary<string, string>? extras = null)
    {
        bed = new RealMoneyBed(extras);
        // Must follow the bed, whose constructor points the same settings at its own scripted
        // server; in the other order the client would talk to that one.
        platform.ApplyTo(AppSettings.Current);
        return bed;
    }

    private AccountsBed A => bed!.Accounts;

    private string Mint() => platform.Control.Post("/auth/tokens", new { }).GetProperty("token").GetString()!;

    private string StandInText => GameObject.Find("GameId")!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_minted_token_fetches_the_profile_and_opens_mode_selection_and_a_revoked_one_ends_in_login_with_an_empty_store()
    {
        // Minted before the bed is built, because the token has to be in the launching intent from
        // the start.
        var token = Mint();
        var b = Start(new Dictionary<string, string> { ["token"] = token });
        var mark = platform.Control.Mark;
        b.Load(RealMoneyLobby.StartScene);
        A.Until(() => b.ActiveScene == StringConstants.ModeSelection, "mode selection");
        Assert.Equal("Game 2 · Fruit Slice", StandInText);
        // One id, U1001, is kept twice: lower-cased in UserID and unchanged in RumUsid. The host's
        // token is stored and sent exactly as given.
        Assert.Equal((token, "u1001", "U1001", "Demo Player"), (A.Pref("Auth"), A.Pref("UserID"), A.Pref("RumUsid"), A.Pref("nameMy")));
        var profile = platform.Control.Requests("auth", "/api/profile/GetUserProfileDetails", mark).Single();
        Assert.Equal(token, profile.Header("Authorization"));
        A.LoaderGone();

        platform.Control.Post("/auth/tokens/revoke", new { token });
        // The intent still carries the revoked token, so the start scene takes it up again. It is
        // the platform's refusal of the profile request that empties the store and leads to login.
        A.Call(() => SceneManager.LoadScene(RealMoneyLobby.StartScene));
        A.Until(() => b.ActiveScene == RealMoneyLobby.LoginScene, "login after the refused session", 15);
        Assert.False(PlayerPrefs.HasKey("Auth") || PlayerPrefs.HasKey("UserID"));
        A.Until(() => b.Manager.LoginPanel!.ActiveSelf, "number panel");
    }

    [Fact]
    public void A_new_number_signs_up_with_the_seeded_referral_code_and_the_demo_number_signs_in_with_its_code()
    {
        var b = Start();
        var m = b.OnNumberPanel();
        const string number = "9444444444";
        b.SendNumber(number);
        A.Until(() => m.SignupPanel!.ActiveSelf, "sign-up panel");
        A.Type(m._profileName!, "Kiran");
        A.Type(m._refferalCode!, "PELMORA10");
        A.Tap(RealMoneyBed.Button(m.SignupPanel!, "SignUpButton"));
        A.Until(() => m.otpPanel!.ActiveSelf, "code panel");
        var verify = RealMoneyBed.Button(m.otpPanel!, "VerifyButton");

        // Read only once the code panel is up, since the code is issued by the request that opens
        // it.
        var code = LatestCode(number);
        // Adds one and wraps at 10000, padded to four digits, so the result is a well-formed code
        // that always differs from the right one: 0041 gives 0042 and 9999 gives 0000.
        A.Type(m.Otp!, ((int.Parse(code, CultureInfo.InvariantCulture) + 1) % 10000).ToString("D4", CultureInfo.InvariantCulture));
        A.Tap(verify);
        A.Until(() => m.errorMsg_Otp!.Value == APIManager_RMG.OtpInvalid, "wrong code line");
        // Emptied first so that nothing of the wrong code remains in front of the right one.
        m.Otp!.Value = "";
        A.Type(m.Otp, code);
        A.Tap(verify);
        A.Until(() => b.ActiveScene == StringConstants.ModeSelection, "mode selection after the sign-up");
        Assert.Equal("Kiran", A.Pref("nameMy"));
        Assert.StartsWith("Bearer ", A.Pref("Auth"));

        // The demo player's registered number: the number check's key goes back with the code.
        PlayerPrefs.DeleteAll();
        // The login scene is loaded afresh, so the manager must be fetched again; the earlier m
        // belongs to the scene that was left.
        m = b.OnNumberPanel();
        b.SendNumber("9000000001");
        A.Until(() => m.otpPanel!.ActiveSelf, "code panel of the demo number");
        Assert.Equal("U1001", A.Pref("UK"));
        A.Type(m.Otp!, LatestCode("9000000001"));
        A.Tap(RealMoneyBed.Button(m.otpPanel!, "VerifyButton"));
        A.Until(() => b.ActiveScene == StringConstants.ModeSelection, "mode selection after the sign-in");
        Assert.Equal("u1001", A.Pref("UserID"));
    }

    [Fact]
    public void A_failing_number_check_shows_the_retry_panel_whose_button_repeats_it()
    {
        var b = Start();
        var m = b.OnNumberPanel();
        // A count of 1 spends the fault on the first check, so the repeat reaches the working
        // service with the number still in the field.
        platform.Control.Post("/auth/faults", new { path = "/api/auth/GetUser", status = 503, count = 1 });
        using (LoggedErrors.Expect("Error in auth/GetUser {\"error\":\"fault\"} HTTP/1.1 503"))
        {
            b.SendNumber("9000000001");
            A.Until(() => b.RetryShown, "retry panel");
        }
        // The loader has to be gone before the retry button is tapped.
        A.LoaderGone();
        A.Tap(m.RetryButton!);
        A.Until(() => m.otpPanel!.ActiveSelf, "code panel after the retry");
    }

    /// <summary>
    /// The platform may hold several codes for one number, as the demo number is used by more than
    /// one test, so the last is taken. Last throws when there is none, hence the wait for the code
    /// panel before each call.
    /// </summary>
    private string LatestCode(string number) =>
        platform.Control.Get("/auth/codes").GetProperty("codes").EnumerateArray().Last(c => c.GetProperty("mn").GetString() == number).GetProperty("code").GetString()!;

    /// <summary>
    /// Needs Start before it and is meant for one call per test, as a second would overwrite folder
    /// and leave the first directory behind. The data folder is set before the scene loads, and a
    /// frame passes before the record is sent.
    /// </summary>
    private void Launch(string record)
    {
        folder = Directory.CreateTempSubdirectory("pelmora-launch-").FullName;
        Application.Services.DataFolderPath = folder;
        bed!.Load(RealMoneyLobby.LaunchScene);
        A.Host.Step();
        A.Call(() => HostBridge.SendMessage(RealMoneyScenes.LaunchObject, HostCommandLine.LaunchRecordMethod, record));
    }

    /// <summary>
    /// The version is fixed at 4, which is why the cache files below end in _4. The token goes into
    /// Auth as minted, without a prefix.
    /// </summary>
    private static string Record(int gameId, string token) =>
        "{\"Version\":4,\"GameID\":" + gameId + ",\"isProd\":true,\"Auth\":\"" + token + "\",\"UserID\":\"U1001\",\"ReferCode\":\"R\",\"xToken\":\"x\"}";

    [Fact]
    public void A_launch_of_an_uncached_game_downloads_its_bundle_and_opens_mode_selection()
    {
        Start();
        var mark = platform.Control.Mark;
        Launch(Record(3, Mint()));
        A.Until(() => A.Loaded.LastOrDefault() == StringConstants.ModeSelection, "mode selection after the download", 15);
        // Single rules out a repeated request as well as a missing one.
        Assert.Single(platform.Control.Requests("bundles", "/gameassests/knifehit_android", mark));
        Assert.True(File.Exists(Path.Combine(folder!, "Knife_4")));
        Assert.Equal("Game 3 · Knife Hit", StandInText);
    }

    [Fact]
    public void A_missing_bundle_is_asked_for_six_times_then_the_host_unloads_the_client()
    {
        Start();
        // Switched before the launch, so that the very first request already fails.
        platform.Control.Post("/bundles/modes", new { file = "fruit_android", mode = "missing" });
        var mark = platform.Control.Mark;
        using (LoggedErrors.Expect("asset bundle Fruit_4: cannot open"))
        {
            Launch(Record(2, Mint()));
            // Mode selection opens even though no bundle came, so its loading marks the end of the
            // attempts and the counts below are final.
            A.Until(() => A.Loaded.LastOrDefault() == StringConstants.ModeSelection, "mode selection after the failed downloads", 30);
        }
        // The first request and five repeats. The host is called once for the whole series, not
        // once per failure, and no file is left that a later start could take for a cached bundle.
        Assert.Equal(6, platform.Control.Requests("bundles", "/gameassests/fruit_android", mark).Count);
        Assert.Single(A.HostActivity.CallsOf("UnloadAppByNative"));
        Assert.False(File.Exists(Path.Combine(folder!, "Fruit_4")));
    }

    [Fact]
    public void A_launch_of_game_7_opens_the_wheel_on_its_daily_offer()
    {
        Start();
        // Registered before the launch, so that the wheel scene brings the WheelController looked
        // up below.
        SpinWheelScene.Register();
        var mark = platform.Control.Mark;
        Launch(Record(7, Mint()));
        A.Until(() => A.Loaded.LastOrDefault() == StringConstants.SpinWheel, "the wheel");
        var wheel = EngineObject.FindObjectOfType<VrelFW.WheelController>()!;
        // The scene is loaded before its offer arrives. A filled wheel id together with a hidden
        // loader shows that the reply has been applied.
        A.Until(() => !string.IsNullOrEmpty(wheel._spinWheelId) && !A.LoaderShown, "the wheel filled with the daily offer");
        Assert.Single(platform.Control.Requests("contests", "/api/user/dailySpinWheel", mark));
        Assert.Empty(platform.Control.Log(mark, "request", "bundles"));
    }
}
