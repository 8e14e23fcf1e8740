/*
 * Checks the result page that follows a claim: its texts, faces, stars and colours, the clearing
 * of the stored keys, the way home and the end of its animations. Match and Player build the
 * stored JSON; ShowPage puts it in the preferences, opens the wheel scene, activates the panel and
 * steps one frame so that the page fills. The class holds no bed of its own, so each test must
 * dispose the one ShowPage returns.
 */
using System.Numerics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Storage;
using Pelmora.Platform.Tweening;
using VrelFW;

namespace Pelmora.Client.Tests.Accounts.SpinWheel;

[Collection("Engine")]
public sealed class SpinWheelResultDetailsTests
{
    /// <summary>
    /// A fixed clock for the page, which the first test expects to read as "March 07,2026 09:05".
    /// </summary>
    private static readonly DateTime Shown = new(2026, 3, 7, 9, 5, 0);

    /// <summary>The wheel scene's result page, shown with the stored keys as the claim leaves them.</summary>
    private static (SpinWheelBed bed, SpinWheelResultDetails page) ShowPage(string? gameData, string userId = "u-1", int? spinWinCoins = 50)
    {
        // The bed comes first because it sets up a fresh engine; the keys follow, and must all be
        // stored before the page is shown. A null gameData or spinWinCoins leaves that key out
        // altogether, while playerData is stored in every case.
        var bed = new SpinWheelBed(1);
        if (gameData is not null) PlayerPrefs.SetString("gameData", gameData);
        PlayerPrefs.SetString("playerData", """{"userId":"u-1"}""");
        PlayerPrefs.SetString("UserID", userId);
        if (spinWinCoins is { } coins) PlayerPrefs.SetInt("spinWinCoins", coins);
        var wheel = bed.Open();
        var page = wheel._ResultDetailsPanel!.GetComponent<SpinWheelResultDetails>()!;
        // The clock is replaced while the panel is still hidden, so the page has the fixed time by
        // the time it fills.
        page.now = () => Shown;
        wheel._ResultDetailsPanel.SetActive(true);
        bed.Host.Step();
        return (bed, page);
    }

    /// <summary>
    /// The room id goes into the JSON unquoted: "8812" becomes a number, and a text id has to bring
    /// its own quotes, as "\"room-a\"" does.
    /// </summary>
    private static string Match(string players, int ja = 10, int contestType = 2, string roomId = "8812") =>
        $$"""{"players":[{{players}}],"ja":{{ja}},"contestType":{{contestType}},"roomId":{{roomId}}}""";

    private static string Player(string userId, string name, int score, int state, double prize, string img = "") =>
        $$"""{"userId":"{{userId}}","name":"{{name}}","score":{{score}},"state":{{state}},"prize":{{prize}},"imgUrl":"{{img}}"}""";

    /// <summary>
    /// The match lists "U-1" while the stored id is "u-1", so the own player must be found whatever
    /// the case. With a prize of 0 the text falls back to the entry fee, ja = 10, and state 3 gives
    /// the crown to Ravi.
    /// </summary>
    [Fact]
    public void A_lost_match_reads_the_entry_fee_and_crowns_the_opponent()
    {
        var (bed, page) = ShowPage(Match(Player("U-1", "Asha", 12, 4, 0) + "," + Player("u-2", "Ravi", 40, 3, 18)));
        using var _ = bed;

        Assert.Equal(("Asha", "12", "Ravi", "40"), (page.MyName!.Value, page.MyScore!.Value, page.OpponentName!.Value, page.OpponentScore!.Value));
        Assert.Equal("YOU LOST 10 COINS", page.WonLostText!.Value);
        Assert.Equal((false, true), (page.WonEmoji!.ActiveSelf, page.LostEmoji!.ActiveSelf));
        Assert.Equal((false, false, true, true), (page.MywinStars!.ActiveSelf, page.MywinCrown!.ActiveSelf, page.OpponentWinStars!.ActiveSelf, page.OpponentWinCrown!.ActiveSelf));
        Assert.Equal((page.DefaultScoreColor, page.WonScoreColor), (page.MyScore.Color, page.OpponentScore.Color));
        Assert.Equal("+50", page.SpinWheelCoin!.Value);
        Assert.Equal("March 07,2026 09:05", page.dateTime!.Value);
        Assert.Equal("<alpha=#60>Game ID: <alpha=#ff>8812", page.GameID!.Value);
        Assert.Equal(("COIN", true), (page.ModesTypeLabel!.Value, page.CoinObj!.ActiveSelf));

        // The winner's stars keep turning.
        var before = page.OpponentWinStars.Transform.LocalRotationZ;
        bed.Host.StepSeconds(1);
        Assert.NotEqual(before, page.OpponentWinStars.Transform.LocalRotationZ);
    }

    /// <summary>
    /// Text and face follow different fields: the prize of 5 makes the text "won", while state 4
    /// keeps the lost face. Contest type 1 reads as FREE and hides the coin.
    /// </summary>
    [Fact]
    public void A_prize_without_a_win_still_reads_as_won_with_the_lost_face()
    {
        var (bed, page) = ShowPage(Match(Player("u-1", "Asha", 12, 4, 5) + "," + Player("u-2", "Ravi", 40, 3, 18), contestType: 1, roomId: "\"room-a\""));
        using var _ = bed;
        Assert.Equal("YOU WON 5 COINS", page.WonLostText!.Value);
        Assert.True(page.LostEmoji!.ActiveSelf);
        Assert.Equal(("FREE", false), (page.ModesTypeLabel!.Value, page.CoinObj!.ActiveSelf));
        Assert.EndsWith("room-a", page.GameID!.Value);
    }

    /// <summary>
    /// Two opponents compete for one side of the page. Ravi comes before the own player and Meena
    /// after, and the later entry stays. Contest type 9 is neither 1 nor 2 and so reads as CUSTOM.
    /// </summary>
    [Fact]
    public void A_win_crowns_the_own_player_and_the_last_opponent_fills_the_other_side()
    {
        var (bed, page) = ShowPage(Match(Player("u-2", "Ravi", 1, 4, 0) + "," + Player("u-1", "Asha", 50, 3, 32.5) + "," + Player("u-3", "Meena", 7, 4, 0), contestType: 9), userId: "U-1");
        using var _ = bed;
        Assert.Equal("YOU WON 32.5 COINS", page.WonLostText!.Value);
        Assert.Equal(("Meena", "7"), (page.OpponentName!.Value, page.OpponentScore!.Value));
        Assert.Equal((true, true, false), (page.MywinStars!.ActiveSelf, page.MywinCrown!.ActiveSelf, page.OpponentWinStars!.ActiveSelf));
        Assert.Equal(page.WonScoreColor, page.MyScore!.Color);
        Assert.Equal("CUSTOM", page.ModesTypeLabel!.Value);
    }

    /// <summary>
    /// ShowPage stored all three keys, so their absence shows that they were removed by the end of
    /// the page's first frame.
    /// </summary>
    [Fact]
    public void After_the_page_the_match_keys_are_gone()
    {
        var (bed, _) = ShowPage(Match(Player("u-1", "Asha", 12, 3, 5)));
        using var __ = bed;
        Assert.False(SpinWheelBed.Prefs.HasKey("gameData"));
        Assert.False(SpinWheelBed.Prefs.HasKey("playerData"));
        Assert.False(SpinWheelBed.Prefs.HasKey("spinWinCoins"));
    }

    [Fact]
    public void Without_a_stored_match_the_page_stays_empty_and_home_still_works()
    {
        var (bed, page) = ShowPage(null, spinWinCoins: null);
        using var _ = bed;
        Assert.Equal("", page.WonLostText!.Value);
        Assert.Equal("+0", page.SpinWheelCoin!.Value);
        // playerData was stored even here, so the clean-up must run without a match as well.
        Assert.False(SpinWheelBed.Prefs.HasKey("playerData"));

        bed.Host.Tap(page.HomeButton!.GameObject);
        bed.Require(() => bed.OnDashboard, "the dashboard");
        Assert.True(bed.LoaderShown);
    }

    [Fact]
    public void Destroying_the_page_stops_only_its_own_animations()
    {
        var (bed, page) = ShowPage(Match(Player("u-1", "Asha", 12, 3, 5)));
        using var _ = bed;
        var other = new GameObject("Elsewhere");
        // Ten seconds long, so this tween is still running when the page is gone.
        other.Transform.DoMove(new Vector3(100, 0, 0), 10);
        // Guards the check below: had the stars never been moving, finding them still afterwards
        // would prove nothing.
        Assert.True(Tweens.IsTweening(page.MywinStars!.Transform));

        EngineObject.Destroy(page.GameObject);
        bed.Host.Step();
        Assert.False(Tweens.IsTweening(page.MywinStars.Transform));
        Assert.True(Tweens.IsTweening(other.Transform));
    }
}
