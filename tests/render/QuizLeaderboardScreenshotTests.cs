/*
 * Captures two developer scenes of the quiz lobby, then checks the colour at published points and
 * counts light pixels where text belongs. The constructor starts a loopback server that answers
 * with the listing from QuizLobbyScreenshotTests, and Shot passes its port to the client for each
 * capture. xUnit builds a new instance per test, so the tests share no server.
 */
namespace Pelmora.Render.Tests;

/// <summary>The quiz lobby's join confirmation and leaderboard in the window, over the lobby a small loopback quiz server lists.</summary>
public sealed class QuizLeaderboardScreenshotTests : IDisposable
{
    private readonly LoopbackReplies server;

    /// <summary>
    /// The listing is built anew for each request, so its start times count from the moment the
    /// client asks; other paths get null.
    /// </summary>
    public QuizLeaderboardScreenshotTests() => server = new LoopbackReplies(url => url.AbsolutePath switch
    {
        "/api/contest/getContest" => QuizLobbyScreenshotTests.Listing(),
        _ => null,
    });

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Both addresses lead to the same server, so the result does not depend on which one the
    /// client picks.
    /// </summary>
    private WindowShot.Shot Shot(string scene) => WindowShot.Capture(scene, 160, new Dictionary<string, string>
    {
        ["PELMORA__Client__QuizServer__Production"] = $"http://127.0.0.1:{server.Port}",
        ["PELMORA__Client__QuizServer__Test"] = $"http://127.0.0.1:{server.Port}",
    }, "--dev");

    [Fact]
    public void The_confirmation_shows_its_figures_and_both_buttons()
    {
        var shot = Shot("DevTest_QuizLobby_Confirmation");
        foreach (var name in new[] { "the panel over the lobby", "the join button", "the cancel button" }) shot.AssertProbe(name);
        Assert.True(shot.LightPixelsFrom("the figures", 70, 190) > 100, "the figures are written");
    }

    [Fact]
    public void The_leaderboard_shows_the_podium_and_the_rows_with_the_own_entry_marked()
    {
        var shot = Shot("DevTest_QuizLobby_Leaderboard");
        foreach (var name in new[] { "the first place", "the second place", "the third place" }) shot.AssertProbe(name);
        Assert.True(shot.LightPixelsFrom("the winner's rank and name", 140, 60) > 20, "the winner's rank and name are written");
        shot.AssertProbe("another entry", 25);
        shot.AssertProbe("the own entry", 25);
        Assert.True(shot.LightPixelsFrom("the own entry's name", 200, 40) > 20, "the own entry's name is written");
    }
}
