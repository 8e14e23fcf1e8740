namespace Pelmora.Render.Tests;

/// <summary>
/// The dashboard's four bottom-bar panels in the window (540×960, half the reference canvas), each opened by
/// its developer scene against scripted account-service replies on loopback (the dashboard's start answered as
/// in its own window tests). Points are the layout halved.
/// </summary>
public sealed class DashboardPanelsScreenshotTests : IDisposable
{
    private readonly LoopbackReplies server = new(url => Answer(url.AbsolutePath));

    public void Dispose() => server.Dispose();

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

    private StbImageSharp.ImageResult Shot(string scene) =>
        WindowShot.Capture(scene, 200, new Dictionary<string, string>
        {
            ["PELMORA__Client__AccountService__Production"] = $"http://127.0.0.1:{server.Port}",
            ["PELMORA__Ads__Fill"] = "false",
        }, "--dev").Image;

    [Fact]
    public void The_coin_bank_shows_its_tiles_the_video_offer_and_the_spin_countdown()
    {
        var shot = Shot("DevTest_CoinBank");
        shot.AssertNear("header", 500, 20, 34, 44, 84);
        shot.AssertNear("back button", 30, 40, 110, 120, 150);
        shot.AssertNear("first tile", 40, 150, 52, 66, 120);
        shot.AssertNear("video offer button", 100, 600, 40, 160, 90);
        shot.AssertNear("spin countdown card", 100, 710, 34, 44, 84);
        Assert.True(shot.LightPixels(200, 730, 340, 780) > 20, "the countdown's digits");
    }

    [Fact]
    public void The_profile_shows_the_picture_details_and_its_buttons()
    {
        var shot = Shot("DevTest_Profile");
        shot.AssertNear("default picture", 270, 190, 70, 130, 220);
        shot.AssertNear("detail row", 40, 420, 34, 44, 84);
        shot.AssertNear("e-mail update button", 150, 605, 40, 160, 90);
        shot.AssertNear("terms button", 40, 660, 110, 120, 150);
        shot.AssertNear("my matches button", 150, 795, 40, 160, 90);
        shot.AssertNear("not verified mark", 199, 478, 220, 50, 60, 45);
    }

    [Fact]
    public void The_history_shows_one_row_per_game_with_its_play_button_over_the_bottom_bar()
    {
        var shot = Shot("DevTest_MyMatches");
        shot.AssertNear("first row", 25, 135, 44, 56, 104);
        shot.AssertNear("first play button", 440, 170, 40, 160, 90);
        shot.AssertNear("second row", 25, 257, 44, 56, 104);
        shot.AssertNear("no third row", 25, 400, 18, 24, 48);
        shot.AssertNear("bottom bar", 10, 950, 34, 44, 84);
    }

    [Fact]
    public void The_winners_are_gold_silver_and_bronze_then_plain()
    {
        var shot = Shot("DevTest_Winners");
        shot.AssertNear("gold row", 225, 190, 92, 70, 18, 20);
        shot.AssertNear("silver row", 225, 273, 58, 78, 92, 20);
        shot.AssertNear("bronze row", 225, 356, 88, 48, 28, 20);
        shot.AssertNear("fourth row, plain", 225, 439, 44, 56, 104, 20);
        shot.AssertNear("gold badge", 55, 157, 219, 162, 0, 40);
    }
}
