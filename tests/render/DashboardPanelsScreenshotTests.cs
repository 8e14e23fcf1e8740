/*
 * Checks the coin bank, profile, match history and winners panels at the points their scenes
 * publish. Answer scripts the panels' own requests and leaves the rest to
 * DashboardScreenshotTests.Answer, so both classes start the dashboard on the same replies. Shot
 * points the client at this instance's server and captures frame 200. The expected probes go with
 * the scripted data, so change the two together.
 */
namespace Pelmora.Render.Tests;

/// <summary>
/// The dashboard's four bottom-bar panels in the window (540×960, half the reference canvas), each opened by
/// its developer scene against scripted account-service replies on loopback (the dashboard's start answered as
/// in its own window tests). The points are those the panels' scenario publishes.
/// </summary>
public sealed class DashboardPanelsScreenshotTests : IDisposable
{
    private readonly LoopbackReplies server = new(url => Answer(url.AbsolutePath));

    public void Dispose() => server.Dispose();

    /// <summary>
    /// The shared start replies use an empty string for an unknown path; the last arm turns that
    /// into null, this server's form of no answer. The members' coins fall with rank, from 19000
    /// for rank 1 to 5000 for rank 15.
    /// </summary>
    private static string? Answer(string path) => path switch
    {
        "/api/Dashboard/GetMyGameHistory" => """
            {"rs":1,"rc":[{"gameTypeId":1,"totalMatchPlayed":14,"totalCoinWins":350,"image":""},{"gameTypeId":5,"totalMatchPlayed":2,"totalCoinWins":12.5,"image":""}]}
            """,
        "/api/Network/GetTopMembers" => "{\"rs\":1,\"rc\":[" + string.Join(",", Enumerable.Range(1, 15).Select(r =>
            "{\"rank\":" + r + ",\"name\":\"Player " + r + "\",\"profile_pic\":\"\",\"earnedCoins\":" + (20000 - r * 1000) + "}")) + "]}",
        "/api/Profile/GetUserProfileDetails" => """
            {"rs":1,"res":{"id":"u1","img":null,"nm":"Asha","mn":"9000000001","em":"","age":22,"genid":1,"isEmailVerified":false}}
            """,
        _ => DashboardScreenshotTests.Answer(path) is { Length: > 0 } start ? start : null,
    };

    private WindowShot.Shot Shot(string scene) =>
        WindowShot.Capture(scene, 200, new Dictionary<string, string>
        {
            ["PELMORA__Client__AccountService__Production"] = $"http://127.0.0.1:{server.Port}",
            ["PELMORA__Ads__Fill"] = "false",
        }, "--dev");

    [Fact]
    public void The_coin_bank_shows_its_tiles_the_video_offer_and_the_spin_countdown()
    {
        var shot = Shot("DevTest_CoinBank");
        Assert.Equal(["header", "back button", "first tile", "video offer button", "spin countdown card", "countdown line's top left", "countdown line's bottom right"],
            shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
        // Colour points cannot show that text was drawn, so light pixels are counted in the box
        // between the last two probes, whose names share this beginning.
        Assert.True(shot.LightPixelsAround("countdown line") > 20, "the countdown's digits");
    }

    [Fact]
    public void The_profile_shows_the_picture_details_and_its_buttons()
    {
        var shot = Shot("DevTest_Profile");
        // The scripted profile has no picture, an empty e-mail and isEmailVerified false, in line
        // with the default picture and the not verified mark expected here.
        Assert.Equal(["default picture", "detail row", "e-mail update button", "terms button", "my matches button", "not verified mark"], shot.Probes.Select(p => p.Name));
        foreach (var p in shot.Probes) shot.AssertProbe(p.Name, p.Name == "not verified mark" ? 45 : 30);
    }

    [Fact]
    public void The_history_shows_one_row_per_game_with_its_play_button_over_the_bottom_bar()
    {
        var shot = Shot("DevTest_MyMatches");
        // The scripted history holds two games, hence two rows and a point that checks that no
        // third follows.
        Assert.Equal(["first row", "first play button", "second row", "no third row", "bottom bar"], shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }

    [Fact]
    public void The_winners_are_gold_silver_and_bronze_then_plain()
    {
        var shot = Shot("DevTest_Winners");
        // Ranks 1 to 3 have a colour each and rank 4 shows where the plain rows begin. The badge
        // gets a wider allowance than the rows, 40 against 20.
        Assert.Equal(["gold row", "silver row", "bronze row", "fourth row, plain", "gold badge"], shot.Probes.Select(p => p.Name));
        foreach (var p in shot.Probes) shot.AssertProbe(p.Name, p.Name == "gold badge" ? 40 : 20);
    }
}
