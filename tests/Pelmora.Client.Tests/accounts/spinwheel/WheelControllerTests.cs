/*
 * Drives the spin wheel through SpinWheelBed, which plays the server, the stored preferences and
 * the host activity, and checks what the player sees and what goes over the wire. A test scripts
 * the replies first, then opens the wheel, spins it and steps frames until the expected panel,
 * claim or scene appears. The daily and video wheels fetch their offer by a call, while the wheel
 * after a match reads it from the stored player. Preferences, StaticUrlScript and
 * MobileAds.Current are shared static state, so they have to be set before the wheel opens. A last
 * group checks which wheel template a section count places.
 */
using Pelmora.Platform.Ads;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;
using VrelFW;
using Text = Pelmora.Platform.UI.Text;

namespace Pelmora.Client.Tests.Accounts.SpinWheel;

/// <summary>
/// Covers the wheel opened from the dashboard, where the offer comes from the server and a claim or
/// a dismissed message leads back to the dashboard.
/// </summary>
[Collection("Engine")]
public sealed class WheelControllerTests
{
    /// <summary>
    /// The offer numbers these values from 101 in order, so resultCoinId 104 means index 3 and a
    /// win of 50, while 103 means index 2 and a win of nothing. There are two fewer values than the
    /// wheel has sectors.
    /// </summary>
    private static readonly int[] EightValues = [10, 1000, 0, 50, 20, 0, 5, 100];

    /// <summary>
    /// Scripts the daily offer together with a successful claim, so a test can go from opening to
    /// the dashboard without further setup. Null coins stand for the eight values above. The caller
    /// owns the bed and disposes it.
    /// </summary>
    private static SpinWheelBed Daily(int resultCoinId, int[]? coins = null)
    {
        var bed = new SpinWheelBed();
        bed.Offer(StringConstants.DailySpinWheel, SpinWheelBed.OfferJson(coins ?? EightValues, resultCoinId)).Claim();
        return bed;
    }

    private static string Label(Button button) => button.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// The remainder in C# keeps the sign of the left side, so a reel turned backwards needs the
    /// second step: -36 gives -36, then 324.
    /// </summary>
    private static float Normalised(float degrees) => ((degrees % 360) + 360) % 360;

    [Theory]
    [InlineData(SpinDirection.Counter, 104, 3)]
    [InlineData(SpinDirection.ClockWise, 108, 7)]
    [InlineData(SpinDirection.Counter, 999, 0)] // an id that no sector has: the first sector
    public void The_wheel_stops_on_the_sector_the_server_chose(SpinDirection direction, int resultCoinId, int expected)
    {
        using var bed = Daily(resultCoinId);
        var wheel = bed.OpenReady();
        wheel.randomSource = n => n - 1; // the per-frame random sector never decides a served spin
        wheel.spinDir = direction;

        bed.Spin(wheel);

        Assert.Same(wheel.sectors[expected], wheel.WinSector);
        Assert.Equal(expected, wheel.currSector);
        // Ten sectors take 36 degrees apiece, so index 3 must rest at 108 degrees and index 7 at
        // 252, give or take half a degree. Whole turns made on the way drop out through
        // Normalised.
        Assert.InRange(Math.Abs(Normalised(wheel.Reel!.LocalRotationZ) - expected * 36f) % 360, 0, 0.5f);
    }

    [Fact]
    public void The_wheel_spins_once_and_only_once_filled()
    {
        using var bed = Daily(104);
        // The wheel stays unfilled while the wallet call is pending, so hanging that call opens a
        // window for a press that comes too early. The one-second time-out then ends the wait, and
        // the filling can go on.
        bed.Server.Hang(StringConstants.BalanceInfo);
        ApiManager_Kestrune.TimeoutSeconds = 1;
        ApiManager_Kestrune.walletRetryCount = ApiManager_Kestrune.WalletRetryBudget;
        var wheel = bed.Open();
        wheel.spinButton!.Press(); // the hub, while the wallet call still runs
        bed.Host.StepSeconds(0.5);
        Assert.Null(wheel.WinSector);
        Assert.True(wheel._backButton!.Interactable);

        bed.Require(() => wheel._spinButtonNew!.Interactable && !bed.LoaderShown, "the wheel filling");
        bed.Spin(wheel);
        // The resting angle is kept before the second press. Exact equality two seconds later
        // shows that the reel did not move at all, not merely that it came back to the same
        // sector.
        var turned = wheel.Reel!.LocalRotationZ;
        wheel.spinButton.Press();
        bed.Host.StepSeconds(2);
        Assert.Equal(turned, wheel.Reel.LocalRotationZ);
        Assert.Same(wheel.sectors[3], wheel.WinSector);
    }

    [Fact]
    public void Eight_values_fill_ten_sectors_and_the_rest_show_the_face()
    {
        using var bed = Daily(104);
        var wheel = bed.OpenReady();

        Assert.Equal(10, wheel.sectorsCount);
        // Sectors that received a value carry the served ids 101 to 108. The two left over hold id
        // 1 and, in the next check, 0 coins.
        Assert.Equal(Enumerable.Range(101, 8).Append(1).Append(1), wheel.sectors.Select(s => s.Id));
        Assert.Equal([10, 1000, 0, 50, 20, 0, 5, 100, 0, 0], wheel.sectors.Select(s => s.Coins));
        Assert.Equal("1,000", wheel.sectors[1].text!.Value);
        // Index 2 is a zero the server sent, and 8 and 9 got no value at all. They must look
        // alike: empty text, the face shown and the coin hidden.
        foreach (var i in new[] { 2, 8, 9 })
        {
            Assert.Equal("", wheel.sectors[i].text!.Value);
            Assert.True(wheel.sectors[i].emojiPicture!.GameObject.ActiveSelf);
            Assert.False(wheel.sectors[i].coinPicture!.ActiveSelf);
        }
        Assert.False(wheel.sectors[0].emojiPicture!.GameObject.ActiveSelf);
        Assert.False(bed.LoaderShown);
    }

    [Fact]
    public void A_daily_win_is_claimed_once_and_the_dashboard_follows_three_seconds_later()
    {
        using var bed = Daily(104);
        var wheel = bed.OpenReady();
        bed.Spin(wheel);

        Assert.True(wheel._collectPanel!.ActiveSelf);
        Assert.Equal("50 Coins", wheel._wonCoinsText!.Value);
        Assert.False(wheel._button_2X!.GameObject.ActiveSelf);
        Assert.Equal("Collect", Label(wheel._collectButton!));
        // With the doubling button hidden, the collect button moves to the middle, which is an x
        // of 0.
        Assert.Equal(0, wheel._collectButton!.RectTransform().AnchoredPosition.X);

        // Two taps in a row stand for an impatient player. The single claim request asserted below
        // is what proves that the second one had no effect.
        bed.Host.Tap(wheel._collectButton!.GameObject);
        bed.Host.Tap(wheel._collectButton.GameObject);
        bed.Require(() => SpinWheelBed.Prefs.HasKey("spinWinCoins"), "the claim");
        Assert.Equal(50, SpinWheelBed.Prefs.GetInt("spinWinCoins"));
        // Brackets the three-second delay from below: 2.8 seconds after the claim was stored the
        // scene must not have changed yet.
        bed.Host.StepSeconds(2.8);
        Assert.False(bed.OnDashboard);
        bed.Require(() => bed.OnDashboard, "the dashboard");

        var claim = Assert.Single(bed.Seen(StringConstants.ClaimSpinWheel));
        Assert.Equal("""{"spinWheelId":"offer-1","isWatchAd":false}""", claim.Body);
        Assert.False(StaticUrlScript.isRewardUpdated);
        Assert.DoesNotContain("Dashboard", bed.Analytics.EventNames); // the daily wheel does not log the return
    }

    [Fact]
    public void The_video_offer_is_asked_for_after_a_video()
    {
        using var bed = new SpinWheelBed();
        // This static flag decides which offer the wheel asks for, so it has to be set before the
        // wheel opens. The empty list of daily requests below shows that the rewarded call
        // replaces the daily one and is not made in addition.
        StaticUrlScript.isFromVideo = true;
        bed.Offer(StringConstants.RewardedSpinWheel, SpinWheelBed.OfferJson([5, 6], 102, "video-7"));
        var wheel = bed.OpenReady();
        Assert.Equal("video-7", wheel._spinWheelId);
        Assert.Empty(bed.Seen(StringConstants.DailySpinWheel));
    }

    /// <summary>
    /// Holds a case name, the raw reply body and the message expected on the panel. The server's
    /// own words appear only when its error is a text, as in "No spins left today"; the other cases
    /// fall back to the general sentence. The last case sends eleven values to a wheel of ten
    /// sectors.
    /// </summary>
    public static TheoryData<string, string, string> NoOffer => new()
    {
        { "failed call", "<html>down</html>", "Something went wrong. Please try again later." },
        { "other status", """{"data":null,"statusCode":400,"error":"No spins left today"}""", "No spins left today" },
        { "blank id", $$"""{"data":{{SpinWheelBed.OfferJson([5], 101, " ")}},"statusCode":200}""", "Something went wrong. Please try again later." },
        // The call succeeded and left the loader up for the filling: the panel must take it down.
        { "no sectors", """{"data":{"spinWheelType":2,"resultCoinId":1,"spinWheelId":"w-2","remainingCount":0},"statusCode":200}""", "Something went wrong. Please try again later." },
        { "a null sector", """{"data":{"spinWheelValues":[{"Id":1,"Coins":5},null],"resultCoinId":1,"spinWheelId":"w-3"},"statusCode":200}""", "Something went wrong. Please try again later." },
        { "error not a text", """{"data":null,"statusCode":401,"error":{"code":9}}""", "Something went wrong. Please try again later." },
        { "more values than sectors", $$"""{"data":{{SpinWheelBed.OfferJson(Enumerable.Repeat(5, 11).ToArray(), 101)}},"statusCode":200}""", "Something went wrong. Please try again later." },
    };

    [Theory]
    [MemberData(nameof(NoOffer))]
    public void Without_an_offer_the_message_panel_leads_back_to_the_dashboard(string why, string reply, string message)
    {
        using var bed = new SpinWheelBed();
        // The case name is more than a label here: "failed call" also turns the HTTP status into
        // 500. The other cases arrive as 200, so their fault lies in the body alone.
        bed.Reply(StringConstants.DailySpinWheel, reply, why == "failed call" ? 500 : 200);
        var wheel = bed.Open();
        bed.Require(() => wheel._messagePanel!.ActiveSelf && !bed.LoaderShown, "the message panel");
        Assert.Equal(message, wheel._messageInstructionText!.Value);

        // Calls the method directly, past any disabled button, to show that StartSpin itself
        // refuses when there is no offer.
        wheel.StartSpin();
        bed.Host.StepSeconds(2);
        Assert.Null(wheel.WinSector);

        bed.Host.Tap(wheel._messagePanelOkButton!.GameObject);
        bed.Require(() => bed.OnDashboard, "the dashboard");
    }

    [Fact]
    public void A_wallet_that_never_answers_leaves_the_wheel_usable()
    {
        using var bed = Daily(104);
        bed.Reply(StringConstants.BalanceInfo, "", 500);
        var wheel = bed.OpenReady();
        // The wheel becomes ready only after the wallet attempts have run out, and by then four
        // requests have been made. A change to the retry budget shows up in this number.
        Assert.Equal(4, bed.Server.Hits(StringConstants.BalanceInfo));
        Assert.False(wheel.walletInfoUpdated);
        bed.Spin(wheel);
        Assert.True(wheel._collectPanel!.ActiveSelf);
    }

    [Fact]
    public void No_coins_show_better_luck_a_second_later_and_its_ok_claims_at_once()
    {
        using var bed = Daily(103);
        var wheel = bed.OpenReady();
        bed.Spin(wheel);
        // 0.9 and then 0.2 seconds enclose the one-second delay: the panel must be hidden at 0.9
        // and shown at 1.1.
        bed.Host.StepSeconds(0.9);
        Assert.False(wheel._betterLuckPanel!.ActiveSelf);
        bed.Host.StepSeconds(0.2);
        Assert.True(wheel._betterLuckPanel.ActiveSelf);
        Assert.False(wheel._collectPanel!.ActiveSelf);

        bed.Host.Tap(wheel._betterLuckOkButton!.GameObject);
        bed.Require(() => bed.OnDashboard, "the dashboard");
        Assert.Equal("""{"spinWheelId":"offer-1","isWatchAd":false}""", Assert.Single(bed.Seen(StringConstants.ClaimSpinWheel)).Body);
        // A win of nothing is still reported to the host, once and with 0. The conversion to
        // double keeps the check independent of the numeric type the argument was passed as.
        Assert.Equal([0.0], bed.HostActivity.CallsOf("updateCoins").Select(c => Convert.ToDouble(c.Args[0])));
    }

    [Fact]
    public void The_back_key_leaves_a_ready_wheel_but_not_an_open_panel()
    {
        using var bed = Daily(104);
        var wheel = bed.OpenReady();
        // The panel is opened by hand, since the rule under test is only that an open panel holds
        // the back key, whatever opened it.
        wheel._messagePanel!.SetActive(true);
        bed.Host.PressBack();
        bed.Host.StepSeconds(0.2);
        Assert.False(bed.OnDashboard);

        wheel._messagePanel.SetActive(false);
        bed.Host.PressBack();
        bed.Require(() => bed.OnDashboard, "the dashboard");
    }

    [Fact]
    public void The_balance_counts_up_to_the_wallet_value()
    {
        using var bed = Daily(104);
        bed.Balance(95);
        var wheel = bed.OpenReady();
        bed.Host.StepSeconds(1.2);
        Assert.Equal("95", wheel._walletBalanceText!.Value);
    }

    /// <summary>
    /// Between sectors 2 and 7 lie five steps of 36 degrees, which is 180 either way round on a
    /// wheel of ten. The expected 540 is that same half turn with a whole turn added.
    /// </summary>
    [Theory]
    [InlineData(SpinDirection.Counter, 2, 7, 180f)]
    [InlineData(SpinDirection.Counter, 7, 2, 180f)]
    [InlineData(SpinDirection.ClockWise, 2, 7, -180f)] // the turn is negated on the way: net 180 clockwise
    [InlineData(SpinDirection.ClockWise, 7, 2, 540f)]
    [InlineData(SpinDirection.Counter, 4, 4, 360f)] // the same sector: a whole turn
    public void The_angle_to_the_next_sector_follows_the_direction(SpinDirection direction, int from, int to, float angle)
    {
        using var bed = new SpinWheelBed();
        // The fields are set in the initialiser because no scene or offer fills them here; the
        // angle needs only the sector count, the sector's width, the current sector and the
        // direction.
        var wheel = new GameObject("Wheel").AddComponent<WheelController>(w =>
        {
            w.sectorsCount = 10;
            w.sectorAngleDeg = 36;
            w.currSector = from;
            w.spinDir = direction;
        });
        Assert.Equal(angle, wheel.GetAngleToNextSector(to), 3);
    }
}

/// <summary>The wheel after a match: its offer comes from the stored player, and the claim leads to the result page.</summary>
[Collection("Engine")]
public sealed class PostMatchWheelTests
{
    private const int LudoGameId = 1;

    /// <summary>
    /// Stores what a finished match leaves behind, and must run before the wheel opens. A null
    /// playerJson leaves the player key unset. The stored user id is "me" while the match data says
    /// "ME", so a comparison by exact case would not find the player.
    /// </summary>
    private static SpinWheelBed PostMatch(string? playerJson)
    {
        var bed = new SpinWheelBed(LudoGameId);
        if (playerJson is not null) PlayerPrefs.SetString("playerData", playerJson);
        PlayerPrefs.SetString("gameData", """{"players":[{"userId":"ME","name":"Asha","score":30,"state":3,"prize":40}],"ja":10,"contestType":2,"roomId":4411}""");
        PlayerPrefs.SetString("UserID", "me");
        PlayerPrefs.SetInt("shouldHitDashboardEvent", 1);
        return bed;
    }

    /// <summary>
    /// The offer is spliced in as a JSON object, not as a quoted string, so it must already be
    /// valid JSON.
    /// </summary>
    private static string Player(string offer) => $$"""{"userId":"me","name":"Asha","spinWheelData":{{offer}}}""";

    /// <summary>The ad service with the double-reward video loaded.</summary>
    private static ScriptedMobileAds Ads(SpinWheelBed bed, AdScript video)
    {
        var sdk = new ScriptedMobileAds();
        sdk.Script(StringConstants.AdMob_DoubleReward, video);
        // The scripted SDK has to be in place before the AdsController is created, and the
        // controller gets one frame before a load is asked of it. Waiting for the video matters
        // because the doubling button is offered only when one is ready. The caller disposes the
        // returned SDK.
        MobileAds.Current = sdk;
        var ads = new GameObject("Ads").AddComponent<AdsController>();
        bed.Host.Step();
        ads.LoadRewardedAd(StringConstants.AdMob_DoubleReward);
        bed.Require(() => ads.IsRewardedAvaliable(StringConstants.AdMob_DoubleReward), "the video loading");
        return sdk;
    }

    /// <summary>
    /// Id 101 picks the first value, 25. A watched video stores 25 * 2 = 50 and claims with
    /// isWatchAd true; a video closed early stores 25 and claims with false.
    /// </summary>
    [Theory]
    [InlineData(true, 50)] // watched to the end: twice the win
    [InlineData(false, 25)] // closed early: the plain win
    public void The_double_video_claims_twice_only_when_the_reward_was_earned(bool earned, int stored)
    {
        using var bed = PostMatch(Player(SpinWheelBed.OfferJson([25, 0, 10], 101, "match-9")));
        using var sdk = Ads(bed, earned ? AdScript.Filled : AdScript.ClosedWithoutReward);
        bed.Claim();
        var wheel = bed.OpenReady();
        bed.Spin(wheel);
        Assert.True(wheel._button_2X!.GameObject.ActiveSelf);

        bed.Host.Tap(wheel._button_2X.GameObject);
        Assert.False(wheel._collectButton!.Interactable); // the first choice takes both buttons away
        bed.Require(() => SpinWheelBed.Prefs.HasKey("spinWinCoins"), "the claim");
        Assert.Equal(stored, SpinWheelBed.Prefs.GetInt("spinWinCoins"));
        Assert.Equal($$"""{"spinWheelId":"match-9","isWatchAd":{{(earned ? "true" : "false")}}}""", Assert.Single(bed.Seen(StringConstants.ClaimSpinWheel)).Body);

        bed.Host.StepSeconds(3.1);
        var page = wheel._ResultDetailsPanel!;
        Assert.True(page.ActiveSelf);
        bed.Host.Step();
        Assert.Equal("+" + stored, page.GetComponent<SpinWheelResultDetails>()!.SpinWheelCoin!.Value);
        Assert.Contains(bed.Analytics.Events, e => e.Name == "SpinResultScreen" && Convert.ToInt64(e["GameId"]) == LudoGameId);
        // By the time the result page shows, the match, the player and the win have been removed
        // from the preferences, so the same offer cannot be read from there again.
        Assert.False(SpinWheelBed.Prefs.HasKey("gameData") || SpinWheelBed.Prefs.HasKey("playerData") || SpinWheelBed.Prefs.HasKey("spinWinCoins"));

        // The wait grows with the win: 50 coins take 50 * 0.05 + 1.5 = 4 seconds, 25 take 2.75.
        // The balance starts at 100 and so ends at 150 or 125.
        bed.Host.StepSeconds(stored * 0.05 + 1.5); // the coins fly, then the balance counts
        Assert.Equal((100 + stored).ToString(), wheel._walletBalanceText!.Value);
    }

    [Fact]
    public void A_video_that_cannot_show_leaves_the_plain_collect()
    {
        // Declared first and therefore disposed last, so the expected error is still covered while
        // the ad SDK and the bed shut down.
        using var notShown = LoggedErrors.Expect("Rewarded ad failed to open full screen content with error : 1");
        using var bed = PostMatch(Player(SpinWheelBed.OfferJson([25], 101)));
        using var sdk = Ads(bed, AdScript.FailingToShow());
        bed.Claim();
        var wheel = bed.OpenReady();
        bed.Spin(wheel);
        bed.Host.Tap(wheel._button_2X!.GameObject);
        bed.Require(() => wheel._collectButton!.Interactable, "the collect button coming back");
        Assert.False(wheel._button_2X.GameObject.ActiveSelf);

        bed.Host.Tap(wheel._collectButton!.GameObject);
        bed.Require(() => SpinWheelBed.Prefs.HasKey("spinWinCoins"), "the claim");
        Assert.Equal("""{"spinWheelId":"offer-1","isWatchAd":false}""", Assert.Single(bed.Seen(StringConstants.ClaimSpinWheel)).Body);
    }

    [Fact]
    public void Without_a_ready_video_the_collect_stands_alone()
    {
        // No ad service is set up in this test, so there is no video to offer.
        using var bed = PostMatch(Player(SpinWheelBed.OfferJson([25], 101)));
        var wheel = bed.OpenReady();
        bed.Spin(wheel);
        Assert.False(wheel._button_2X!.GameObject.ActiveSelf);
        Assert.Equal(0, wheel._collectButton!.RectTransform().AnchoredPosition.X);
    }

    [Fact]
    public void A_failed_claim_stores_nothing_and_shows_the_servers_error()
    {
        using var bed = PostMatch(Player(SpinWheelBed.OfferJson([25], 101)));
        // The claim is refused with a server text. Nothing may be stored as won, and the way out
        // is the message panel and the dashboard, not the result page.
        bed.Claim(400, "Offer expired");
        var wheel = bed.OpenReady();
        bed.Spin(wheel);
        bed.Host.Tap(wheel._collectButton!.GameObject);
        bed.Require(() => wheel._messagePanel!.ActiveSelf && !bed.LoaderShown, "the message panel");

        Assert.Equal("Offer expired", wheel._messageInstructionText!.Value);
        Assert.False(SpinWheelBed.Prefs.HasKey("spinWinCoins"));
        Assert.False(wheel._ResultDetailsPanel!.ActiveSelf);
        bed.Host.Tap(wheel._messagePanelOkButton!.GameObject);
        bed.Require(() => bed.OnDashboard, "the dashboard");
        Assert.False(SpinWheelBed.Prefs.HasKey("shouldHitDashboardEvent"));
        // The event as the other shell screens log it: with the game id, here the match's.
        Assert.Equal(new Pelmora.Platform.Analytics.AnalyticsParameter("GameId", LudoGameId), Assert.Single(Assert.Single(bed.Analytics.Events, e => e.Name == "Dashboard").Parameters));
    }

    /// <summary>
    /// A missing player, a player without an offer and unreadable text must end alike: message
    /// shown, StartSpin without effect and no claim sent.
    /// </summary>
    [Theory]
    [InlineData(null)] // nothing stored
    [InlineData("""{"userId":"me","name":"Asha"}""")] // a player without an offer
    [InlineData("not json")]
    public void A_post_match_opening_without_an_offer_shows_the_message_and_does_not_spin(string? player)
    {
        using var bed = PostMatch(player);
        var wheel = bed.Open();
        bed.Require(() => wheel._messagePanel!.ActiveSelf && !bed.LoaderShown, "the message panel");
        wheel.StartSpin();
        bed.Host.StepSeconds(2);
        Assert.Null(wheel.WinSector);
        Assert.Empty(bed.Seen(StringConstants.ClaimSpinWheel));
    }
}

/// <summary>
/// Checks that a section count given as text picks a template with its own scale and number of
/// sectors.
/// </summary>
[Collection("Engine")]
public sealed class WheelDeployerTests
{
    [Theory]
    [InlineData("6", "SixSecWheel", 6, 0.5f)]
    [InlineData("9", "NineSecWheel", 9, 1f)]
    [InlineData("12", "TwelveSecWheel", 12, 0.9f)]
    [InlineData("5", null, 0, 0f)] // no template
    [InlineData("ten", null, 0, 0f)]
    public void A_section_count_places_its_template(string argument, string? name, int sectors, float scale)
    {
        using var bed = new SpinWheelBed();
        var deployer = Pelmora.Platform.UI.UI.Create("Deployer").AddComponent<WheelDeployer>();
        deployer.SetSpinWheel(argument);
        // A null name marks an argument that must place nothing, whether it is a number without a
        // template or not a number at all.
        if (name is null)
        {
            Assert.Null(deployer.Deployed);
            return;
        }
        Assert.Equal(name, deployer.Deployed!.Name);
        Assert.Equal(scale, deployer.Deployed.Transform.LocalScale.X);
        Assert.Equal(sectors, deployer.Deployed.GetComponentsInChildren<Sector>().Length);
    }
}
