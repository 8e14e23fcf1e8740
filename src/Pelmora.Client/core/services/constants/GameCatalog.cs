using System.Globalization;

/// <summary>Which game-server client plays a game's match.</summary>
public enum GameClient
{
    /// <summary>No turn-game socket: the game has its own (quiz, rummy) or none.</summary>
    None,

    /// <summary>The Ludo client, which also plays the casual games and the first Snake and Ladder.</summary>
    Ludo,

    /// <summary>The Snake and Ladder client.</summary>
    Snakes,
}

/// <summary>What the client knows of one game id before its match: its names, lobby, routes and client.</summary>
/// <param name="Name">The game's name in the account screens.</param>
/// <param name="Lobby">The scene that opens the game; empty for a game without one.</param>
/// <param name="ModesTitle">The title of the modes and matchmaking screens; empty for a game without them.</param>
/// <param name="ListingTitle">The contest listing's header; null for a game without that listing.</param>
/// <param name="HowToPlay">The contest listing shows its how-to-play button.</param>
/// <param name="ContestPath">The contest listing's route; the game id is appended.</param>
/// <param name="SubscribePath">The contest subscription's route.</param>
/// <param name="QuizServer">The settings pair of the quiz game server this game's quiz contests use.</param>
/// <param name="Client">The game-server client of its match.</param>
public sealed record GameEntry(
    int Id,
    string Name,
    string Lobby,
    string ModesTitle,
    string? ListingTitle,
    bool HowToPlay,
    string ContestPath,
    string SubscribePath,
    string QuizServer,
    GameClient Client);

/// <summary>
/// The one table from game id to what each game is: every screen and route that depends on the game reads
/// it here instead of switching on <see cref="GamesAssistant.gameID"/> itself.
/// </summary>
public static class GameCatalog
{
    private const string LudoQuizServer = "QuizServerLudo";

    private static readonly GameEntry[] Entries =
    [
        new(1, "Ludo", StringConstants.ModeSelection, "LUDO", "LudoPelmora", true,
            StringConstants.LudoContest, StringConstants.LudoSubscribeContest, LudoQuizServer, GameClient.Ludo),
        new(2, "Fruit Slice", StringConstants.ModeSelection, "FRUIT SLICE", "Fruit Slice", false,
            StringConstants.FruitKnifeContest, StringConstants.FruitKnifeSubscribeContest, "QuizServerCasual", GameClient.Ludo),
        new(3, "Knife Hit", StringConstants.ModeSelection, "KNIFE HIT", "Knife Hit", false,
            StringConstants.FruitKnifeContest, StringConstants.FruitKnifeSubscribeContest, "QuizServerCasual", GameClient.Ludo),
        new(4, "Rummy", StringConstants.Rummy, "", null, false,
            StringConstants.LudoContest, StringConstants.LudoSubscribeContest, LudoQuizServer, GameClient.None),
        new(5, "Snake and Ladder", StringConstants.ModeSelection, "SNAKE & LADDER", "Snake & Ladder", true,
            StringConstants.SnakeContest, StringConstants.SnakeSubscribeContest, "QuizServerSnakes", GameClient.Snakes),
        new(6, "Quiz", StringConstants.ContestQuiz, "", null, false,
            StringConstants.LudoContest, StringConstants.LudoSubscribeContest, "QuizServer", GameClient.None),
        new(7, "Spin Wheel", "", "", null, false,
            StringConstants.LudoContest, StringConstants.LudoSubscribeContest, LudoQuizServer, GameClient.None),
    ];

    /// <summary>The entry of <paramref name="gameId"/>; an unknown id reads as a game with no lobby, named by its number.</summary>
    public static GameEntry Of(int gameId) =>
        Array.Find(Entries, e => e.Id == gameId)
        ?? new(gameId, "Game " + gameId.ToString(CultureInfo.InvariantCulture), "", "", null, false,
            StringConstants.LudoContest, StringConstants.LudoSubscribeContest, LudoQuizServer, GameClient.None);

    /// <summary>The entry of the game selected now.</summary>
    public static GameEntry Current => Of(GamesAssistant.gameID);
}
