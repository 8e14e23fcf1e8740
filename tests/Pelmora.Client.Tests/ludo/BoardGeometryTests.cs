/*
 * Checks the board's fixed geometry without playing a match: where each position lies, which
 * squares a move passes, and how overlapping squares are stacked. Most tests build a BoardBed and
 * ask its geometry for walks, comparing squares by name or by identity. The last test runs the
 * game server's own script in Node and compares its numbering with the client's, because both
 * sides must agree for a pushed position to mean the same square.
 */
using System.Diagnostics;
using System.Text.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;
using ServerLudo;

namespace Pelmora.Client.Tests.Ludo;

/// <summary>The board scene's squares and walks, and the path questions the board and the pawns ask of them.</summary>
[Collection("Engine")]
public sealed class BoardGeometryTests
{
    private static readonly ColorGroup[] Colours = [ColorGroup.Red, ColorGroup.Green, ColorGroup.Yellow, ColorGroup.Blue];

    /// <summary>
    /// A walk has 57 entries: positions 1 to 56 lie at index p - 1, and the last entry is the
    /// finish. Ring squares are shared between colours, so a lookup has to tell one colour's label
    /// from another's. The base, -1, is not on the walk and gives index -1.
    /// </summary>
    [Fact]
    public void Every_colour_finds_each_of_its_positions_on_its_own_square_even_on_the_shared_ring()
    {
        using var bed = new BoardBed();
        var g = bed.Geometry;
        foreach (var colour in Colours)
        {
            var walk = g.GetPath(colour).Transforms;
            Assert.Equal(57, walk.Count);
            Assert.Contains("Finished", walk[^1].Name, StringComparison.Ordinal);
            for (var p = 1; p <= 56; p++) Assert.Equal(p - 1, g.IndexOfPosition(colour, p));
            Assert.Equal(-1, g.IndexOfPosition(colour, -1));
        }
        // Red's 14th square is green's start; its name carries both.
        Assert.Same(g.GetPath(ColorGroup.Red).Transforms[13], g.GetPath(ColorGroup.Green).Transforms[0]);
        // The starts and the stars eight squares after each, on red's walk.
        var safe = g.GetPath(ColorGroup.Red).Transforms.Select((s, i) => (s, i)).Where(x => x.s.Name.Contains("Safe", StringComparison.Ordinal)).Select(x => x.i + 1);
        // The starts are 1, 14, 27 and 40; adding eight to each gives 9, 22, 35 and 48.
        Assert.Equal([1, 9, 14, 22, 27, 35, 40, 48], safe);
    }

    /// <summary>
    /// Each row holds the method to ask, the position, the dice value and the expected names in
    /// order. "alt" runs forward to the position: 12 with a 4 takes indexes 8 to 11, R09 to R12.
    /// "from" starts the given number of entries ahead and runs back.
    /// </summary>
    public static TheoryData<string, int, int, string[]> Slices => new()
    {
        // the d squares that end at the final one, without the square left
        { "alt", 12, 4, ["R09", "R10", "R11", "R12"] },
        // home: the last d squares of the walk
        { "alt", 100, 3, ["R55", "R56", "Finished"] },
        // a pawn entering the board: the first square only
        { "alt", 1, 6, ["R01"] },
        // back to the start: entries d down to 0
        { "from", 0, 5, ["R06", "R05", "R04", "R03", "R02", "R01"] },
        // the one square of a position
        { "from", 7, 0, ["R07"] },
        // the base is no square of the walk
        { "from", -1, 0, [] },
    };

    [Theory]
    [MemberData(nameof(Slices))]
    public void Path_slices_of_a_walk(string kind, int position, int dice, string[] expected)
    {
        using var bed = new BoardBed();
        var squares = kind == "alt"
            ? bed.Geometry.GetTokenPathAlt(ColorGroup.Red, position, dice)
            : bed.Geometry.GetTokenPath(ColorGroup.Red, position, dice).ToList();
        Assert.Equal(expected.Length, squares.Count);
        for (var i = 0; i < expected.Length; i++) Assert.Contains(expected[i], squares[i].Name, StringComparison.Ordinal);
        // Position 1 is index 0, and a 6 puts the start at -6, before the walk begins. The slice
        // is cut to the one square that exists, and the log shows the uncut start.
        if (kind == "alt" && position == 1) Assert.Contains(bed.LogLines, l => l.StartsWith("Token Path   :  color Red , final pos 0 diceValue 6 startIndex -6", StringComparison.Ordinal));
    }

    [Fact]
    public void The_group_of_the_own_position_is_drawn_on_top_and_a_groups_first_square_above_its_later_ones()
    {
        using var bed = new BoardBed();
        var parent = UI.Create("Groups").RectTransform();
        var groups = Enumerable.Range(0, 4).Select(g => new AllRectTransformGroup
        {
            GroupOfPath = [UI.CreateRect("g" + g + "a", parent, default, default, default, default, default), UI.CreateRect("g" + g + "b", parent, default, default, default, default, default)],
        }).ToList();
        var sort = parent.GameObject.AddComponent<SortPathGroups>(s => s.AllGroups = groups);

        // Later children are drawn over earlier ones, so the expected list reads from bottom to
        // top. Group 2 ends on top, and below it follow 3, 0 and 1, wrapping round after the last
        // group.
        sort.SetIndexofChildren(2);

        Assert.Equal(["g1b", "g1a", "g0b", "g0a", "g3b", "g3a", "g2b", "g2a"], parent.Children.Select(c => c.Name));
    }

    /// <summary>
    /// Needs node on the path and the repository's files on disk, since the server's module is
    /// loaded from there.
    /// </summary>
    [Fact]
    public void The_ring_start_squares_and_safe_squares_agree_with_the_game_servers_board()
    {
        var geometry = Path.Combine(RepoRoot(), "local-platform", "ludo", "geometry.js");
        // With -e, the first extra argument is process.argv[1], here the module's path. The ring
        // comes out flat, 51 squares for each of four seats, 204 numbers in all.
        var script = "const g=require(process.argv[1]);const r=[];for(let s=0;s<4;s++)for(let p=1;p<=51;p++)r.push(g.ringSquare(s,p));" +
                     "console.log(JSON.stringify({ring:r,safe:g.SAFE_RING_SQUARES,color:[0,1,2,3].map(g.colorOf)}))";
        using var node = Process.Start(new ProcessStartInfo("node", ["-e", script, geometry]) { RedirectStandardOutput = true })!;
        // The output is read to its end before waiting for the exit; a child blocked on a full
        // pipe would otherwise never finish.
        var output = node.StandardOutput.ReadToEnd();
        Assert.True(node.WaitForExit(20000));
        using var server = JsonDocument.Parse(output);

        var ring = server.RootElement.GetProperty("ring").EnumerateArray().Select(e => e.GetInt32()).ToList();
        var i = 0;
        // The loops must nest as in the script, seat outside and position inside, because one
        // running index walks the flat list.
        for (var pos = 0; pos < 4; pos++)
            for (var p = 1; p <= 51; p++) Assert.Equal(ring[i++], LudoBoardLayout.RingOf(pos, p));
        Assert.Equal(server.RootElement.GetProperty("safe").EnumerateArray().Select(e => e.GetInt32()), LudoBoardLayout.SafeRingSquares);
        Assert.Equal([1, 2, 3, 4], server.RootElement.GetProperty("color").EnumerateArray().Select(e => e.GetInt32()));
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file, and throws when
    /// it passes the drive's root without finding one.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Pelmora.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
