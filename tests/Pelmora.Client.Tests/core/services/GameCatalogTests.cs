/*
 * Holds the table of what each game id means: match scenes, logo and its colour, league look and
 * title, listing kind, and the client that serves it. Each case sets GamesAssistant.gameID, then
 * reads the scene through GameComSocketLudo.MatchSceneOf and the rest through GameCatalog.Current,
 * both of which follow that id.
 */
using Pelmora.Platform.Rendering;
using ServerLudo;

namespace Pelmora.Client.Tests.Core.Services;

/// <summary>What each game id is, as the match, header, league and listing screens read it.</summary>
[Collection("Engine")]
public sealed class GameCatalogTests
{
    /// <summary>
    /// Ids 4 and 6 have a logo colour but no scene, listing or client. Id 7 has not even a colour
    /// and reads just like the unknown id 99, so an id outside the table gives an empty entry
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(1, "LudoPelmora_LudoBoard", "LudoLeague_LudoBoard", "220,50,50", GameLogo.Ludo, LeagueLook.Ludo, ListingKind.Modes, false, false, GameClient.Ludo, "Ludo League")]
    [InlineData(2, "Fruit Slice", "Fruit Slice", "60,170,80", GameLogo.FruitSlice, LeagueLook.None, ListingKind.Contests, true, true, GameClient.Ludo, "")]
    [InlineData(3, "Knife Hit", "Knife Hit", "150,150,170", GameLogo.KnifeHit, LeagueLook.None, ListingKind.Contests, true, false, GameClient.Ludo, "")]
    [InlineData(4, null, null, "40,90,220", GameLogo.None, LeagueLook.None, ListingKind.None, false, false, GameClient.None, "")]
    [InlineData(5, "NewSnakeAndLadder", "NewSnakeAndLadder", "240,200,40", GameLogo.SnakeAndLadder, LeagueLook.SnakeAndLadder, ListingKind.Contests, false, false, GameClient.Snakes, "Snakes & Ladders League")]
    [InlineData(6, null, null, "230,120,30", GameLogo.None, LeagueLook.None, ListingKind.None, false, false, GameClient.None, "")]
    [InlineData(7, null, null, null, GameLogo.None, LeagueLook.None, ListingKind.None, false, false, GameClient.None, "")]
    [InlineData(99, null, null, null, GameLogo.None, LeagueLook.None, ListingKind.None, false, false, GameClient.None, "")]
    public void Each_game_id_has_its_scenes_looks_and_rules(
        int gameId, string? contestScene, string? leagueScene, string? logoColour, GameLogo logo, LeagueLook league,
        ListingKind listing, bool casual, bool landscape, GameClient client, string leagueTitle)
    {
        using var statics = new ClientStatics();
        GamesAssistant.gameID = gameId;
        Assert.Equal(contestScene, GameComSocketLudo.MatchSceneOf(new GameSyncData()));
        // isTournament alone picks the league scene. Only id 1 has two different scenes; 2, 3 and
        // 5 use one for both.
        Assert.Equal(leagueScene, GameComSocketLudo.MatchSceneOf(new GameSyncData { isTournament = true }));

        var entry = GameCatalog.Current;
        Assert.Equal(logoColour is null ? null : Rgb(logoColour), entry.LogoColour);
        Assert.Equal((logo, league, leagueTitle, listing, casual, landscape, client),
            (entry.Logo, entry.League, entry.LeagueTitle, entry.Listing, entry.Casual, entry.Landscape, entry.Client));
    }

    [Fact]
    public void The_first_snake_and_ladder_takes_its_own_scene_in_contests_and_leagues()
    {
        using var statics = new ClientStatics("""{"Client":{"SnakeAndLadderFirstVersion":"true"}}""");
        // Set after ClientStatics, whose constructor puts the id back to 0. Without the setting,
        // id 5 leads to "NewSnakeAndLadder" in both cases.
        GamesAssistant.gameID = 5;
        Assert.Equal(StringConstants.SnakeAndLadder, GameComSocketLudo.MatchSceneOf(new GameSyncData()));
        Assert.Equal(StringConstants.SnakeAndLadder, GameComSocketLudo.MatchSceneOf(new GameSyncData { isTournament = true }));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry colours as text such as
    /// "220,50,50". byte.Parse rejects a part above 255.
    /// </summary>
    private static Color Rgb(string text)
    {
        var parts = text.Split(',').Select(byte.Parse).ToArray();
        return Color.FromBytes(parts[0], parts[1], parts[2]);
    }
}
