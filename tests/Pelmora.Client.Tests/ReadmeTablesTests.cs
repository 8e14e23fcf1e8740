namespace Pelmora.Client.Tests;

/// <summary>
/// The README's screens and server-events tables are the code's: a screen or a binding added, moved or renamed
/// fails here until the tables are written again (PELMORA_WRITE_README=1 makes this test write them).
/// </summary>
[Collection("Engine")]
public sealed class ReadmeTablesTests
{
    private const string Regenerate = "The README's tables differ from the code; write them again with\n"
        + "  PELMORA_WRITE_README=1 dotnet test tests/Pelmora.Client.Tests --filter FullyQualifiedName~ReadmeTablesTests\n"
        + "(or scripts/readme-tables.sh) and commit the README.";

    [Fact]
    public void The_readme_tables_match_the_scene_tables_and_the_socket_bindings()
    {
        var path = Path.Combine(Repository.Root, "README.md");
        var readme = File.ReadAllText(path);
        var screens = ReadmeTables.Screens();
        var events = ReadmeTables.Events();
        if (Environment.GetEnvironmentVariable("PELMORA_WRITE_README") == "1")
        {
            File.WriteAllText(path, ReadmeTables.Fill(readme, screens, events));
            return;
        }
        Assert.True(ReadmeTables.Between(readme, ReadmeTables.ScreensBegin, ReadmeTables.ScreensEnd) == screens.TrimEnd('\n'), Regenerate);
        Assert.True(ReadmeTables.Between(readme, ReadmeTables.EventsBegin, ReadmeTables.EventsEnd) == events.TrimEnd('\n'), Regenerate);
    }

    [Fact]
    public void Every_declared_service_is_a_folder_of_the_local_platform_and_the_ludo_boards_moves_are_listed()
    {
        foreach (var d in Pelmora.App.AppScenes.Tables().Declarations.Where(d => d.Service is not null))
            Assert.True(File.Exists(Path.Combine(Repository.Root, "local-platform", d.Service!, "service.json")), $"'{d.Title}' names no local-platform service '{d.Service}'");
        // What a newcomer looks for first: the board's scenes and its "movePawn" handler.
        Assert.Contains("| Ludo board | \"LudoPelmora_LudoBoard\", \"LudoLeague_LudoBoard\" | `src/Pelmora.Client/ludo` | `LudoBoardScene` |", ReadmeTables.Screens(), StringComparison.Ordinal);
        Assert.Contains("| \"movePawn\" | `match/GameComSocketLudo.Pushes.cs` | `GameComSocketLudo.OnPawnMove` |", ReadmeTables.Events(), StringComparison.Ordinal);
    }
}
