namespace Pelmora.Client.Tests.Legibility;

/// <summary>
/// The check again with long data, over the scenes that show it: 40-character names, six-digit balances, fees
/// and prizes from the stand-in (dashboard, profile, listings, leagues, the quiz lobby with ten upcoming
/// quizzes), and the boards, the Rummy table (four seats, a hand in six groups, the wide windows too), the
/// matchmaking screen and a private room built from a server's record with the same.
/// </summary>
[Collection("Engine")]
public sealed class LongDataLegibilityTests(LongDataPlatform stand) : IClassFixture<LongDataPlatform>
{
    /// <summary>The scenes that show the stand-in's long data, with the way their data comes: the listing and the
    /// quiz lobby from a launch with the player's session (the league scene from the listing, as its card opens it).</summary>
    private static readonly Dictionary<string, RowSetup> StandInScenes = new()
    {
        ["Dashboard"] = new(),
        ["DevTest_Profile"] = new(),
        ["ContestListing"] = new(Extras: Launch("1")),
        ["DevTest_ContestListing_SnakeLadder"] = new(),
        ["LudoLeague"] = new(Extras: Launch("1"), Via: "ContestListing"),
        ["ContestQuiz"] = new(Extras: Launch("6"), Via: "RealMoneyStart"),
    };

    /// <summary>The session token is minted when a row opens (<see cref="SessionToken"/>).</summary>
    private static Dictionary<string, string> Launch(string gameId) => new() { ["gameId"] = gameId, ["token"] = SessionToken };

    private const string SessionToken = "{session}";

    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var scene in StandInScenes.Keys.Concat(LongDataScenes.Builders.Keys)) rows.Add(scene, "window");
        foreach (var (w, h) in ScreenLegibilityTests.RummyWidths) rows.Add(LongDataScenes.RummyTable, $"{w}x{h}");
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_text_reads_with_long_names_amounts_and_lists(string scene, string size)
    {
        var setup = StandInScenes.GetValueOrDefault(scene) ?? new RowSetup(Build: LongDataScenes.Builders[scene]);
        if (setup.Extras is { } extras)
        {
            var token = stand.Platform.Control.Post("/auth/tokens", new { }).GetProperty("token").GetString()!;
            setup = setup with { Extras = extras.ToDictionary(e => e.Key, e => e.Value == SessionToken ? token : e.Value) };
        }
        LegibilityRun.Check(stand.Platform, scene, size, setup with { Shows = LongData.Shows });
    }
}
