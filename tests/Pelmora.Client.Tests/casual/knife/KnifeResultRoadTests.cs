using Pelmora.Client.Tests.Roads;
using Pelmora.Testing.Roads;

namespace Pelmora.Client.Tests.Casual.Knife;

/// <summary>A knife-hit match lost, as a player walks it from the dashboard's knife tile, and its result screen.</summary>
[Collection(Pelmora.Client.Tests.Roads.BoardRoads.Boards)]
public sealed class KnifeResultRoadTests
{
    [Fact]
    public void A_lost_match_logs_its_result_for_game_3_and_heads_it_in_the_default_score_colour()
    {
        using var platform = RoadPlatform.Start();
        // A short match in which the bot scores and the player throws nothing.
        platform.Control.Post("/casual/knife/settings", new { gameTime = 6000, preStartMs = 300, botEveryMs = 500 });
        using var road = PlayerRoad.Start(platform);
        SignInRoadTests.WaitForHome(road);
        road.Tap("Profile").Tap("10-digit mobile number").Type("9000000001").Tap("Continue");
        road.WaitForLabel("4-digit code");
        road.Tap("4-digit code").Type(road.Control.LatestCode("login", "9000000001")!).Tap("Verify");
        SignInRoadTests.WaitForHome(road);

        road.Tap("Play", near: "Knife Hit").WaitForScene(StringConstants.ModeSelection).Tap("Play Free");
        road.WaitForScene(StringConstants.KnifeHit, 30_000).WaitFor("You Lost", 40_000).Frames(5);
        var header = Assert.Single(road.Texts, t => t.Text == "You Lost");
        Assert.Equal("#FDFFFFFF", header.Color);
        Assert.Contains("Result Screen Enabled for GameId -->3", road.RunLog());
    }
}
