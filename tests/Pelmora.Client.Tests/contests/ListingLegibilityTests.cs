/*
 * Checks what the listing really draws, by reading the renderer's text runs instead of component
 * values. Shown serves a listing over the local server, runs Initialize and steps frames until the
 * cards are up. It then hands the bed to the test, which has to dispose it. The icon test needs no
 * bed and reads the pixels of the ListingArt textures directly.
 */
using Pelmora.Platform.Json;
using Pelmora.Platform.Rendering;
using Pelmora.Platform.UI;
using Pelmora.Client.Tests.Legibility;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

/// <summary>What the contest listing draws in the 540×960 window: card captions a player can read, the clock line clear of the cards.</summary>
[Collection("Engine")]
public sealed class ListingLegibilityTests
{
    /// <summary>
    /// Used both for the bed's device clock and for the reply's times, so the two agree. The clock
    /// lines are later found by this year.
    /// </summary>
    private static readonly DateTime Device = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    private static string Listing(int contests)
    {
        var now = new DateTimeOffset(Device).ToUnixTimeMilliseconds();
        return Json.Serialize(new SubContest<Listing>
        {
            statusCode = 200,
            timestamp = now,
            data = new Listing
            {
                categorisation = [new ServerLudo.Categorisation { catid = "1", cn = "Quick", cm = "Quick games" }, new ServerLudo.Categorisation { catid = "4", cn = "League" }],
                match_contest = Enumerable.Range(1, contests).Select(i => new MatchContest
                {
                    cid = "c" + i, cn = "Quick", catid = "1", ja = 10, wa = 123456, mp = 4, total_winners = 50, IsStart = true,
                    StartTime = 0, WaitingTime = 60000, DelayTime = 30000, Duration = 300, bonuspercent = 10,
                }).ToList(),
                league = [new MatchTournament
                {
                    // Entry opened an hour ago, closes in five hours, and results come in eight,
                    // so the league card is drawn while it still takes entries.
                    cid = "L1", cn = "L1", catid = "4", MaxUsers = 500, total_joined = 10, IsStart = true, ja = 10,
                    joinTime = now - 3_600_000, endTime = now + 18_000_000, resultTime = now + 28_800_000, contestStart = now + 18_000_000,
                }],
            },
        });
    }

    /// <summary>
    /// The window size is set before the scene is built. The counter socket is cleared before
    /// Initialize, so the reply has no socket to connect.
    /// </summary>
    private static (ListingBed bed, ListingController listing) Shown(int gameId, int contests)
    {
        var bed = new ListingBed(gameId, Device);
        bed.Host.SetScreenSize(540, 960);
        bed.ServeListing(_ => (200, Listing(contests)));
        var listing = bed.Build();
        listing.counterSocket = null;
        listing.Initialize();
        // Waits for the loader to go as well as for cards, since the overlay's loader would
        // otherwise still be up in the frame that is measured.
        Assert.True(bed.StepUntil(() => listing.AllContestDetails.Count > 0 && !bed.Overlay.LoaderObject!.ActiveSelf));
        bed.Host.StepSeconds(0.5, 0.05);
        return (bed, listing);
    }

    [Fact]
    public void Cards_draw_every_caption_at_14_px_or_more_and_no_two_texts_meet()
    {
        var (bed, _) = Shown(1, 3);
        using (bed)
        {
            var runs = DrawnRuns.Of(bed.Host.Renderer);
            // These two captions show that the cards were drawn. With no runs at all, the size and
            // overlap checks below would pass without testing anything.
            Assert.Contains(runs, r => r.Text == "Keep your eyes on time");
            Assert.Contains(runs, r => r.Text == "Prize Breakup");
            var small = DrawnRuns.Under(runs, 14);
            Assert.True(small.Count == 0, "under 14 px: " + string.Join("; ", small));
            var overlaps = DrawnRuns.Overlaps(runs);
            Assert.True(overlaps.Count == 0, "overlapping: " + string.Join("; ", overlaps));
        }
    }

    [Fact]
    public void The_clock_lines_sit_below_the_scrolling_column_so_no_card_runs_under_them()
    {
        var (bed, listing) = Shown(2, 8);
        using (bed)
        {
            var column = GameObject.Find("ListView")!.RectTransform().WorldRect; // y up
            // World coordinates grow upwards and the drawn boxes downwards, so the bottom edge is
            // flipped: at height 960, a YMin of 100 becomes 860.
            var columnBottom = bed.Host.Height - column.YMin;
            var clock = DrawnRuns.Of(bed.Host.Renderer).Where(r => r.Text.Contains("2026", StringComparison.Ordinal)).ToList();
            // The count has to be checked first, because Assert.All passes on an empty list.
            Assert.Equal(2, clock.Count);
            Assert.All(clock, line => Assert.True(line.Box.Y >= columnBottom, $"{line} starts above the column's bottom {columnBottom}"));
            Assert.All(clock, line => Assert.True(line.Box.YMax <= bed.Host.Height, $"{line} runs off the screen"));
            Assert.NotNull(listing.ServerRunningTimeer);
        }
    }

    [Fact]
    public void The_players_icon_shows_two_heads_where_the_trophy_has_one_cup()
    {
        // Counts the separate opaque stretches in one pixel row. A stretch starts where an opaque
        // pixel follows a clear one, so clear, opaque, opaque, clear, opaque gives 2.
        static int Runs(Texture2D t, int row)
        {
            var runs = 0;
            var inside = false;
            for (var x = 0; x < t.Width; x++)
            {
                var opaque = t.GetPixel(x, row).A > 0.5f;
                if (opaque && !inside) runs++;
                inside = opaque;
            }
            return runs;
        }
        var players = ListingArt.Players().Texture;
        var trophy = ListingArt.Trophy().Texture;
        Assert.Equal(2, Runs(players, players.Height * 2 / 3));
        Assert.Equal(1, Runs(trophy, trophy.Height * 2 / 3));
    }
}
