/*
 * Tests the coin bank, match history and winners panels, and the bar that leads to the wheel, on
 * scripted replies. PanelsBed.Home scripts the replies, marks the player as signed in, loads the
 * dashboard and waits until the reward counters are stored; a test then taps a bottom-bar button
 * and gets the panel's component through PanelsBed.Panel. Replies and stored preferences have to
 * be set before the tap that makes a panel read them. The preferences, GamesAssistant.gameID, the
 * StaticUrlScript flags and DashboardManager.Now are static state that the tests set or read
 * beside the bed.
 */
using Pelmora.Platform.Ads;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Accounts;

/// <summary>The dashboard at home with the four bottom-bar panels, against the scripted account service.</summary>
internal static class PanelsBed
{
    /// <summary>
    /// Five rows, in an order that follows neither game type nor coins, so a panel that sorted them
    /// would fail. Type 1 appears twice, and the fifth row lies past the rows that have an
    /// interstitial of their own. The tests count on these positions and numbers.
    /// </summary>
    public const string History = """
        {"rs":1,"rc":[
          {"gameTypeId":5,"totalMatchPlayed":6,"totalCoinWins":12.5,"image":""},
          {"gameTypeId":1,"totalMatchPlayed":14,"totalCoinWins":300,"image":""},
          {"gameTypeId":2,"totalMatchPlayed":1,"totalCoinWins":0,"image":""},
          {"gameTypeId":3,"totalMatchPlayed":2,"totalCoinWins":5,"image":""},
          {"gameTypeId":1,"totalMatchPlayed":3,"totalCoinWins":7,"image":""}]}
        """;

    /// <summary>
    /// Builds a reply with consecutive ranks from firstRank. Rank 1 gets 1500 coins and rank r gets
    /// 2000 - 10r, so rank 2 has 1980, more than the first: the order shown has to come from the
    /// reply and not from the coins. Members(3, 4) gives ranks 4, 5 and 6 with 1960, 1950 and 1940.
    /// </summary>
    public static string Members(int count, int firstRank = 1) =>
        "{\"rs\":1,\"rc\":[" + string.Join(",", Enumerable.Range(firstRank, count).Select(r =>
            "{\"rank\":" + r + ",\"name\":\"P" + r + "\",\"profile_pic\":\"\",\"earnedCoins\":" + (r == 1 ? "1500" : (2000 - r * 10).ToString(System.Globalization.CultureInfo.InvariantCulture)) + "}")) + "]}";

    /// <summary>
    /// The legibility tests swap the quoted name in this text for longer ones, so "Asha" has to
    /// stay in it exactly once.
    /// </summary>
    public const string Profile = """
        {"rs":1,"res":{"id":"u-dev","img":null,"nm":"Asha","mn":9000000001,"em":"old@example.com","age":21,"rc":"","prc":"","genid":1,"gen":"Male","isEmailVerified":false}}
        """;

    public static DashboardManager Home(this AccountsBed bed)
    {
        bed.FreshEdition();
        // The replies are in place before the dashboard loads, so no panel can ask ahead of them.
        bed.Reply(StringConstants.MyGameHistoryUrl, History);
        bed.Reply(StringConstants.TopMembersUrl, Members(15));
        bed.Reply(StringConstants.UserProfileDetailsUrl, Profile);
        PlayerPrefs.SetString("messageKey", "k1");
        // Signed in, the profile button opens the profile instead of the login.
        PlayerPrefs.SetInt(StringConstants.Pp_IsLoggedIn, 1);
        bed.LoadDashboard();
        bed.UntilHome();
        // The coin bank fills its offers from the stored counters. Opened before they are stored,
        // it would hide both offers.
        bed.Until(() => StaticUrlScript.isRewardUpdated && bed.Pref(StringConstants.Pp_DashboardRewards).Length > 0, "rewards stored");
        bed.Settle(0.2);
        return bed.Dashboard;
    }

    /// <summary>
    /// The casts do no check: a panel that is null throws here.
    /// </summary>
    public static T Panel<T>(GameObject? panel) where T : Component => panel!.GetComponent<T>()!;
}

[Collection("Engine")]
public sealed class CoinsBankTests : IDisposable
{
    private readonly AccountsBed bed = new();
    /// <summary>
    /// A fixed local time that tests hand to DashboardManager.Now, so that a countdown has an exact
    /// expected value.
    /// </summary>
    private readonly DateTime now = new(2026, 5, 6, 10, 0, 0, DateTimeKind.Local);

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// The panel is filled from the preferences at this tap, so a test changes them before calling
    /// it.
    /// </summary>
    private CoinsBank Open(DashboardManager d)
    {
        bed.Tap(d._coinBankButton!);
        return PanelsBed.Panel<CoinsBank>(d._coinBankPanel);
    }

    [Fact]
    public void The_panel_shows_the_stored_games_and_offers_as_a_button_with_its_count_or_a_countdown_to_the_stored_unlock()
    {
        var d = bed.Home();
        DashboardManager.Now = () => now;
        // The part of a second is lost on the way to the countdown: 90.7 s ahead is shown as 90,
        // not 91.
        PlayerPrefs.SetString(StringConstants.Pp_TimeForNextSpinWheel, RewardUnlockTime.Format(now.AddSeconds(90.7)));
        var bank = Open(d);
        bed.Host.Step();

        Assert.Equal(["Ludo", "Fruit Slice", "Knife Hit", "Snake and Ladder"], bank._gameDetailsList.Select(t => t._gameNameText!.Value));
        Assert.Contains(StringConstants.CoinBankEvent, bed.Analytics.EventNames);
        // The stored counters hold two video claims and none for the lucky spin, so the first
        // offer is a button and the second a countdown.
        Assert.True(bank._rewardsButton!.GameObject.ActiveSelf);
        Assert.False(bank._rewardsTimerObject!.ActiveSelf);
        Assert.Equal("Watch Video <size=70> 2</size>   <sprite=\"Icon_video\" name=\"Icon_video\">", bank._rewardsButtonText!.Value);
        Assert.False(bank._luckySpinButton!.GameObject.ActiveSelf);
        Assert.True(bank._luckySpinTimerObject!.ActiveSelf);
        Assert.Equal(90, bank._luckySpinCountdownTimer!.TimeInSeconds);

        // A reply that names the lucky spin alone turns its countdown into a button at once. The
        // count of 3 comes from this reply, not from the stored one.
        bank.SetUserRewardsDetails(Json<ResponseClass.UserDashboardInfo.Root>("""{"res":{"ud":[{"id":2,"totalCount":3}]}}"""));
        Assert.Equal("Spin the Wheel <size=70>3</size>   <sprite=\"spinwheel\" name=\"spinwheel\">", bank._luckySpinButtonText!.Value);
        Assert.True(bank._luckySpinButton.GameObject.ActiveSelf);

        // As many tiles as games: left as they are; more games: every tile rebuilt.
        var tiles = bank._gameDetailsList.ToArray();
        bank.SetGamesData(Json<ResponseClass.AppGameSettings.Root>(AccountsBed.Settings(games: 4)));
        Assert.Equal(tiles, bank._gameDetailsList);
        // Leaves three tiles against four games, which forces the rebuild. The first tile was not
        // the missing one, so its absence afterwards shows that the rebuild keeps none of the old
        // tiles it could have reused.
        bank._gameDetailsList.RemoveAt(3);
        bank.SetGamesData(Json<ResponseClass.AppGameSettings.Root>(AccountsBed.Settings(games: 4)));
        Assert.DoesNotContain(tiles[0], bank._gameDetailsList);

        // From the coin bank the back key returns home, with the dashboard object active again.
        bed.Host.PressBack();
        Assert.True(d._homePanel!.ActiveSelf && d.GameObject.ActiveSelf);
        Assert.False(d._coinBankPanel!.ActiveSelf);
    }

    [Fact]
    public void An_offer_without_its_stored_unlock_time_or_stored_counters_is_hidden()
    {
        var d = bed.Home();
        // With no claims left and no unlock time there is nothing to count down to, so neither the
        // button nor the timer may show. The video offer has claims and is not touched by this.
        PlayerPrefs.DeleteKey(StringConstants.Pp_TimeForNextSpinWheel);
        var bank = Open(d);
        bed.Host.Step();
        Assert.False(bank._luckySpinButton!.GameObject.ActiveSelf || bank._luckySpinTimerObject!.ActiveSelf);
        Assert.True(bank._rewardsButton!.GameObject.ActiveSelf);

        bed.Tap(bank._backButton!);
        Assert.True(d._homePanel!.ActiveSelf);
        // Removed once home is back, so the next opening finds no counters. Both offers are then
        // hidden, the video offer included, although it was a button a moment ago.
        PlayerPrefs.DeleteKey(StringConstants.Pp_DashboardRewards);
        bed.Call(d.OnCoinBankButtonClicked);
        bed.Host.Step();
        Assert.False(bank._rewardsButton.GameObject.ActiveSelf || bank._rewardsTimerObject!.ActiveSelf);
        Assert.False(bank._luckySpinButton.GameObject.ActiveSelf || bank._luckySpinTimerObject!.ActiveSelf);
    }

    [Fact]
    public void A_countdown_that_ends_on_the_panel_fetches_the_counters_again_and_shows_the_offer_once()
    {
        var d = bed.Home();
        DashboardManager.Now = () => now;
        // Two seconds ahead of a clock that stands still. The countdown itself runs on the time
        // the host steps through.
        PlayerPrefs.SetString(StringConstants.Pp_TimeForNextSpinWheel, RewardUnlockTime.Format(now.AddSeconds(2)));
        var bank = Open(d);
        bed.Host.Step();
        Assert.True(bank._luckySpinTimerObject!.ActiveSelf);
        // Counted just before the countdown can end, so the comparison at the end covers the fetch
        // it causes and nothing earlier.
        var before = bed.Count(StringConstants.UserDashboardInfoUrl);
        // Scripted before the countdown ends, because its end sends the request. Now the lucky
        // spin has one claim.
        bed.Reply(StringConstants.UserDashboardInfoUrl, """{"rs":1,"res":{"ud":[{"id":1,"totalCount":2,"timeForNext":0},{"id":2,"totalCount":1,"timeForNext":0}]}}""");

        // 3.5 s in steps of 0.1 s passes the two-second unlock with room to spare.
        bed.Host.StepSeconds(3.5, 0.1);
        bed.Until(() => bank._luckySpinButton!.GameObject.ActiveSelf, "the offer after its countdown");
        Assert.Equal("Spin the Wheel <size=70>1</size>   <sprite=\"spinwheel\" name=\"spinwheel\">", bank._luckySpinButtonText!.Value);
        // Time for a second request to go out if the ended countdown fired again; the count must
        // still be one higher.
        bed.Settle(0.5);
        Assert.Equal(before + 1, bed.Count(StringConstants.UserDashboardInfoUrl));
    }

    /// <summary>
    /// Kind 1 is the video offer and kind 2 the lucky spin. Both lead to the same scene and game
    /// id, and differ in the video flag and the analytics event.
    /// </summary>
    [Theory]
    [InlineData(1, true, "Reward")]
    [InlineData(2, false, "SpinWheel")]
    public void An_offer_button_opens_the_wheel_through_the_dashboards_own_road(int kind, bool video, string analytics)
    {
        var d = bed.Home();
        var bank = Open(d);
        // One claim makes the button of that kind active, so the test does not depend on the
        // counters stored by Home.
        bank.SetUserRewardsDetails(Json<ResponseClass.UserDashboardInfo.Root>("{\"res\":{\"ud\":[{\"id\":" + kind + ",\"totalCount\":1}]}}"));
        bed.Tap(kind == 1 ? bank._rewardsButton! : bank._luckySpinButton!);
        bed.Until(() => bed.Loaded.LastOrDefault() == StringConstants.SpinWheel, "spin wheel");
        Assert.Equal((7, video), (GamesAssistant.gameID, StaticUrlScript.isFromVideo));
        Assert.Contains(analytics, bed.Analytics.EventNames);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_fill_bar_opens_the_wheel_after_three_seconds_only_after_fruit_slicing(int game, bool opens)
    {
        // Set before the bar is created, since the game just played decides whether a full bar
        // opens the wheel.
        GamesAssistant.gameID = game;
        var bar = Pelmora.Platform.UI.UI.Create("Fill").AddComponent<Image>();
        bar.GameObject.AddComponent<FillInTime>();
        // Checks on both sides of the three seconds: nothing has loaded after 2.5 s, and by 3.5 s
        // the wheel has, if the game was 2.
        bed.Host.StepSeconds(2.5, 0.1);
        Assert.DoesNotContain(StringConstants.SpinWheel, bed.Loaded);
        bed.Host.StepSeconds(1, 0.1);
        bed.Host.Step();
        Assert.Equal(opens, bed.Loaded.Contains(StringConstants.SpinWheel));
        // Compared to three decimals, as the fill is summed up from many small steps.
        if (opens) Assert.Equal(1f, bar.FillAmount, 3);
    }

    /// <summary>
    /// The type is written with its namespace because this method has the same name and would hide
    /// it.
    /// </summary>
    private static T Json<T>(string text) => Pelmora.Platform.Json.Json.Deserialize<T>(text)!;
}

[Collection("Engine")]
public sealed class MyMatchesTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Inactive rows are counted too, so a hidden row cannot pass for a removed one.
    /// </summary>
    private static MatchData[] Rows(MyMatches m) => m._parentTransform!.GameObject.GetComponentsInChildren<MatchData>(includeInactive: true).ToArray();

    [Fact]
    public void The_first_showing_waits_under_the_loader_and_later_ones_show_the_stored_rows_at_once()
    {
        var d = bed.Home();
        // Holds the reply back until the test releases it, which keeps the loading state on screen
        // long enough to be checked.
        var gate = new TaskCompletionSource();
        bed.Reply(StringConstants.MyGameHistoryUrl, async () => { await gate.Task; return (200, PanelsBed.History); });
        bed.Tap(d._myMatchesButton!);
        var m = PanelsBed.Panel<MyMatches>(d._myMatchesPanel);
        bed.Host.Step();
        Assert.True(bed.LoaderShown);
        Assert.Empty(Rows(m));
        gate.SetResult();
        bed.Until(() => Rows(m).Length == 5, "rows");
        var first = Rows(m)[0];
        // The first row of the reply: type 5 is named Snake and Ladder, with 12.5 coins and 6
        // matches.
        Assert.Equal(("Snake and Ladder", "12.5 Coins Won", "6 Matches Played"), (first._gameName!.Value, first._coinsWon!.Value, first._matchesPayed!.Value));
        Assert.Equal("300 Coins Won", Rows(m)[1]._coinsWon!.Value);
        // The reply is stored word for word. The second half of the test lives on this text.
        Assert.Equal(PanelsBed.History, bed.Pref(StringConstants.Pp_MyGameHistoryData));
        bed.LoaderGone();

        bed.Tap(d._homeButton!);
        // A second gate keeps the new reply away until after the checks, so the five rows can come
        // from the stored text alone, and the loader must stay hidden.
        var later = new TaskCompletionSource();
        bed.Reply(StringConstants.MyGameHistoryUrl, async () => { await later.Task; return (200, PanelsBed.History); });
        bed.Tap(d._myMatchesButton!);
        bed.Host.Step();
        Assert.Equal(5, Rows(m).Length);
        Assert.False(bed.LoaderShown);
        // Lets the waiting request finish before the bed is disposed.
        later.SetResult();
    }

    [Fact]
    public void No_history_shows_the_empty_panel_whose_button_goes_home_and_a_blank_reply_retries_over_the_stored_rows()
    {
        var d = bed.Home();
        bed.Tap(d._myMatchesButton!);
        var m = PanelsBed.Panel<MyMatches>(d._myMatchesPanel);
        bed.Until(() => Rows(m).Length == 5, "rows");

        bed.Reply(StringConstants.MyGameHistoryUrl, """{"rs":1,"rc":[]}""");
        // Asks again while the panel is open, without going through the bottom bar.
        bed.Call(m.GetMyGameHistory);
        bed.Until(() => m._NoMatchPlayedPanel!.ActiveSelf, "empty state");
        // Gives the removed rows a step to leave the panel before they are counted.
        bed.Host.Step();
        Assert.Empty(Rows(m));
        bed.Tap(m._playButton!);
        Assert.True(d._homePanel!.ActiveSelf && d.GameObject.ActiveSelf);

        // Written back by hand, so the next showing has five stored rows whatever the empty reply
        // did to them.
        PlayerPrefs.SetString(StringConstants.Pp_MyGameHistoryData, PanelsBed.History);
        // The status is 200, yet a body of blanks counts as a failed call: it opens the retry
        // panel and must not replace the rows or the stored text.
        bed.Reply(StringConstants.MyGameHistoryUrl, " ", 200);
        bed.Tap(d._myMatchesButton!);
        bed.Until(() => bed.RetryShown, "retry panel");
        Assert.Equal(5, Rows(m).Length);
        Assert.Equal(PanelsBed.History, bed.Pref(StringConstants.Pp_MyGameHistoryData));
        // Set before the retry is tapped, and with a single row, so that the new list cannot be
        // mistaken for the stored five.
        bed.Reply(StringConstants.MyGameHistoryUrl, """{"rs":1,"rc":[{"gameTypeId":2,"totalMatchPlayed":1,"totalCoinWins":3}]}""");
        bed.TapRetry();
        bed.Until(() => Rows(m).Length == 1, "rows after the retry");
    }

    [Fact]
    public void A_row_opens_its_game_through_the_interstitial_of_its_place_and_rows_past_the_units_open_at_once()
    {
        // Set before the dashboard loads, so that its interstitials are requested.
        StaticUrlScript.isAdsEnabled = true;
        var d = bed.Home();
        var ads = AdsController.Instance!;
        bed.Tap(d._myMatchesButton!);
        var m = PanelsBed.Panel<MyMatches>(d._myMatchesPanel);
        // Both are needed before a tap: the rows to tap on, and an entry for each unit of the
        // list, so that the first row has its ad.
        bed.Until(() => bed.Count(StringConstants.MyGameHistoryUrl) == 1 && StringConstants.AdMob_MyMatches_Interstials_List.All(ads.interstitialAdReady.ContainsKey), "history and units");
        bed.Settle();
        bed.Loaded.Clear();

        // The first row has game type 5 but shows the unit named for Ludo: the ad goes by the
        // row's place, not by its game.
        bed.Tap(Rows(m)[0]._playButton!);
        bed.Until(() => bed.Loaded.Contains(StringConstants.ModeSelection), "mode selection after the ad");
        Assert.Equal(5, GamesAssistant.gameID);
        Assert.Contains(bed.Ads.Calls, c => c.Operation.Contains("Show", StringComparison.Ordinal) && c.AdUnitId == StringConstants.AdMob_MyMatches_Ludo_Int);

        // Choosing a game left the dashboard, so a new one is loaded, and the dashboard and panel
        // variables are read again because the old ones belong to the earlier scene.
        bed.LoadDashboard();
        bed.UntilHome();
        d = bed.Dashboard;
        bed.Tap(d._myMatchesButton!);
        m = PanelsBed.Panel<MyMatches>(d._myMatchesPanel);
        bed.Until(() => bed.Count(StringConstants.MyGameHistoryUrl) == 2, "history again");
        bed.Settle();
        bed.Loaded.Clear();
        // The earlier show is still in the list of calls, so the check compares counts instead of
        // expecting none.
        var shows = bed.Ads.Calls.Count(c => c.Operation.Contains("Show", StringComparison.Ordinal));
        // The fifth row, index 4, is past the last unit. It opens its game, type 1, and adds no
        // show call.
        bed.Tap(Rows(m)[4]._playButton!);
        bed.Until(() => bed.Loaded.Contains(StringConstants.ModeSelection), "mode selection without an ad");
        Assert.Equal(1, GamesAssistant.gameID);
        Assert.Equal(shows, bed.Ads.Calls.Count(c => c.Operation.Contains("Show", StringComparison.Ordinal)));
    }
}

[Collection("Engine")]
public sealed class WinnersTests : IDisposable
{
    private readonly AccountsBed bed = new();

    public void Dispose() => bed.Dispose();

    /// <summary>
    /// Gives the rows in view and not the whole list: the scroller has cells for what is visible,
    /// so the result can be shorter than ItemCount.
    /// </summary>
    private static List<WinnerData> Shown(Winners w) =>
        w.unlimitedScroller!.VisibleCells.Select(c => c.cell.GetComponent<WinnerData>()!).ToList();

    [Fact]
    public void The_list_fills_with_every_member_and_the_first_three_are_gold_silver_and_bronze()
    {
        var d = bed.Home();
        bed.Tap(d._winnersButton!);
        var w = PanelsBed.Panel<Winners>(d._winnersPanel);
        // More than four rows must be in view, because the checks below read the first four.
        bed.Until(() => w.unlimitedScroller!.ItemCount == 15 && Shown(w).Count > 4, "winners");
        bed.Host.Step();
        var rows = Shown(w);
        Assert.Equal("#1", rows[0]._rank!.Value);
        Assert.Equal("<sprite=\"coin_inbalance\" name=\"coin_inbalance\">1500", rows[0]._coins!.Value);
        Assert.Equal((rows[0]._rank1, rows[0]._goldenSprite, rows[0]._goldenGradient),
            (rows[0]._rankImage!.Sprite, rows[0]._backgroundImage!.Sprite, rows[0]._rank!.ColorGradient!.Value));
        // The two upper corners share one colour and the two lower corners the other, which gives
        // a gradient from top to bottom.
        Assert.Equal(new VertexGradient(WinnerData.GoldenUpper, WinnerData.GoldenUpper, WinnerData.GoldenLower, WinnerData.GoldenLower), rows[0]._goldenGradient);
        Assert.Equal(rows[1]._silverSprite, rows[1]._backgroundImage!.Sprite);
        Assert.Equal(rows[2]._bronzeGradient, rows[2]._coins!.ColorGradient);
        // From rank 4 on the badge is switched off and the plain background is used.
        Assert.False(rows[3]._rankImage!.GameObject.ActiveSelf);
        Assert.Equal(rows[3]._normalSprite, rows[3]._backgroundImage!.Sprite);
        Assert.Equal(PanelsBed.Members(15), bed.Pref(StringConstants.Pp_WinnersData));
    }

    [Fact]
    public void A_reused_row_loses_the_badge_background_and_gradient_of_its_earlier_rank()
    {
        var d = bed.Home();
        bed.Tap(d._winnersButton!);
        var w = PanelsBed.Panel<Winners>(d._winnersPanel);
        bed.Until(() => Shown(w).Count > 0, "rows");
        var row = Shown(w)[0];
        // Gives the same row two ranks in turn, as happens when a cell is used again during
        // scrolling. What rank 1 switched on, rank 5 has to switch off or replace.
        row.SetData(new ResponseClass.TopMembers.Rc { rank = 1, name = "A", earnedCoins = 10 });
        row.SetData(new ResponseClass.TopMembers.Rc { rank = 5, name = "B", earnedCoins = 2 });
        Assert.False(row._rankImage!.GameObject.ActiveSelf);
        Assert.Equal((row._normalSprite, row._normalGradient, row._normalGradient),
            (row._backgroundImage!.Sprite, row._rank!.ColorGradient!.Value, row._coins!.ColorGradient!.Value));
        // Rank 0 is outside 1 to 3 and is drawn like an ordinary row. The name is left unset here,
        // which SetData has to bear.
        row.SetData(new ResponseClass.TopMembers.Rc { rank = 0 });
        Assert.False(row._rankImage.GameObject.ActiveSelf);
        Assert.Equal(row._normalSprite, row._backgroundImage.Sprite);
        // The badge was switched off by the rows before, so rank 3 has to switch it on again as
        // well as set its picture.
        row.SetData(new ResponseClass.TopMembers.Rc { rank = 3 });
        Assert.True(row._rankImage.GameObject.ActiveSelf);
        Assert.Equal(row._rank3, row._rankImage.Sprite);
    }

    [Fact]
    public void An_empty_reply_leaves_the_list_and_a_failed_one_retries_over_the_stored_list()
    {
        var d = bed.Home();
        bed.Tap(d._winnersButton!);
        var w = PanelsBed.Panel<Winners>(d._winnersPanel);
        bed.Until(() => w.unlimitedScroller!.ItemCount == 15, "winners");

        // Unlike the match history, an empty list of members changes nothing: the 15 rows stay.
        bed.Reply(StringConstants.TopMembersUrl, """{"rs":1,"rc":[]}""");
        bed.Call(w.GetTopMembers);
        // Nothing visible marks the end of this call, so the test lets time pass instead of
        // waiting for a condition.
        bed.Settle();
        Assert.Equal(15, w.unlimitedScroller!.ItemCount);

        bed.Reply(StringConstants.TopMembersUrl, "", 500);
        bed.Tap(d._homeButton!);
        // The scope covers the wait as well as the tap, because the error is logged when the reply
        // arrives.
        using (LoggedErrors.Expect("Error in GetTopMembers !!!!!!!!!!!!!! HTTP/1.1 500"))
        {
            bed.Tap(d._winnersButton!);
            bed.Until(() => bed.RetryShown, "retry panel");
        }
        Assert.Equal(15, w.unlimitedScroller.ItemCount);
        // Three members from rank 4 on: both the number of items and the first rank differ from
        // the stored list, so the change must come from the retry.
        bed.Reply(StringConstants.TopMembersUrl, PanelsBed.Members(3, firstRank: 4));
        bed.TapRetry();
        bed.Until(() => w.unlimitedScroller.ItemCount == 3, "the new list");
        bed.Host.Step();
        Assert.Equal("#4", Shown(w)[0]._rank!.Value);
    }
}
