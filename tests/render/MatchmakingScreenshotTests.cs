namespace Pelmora.Render.Tests;

/// <summary>The matchmaking screen of a Ludo coin contest with both players found, drawn in the window.</summary>
public sealed class MatchmakingScreenshotTests
{
    /// <summary>A point of the 1080×1920 reference canvas (centre origin, y up) on the 540×960 window.</summary>
    private static (int x, int y) OnWindow(int x, int y) => (270 + x / 2, 480 - y / 2);

    [Fact]
    public void The_versus_screen_shows_logo_prize_pool_and_both_player_cards()
    {
        // Long enough for the entry tweens (1.5 s) to have ended.
        var shot = WindowShot.Capture("MatchmakingShowcase", 150, "--dev").Image;

        void Near(string what, (int x, int y) at, int r, int g, int b) => shot.AssertNear(what, at.x, at.y, r, g, b);
        Near("backdrop", OnWindow(-480, 880), 18, 26, 56);
        Near("game logo, its red quarter", OnWindow(-80, 700), 220, 50, 50);
        Near("prize pool badge", OnWindow(265, 265), 250, 194, 46);
        Near("own player's card", OnWindow(-420, 150), 51, 140, 230);
        Near("opponent's card, found", OnWindow(420, 150), 46, 158, 97);
        Near("opponent's avatar", OnWindow(250, 0), 217, 222, 235);
    }
}
