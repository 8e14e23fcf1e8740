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
    /// <summary>The scenes that show the stand-in's long data (those needing the player's session opened as a launch does).</summary>
    private static readonly string[] StandInScenes = ["Dashboard", "DevTest_Profile", "ContestListing", "DevTest_ContestListing_SnakeLadder", "LudoLeague", "ContestQuiz"];

    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var scene in StandInScenes.Concat(LongDataScenes.Builders.Keys)) rows.Add(scene, "window");
        foreach (var (w, h) in ScreenLegibilityTests.RummyWidths) rows.Add(LongDataScenes.RummyTable, $"{w}x{h}");
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Every_text_reads_with_long_names_amounts_and_lists(string scene, string size)
    {
        var setup = LongDataScenes.Builders.TryGetValue(scene, out var build) ? new RowSetup(Build: build) : LegibilityRun.Launched.GetValueOrDefault(scene) ?? new RowSetup();
        LegibilityRun.Check(stand.Platform, scene, size, setup with { Shows = LongData.Shows });
    }
}
