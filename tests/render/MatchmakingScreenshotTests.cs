namespace Pelmora.Render.Tests;

/// <summary>The matchmaking screen of a Ludo coin contest with both players found, drawn in the window.</summary>
public sealed class MatchmakingScreenshotTests
{
    [Fact]
    public void The_versus_screen_shows_logo_prize_pool_and_both_player_cards()
    {
        // Long enough for the entry tweens (1.5 s) to have ended; the scenario publishes each point with the
        // colour the screen's part gives it.
        var shot = WindowShot.Capture("MatchmakingShowcase", 150, "--dev");
        Assert.Equal(["backdrop", "game logo, its red quarter", "prize pool badge", "own player's card", "opponent's card, found", "opponent's avatar"],
            shot.Probes.Select(p => p.Name));
        shot.AssertProbes();
    }
}
