using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Geometry;
using Pelmora.Platform.Rendering;
using ServerLudo;

namespace Pelmora.Client.Tests.Casual.Fruit;

/// <summary>The fruit game's result screen in its landscape window: every text inside the window, none over another, none too small.</summary>
[Collection("Engine")]
public sealed class FruitResultLegibilityTests
{
    private static PlayerData Player(string id, string name, int score, PlayerState state, float prize, int rank) =>
        new() { userId = id, name = name, score = score, state = state, prize = prize, rank = rank, imgUrl = "" };

    /// <summary>Whether an opaque shape drawn later covers the whole run (the game's own HUD under the result card).</summary>
    private static bool Hidden(RecordingRenderer renderer, DrawnRun run)
    {
        for (var i = run.Index + 1; i < renderer.Commands.Count; i++)
        {
            var c = renderer.Commands[i];
            if (c.Kind is DrawKind.Text or DrawKind.Line || c.Rotation != 0 || c.Color.A < 0.99f) continue;
            var cut = c.Dest.Intersect(run.Box);
            if (cut.Width >= run.Box.Width - 0.5f && cut.Height >= run.Box.Height - 0.5f) return true;
        }
        return false;
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    public void The_result_reads_within_the_window(int width, int height)
    {
        using var bed = new FruitBed();
        bed.Host.SetScreenSize(width, height);
        bed.Frames(2);
        var final = new GameSyncData
        {
            state = GameState.FINISHED, contestType = ModeType.Coin, ja = 20, roomId = 500777,
            players = [Player("u2", "bob", 20, PlayerState.LOST, 0, 2), Player("U1", "alice", 123456, PlayerState.WON, 40, 1)],
        };
        bed.Bridge.SetGameOverData(final);
        bed.Frames(3);
        Assert.True(bed.Manager.GameOverMenu!.ActiveSelf);

        var runs = DrawnRuns.Of(bed.Host.Renderer).Where(r => !Hidden(bed.Host.Renderer, r)).ToList();
        Assert.Contains(runs, r => r.Text == "You Won");
        var screen = new Rect(0, 0, width, height);
        var outside = runs.Where(r => r.Box.Intersect(screen) is var cut && (cut.Width < r.Box.Width - 1 || cut.Height < r.Box.Height - 1)).Select(r => r.ToString()).ToList();
        Assert.True(outside.Count == 0, $"outside the {width}x{height} window: {string.Join("; ", outside)}");
        var overlaps = DrawnRuns.Overlaps(runs);
        Assert.True(overlaps.Count == 0, $"overlapping at {width}x{height}: {string.Join("; ", overlaps)}");
        // 12 px on a 960x540 window (the size the Rummy table's labels keep too), grown with the window as its canvas is.
        var least = 12f * MathF.Min(width / 960f, height / 540f);
        var small = DrawnRuns.Under(runs, least);
        Assert.True(small.Count == 0, $"under {least:0.#} px at {width}x{height}: {string.Join("; ", small)}");
        // The card inside the window, clear of the header column on its left and the buttons on its right.
        var card = ((Pelmora.Platform.UI.RectTransform)bed.Manager._resultDetails!.Transform.Find("Card")!).WorldRect;
        Assert.True(card.Y >= 0 && card.Y + card.Height <= height && card.X >= 0 && card.X + card.Width <= width, $"the card {card} leaves the {width}x{height} window");
        var cardTop = height - card.Y - card.Height; // world rects are y up, drawn runs y down
        foreach (var beside in runs.Where(r => r.Text is "Congratulations!" or "Play Again" or "Open Offers"))
            Assert.False(beside.Box.X < card.X + card.Width && card.X < beside.Box.X + beside.Box.Width && beside.Box.Y < cardTop + card.Height && cardTop < beside.Box.Y + beside.Box.Height, $"{beside} lies under the card {card}");
    }
}
