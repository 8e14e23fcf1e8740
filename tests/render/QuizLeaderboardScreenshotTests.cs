namespace Pelmora.Render.Tests;

/// <summary>The quiz lobby's join confirmation and leaderboard in the window, over the lobby a small loopback quiz server lists.</summary>
public sealed class QuizLeaderboardScreenshotTests : IDisposable
{
    private readonly LoopbackReplies server;

    public QuizLeaderboardScreenshotTests() => server = new LoopbackReplies(url => url.AbsolutePath switch
    {
        "/api/contest/getContest" => QuizLobbyScreenshotTests.Listing(),
        _ => null,
    });

    public void Dispose() => server.Dispose();

    private StbImageSharp.ImageResult Shot(string scene) => WindowShot.Capture(scene, 160, new Dictionary<string, string>
    {
        ["PELMORA__Client__QuizServer__Production"] = $"http://127.0.0.1:{server.Port}",
        ["PELMORA__Client__QuizServer__Test"] = $"http://127.0.0.1:{server.Port}",
    }, "--dev").Image;

    [Fact]
    public void The_confirmation_shows_its_figures_and_both_buttons()
    {
        var image = Shot("DevTest_QuizLobby_Confirmation");
        image.AssertNear("the panel over the lobby", 30, 400, 8, 10, 24);
        Assert.True(image.LightPixels(430, 310, 500, 500) > 100, "the figures are written");
        image.AssertNear("the join button", 140, 560, 40, 160, 90);
        image.AssertNear("the cancel button", 180, 630, 110, 120, 150);
    }

    [Fact]
    public void The_leaderboard_shows_the_podium_and_the_rows_with_the_own_entry_marked()
    {
        var image = Shot("DevTest_QuizLobby_Leaderboard");
        image.AssertNear("the first place", 245, 90, 245, 185, 40);
        image.AssertNear("the second place", 80, 105, 190, 200, 215);
        image.AssertNear("the third place", 410, 120, 205, 127, 50);
        Assert.True(image.LightPixels(200, 170, 340, 230) > 20, "the winner's rank and name are written");
        image.AssertNear("another entry", 23, 332, 60, 63, 79, 25);
        image.AssertNear("the own entry", 23, 450, 0, 0, 0, 25);
        Assert.True(image.LightPixels(120, 430, 320, 470) > 20, "the own entry's name is written");
    }
}
