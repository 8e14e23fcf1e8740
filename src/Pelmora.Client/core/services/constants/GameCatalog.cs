using System.Globalization;
using Pelmora.Platform.Rendering;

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

/// <summary>Which of the drawn game logos a header shows.</summary>
public enum GameLogo
{
    None,
    Ludo,
    FruitSlice,
    KnifeHit,
    SnakeAndLadder,
}

/// <summary>Which league look (logo, listing picture, banner card and rules page) a game's league screens take.</summary>
public enum LeagueLook
{
    None,
    Ludo,
    SnakeAndLadder,
}

/// <summary>How the contest listing lists a game's contests.</summary>
public enum ListingKind
{
    /// <summary>No contest listing.</summary>
    None,

    /// <summary>By time and turn mode, with the league card and the create-or-join header.</summary>
    Modes,

    /// <summary>One list of the game's contests.</summary>
    Contests,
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
    GameClient Client)
{
    /// <summary>The scene the Ludo game-server client loads when this game's match starts; null for none.</summary>
    public string? MatchScene { get; init; }

    /// <summary>The match scene of a league match, where it differs from <see cref="MatchScene"/>.</summary>
    public string? LeagueMatchScene { get; init; }

    /// <summary>The logo of the modes, matchmaking and listing headers.</summary>
    public GameLogo Logo { get; init; }

    /// <summary>The colour of the drawn logo disc of the real-money screens; null takes the screens' gold.</summary>
    public Color? LogoColour { get; init; }

    /// <summary>How the contest listing lists its contests.</summary>
    public ListingKind Listing { get; init; }

    /// <summary>The league screens' look; a game without one has no leagues.</summary>
    public LeagueLook League { get; init; }

    /// <summary>The league listing's header.</summary>
    public string LeagueTitle { get; init; } = "";

    /// <summary>A casual score game: its match carries score events and a casual room that can be cancelled.</summary>
    public bool Casual { get; init; }

    /// <summary>The match plays in landscape; the client turns back to portrait when it is over.</summary>
    public bool Landscape { get; init; }

    /// <summary>The header logo out of a screen's own four sprites; null for a game without one.</summary>
    public Sprite? PickLogo(Sprite? ludo, Sprite? fruitSlice, Sprite? knifeHit, Sprite? snakeAndLadder) => Logo switch
    {
        GameLogo.Ludo => ludo,
        GameLogo.FruitSlice => fruitSlice,
        GameLogo.KnifeHit => knifeHit,
        GameLogo.SnakeAndLadder => snakeAndLadder,
        _ => null,
    };
}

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
            StringConstants.LudoContest, StringConstants.LudoSubscribeContest, LudoQuizServer, GameClient.Ludo)
        {
            MatchScene = StringConstants.LudoPelmora_LudoBoard, LeagueMatchScene = StringConstants.LudoLeague_LudoBoard,
            Logo = GameLogo.Ludo, LogoColour = Color.FromBytes(220, 50, 50), League = LeagueLook.Ludo,
            LeagueTitle = "Ludo League", Listing = ListingKind.Modes,
        },
        new(2, "Fruit Slice", StringConstants.ModeSelection, "FRUIT SLICE", "Fruit Slice", false,
            StringConstants.FruitKnifeContest, StringConstants.FruitKnifeSubscribeContest, "QuizServerCasual", GameClient.Ludo)
        {
            MatchScene = StringConstants.FruitSlice, Logo = GameLogo.FruitSlice, LogoColour = Color.FromBytes(60, 170, 80),
            Listing = ListingKind.Contests, Casual = true, Landscape = true,
        },
        new(3, "Knife Hit", StringConstants.ModeSelection, "KNIFE HIT", "Knife Hit", false,
            StringConstants.FruitKnifeContest, StringConstants.FruitKnifeSubscribeContest, "QuizServerCasual", GameClient.Ludo)
        {
            MatchScene = StringConstants.KnifeHit, Logo = GameLogo.KnifeHit, LogoColour = Color.FromBytes(150, 150, 170),
            Listing = ListingKind.Contests, Casual = true,
        },
        new(4, "Rummy", StringConstants.Rummy, "", null, false,
            StringConstants.LudoContest, StringConstants.LudoSubscribeContest, LudoQuizServer, GameClient.None)
        {
            LogoColour = Color.FromBytes(40, 90, 220),
        },
        // The first version of Snake and Ladder, when routed, plays "SnakeAndLadder" on the Ludo client instead.
        new(5, "Snake and Ladder", StringConstants.ModeSelection, "SNAKE & LADDER", "Snake & Ladder", true,
            StringConstants.SnakeContest, StringConstants.SnakeSubscribeContest, "QuizServerSnakes", GameClient.Snakes)
        {
            MatchScene = StringConstants.NewSnakeAndLadder, Logo = GameLogo.SnakeAndLadder,
            LogoColour = Color.FromBytes(240, 200, 40), League = LeagueLook.SnakeAndLadder,
            LeagueTitle = "Snakes & Ladders League", Listing = ListingKind.Contests,
        },
        new(6, "Quiz", StringConstants.ContestQuiz, "", null, false,
            StringConstants.LudoContest, StringConstants.LudoSubscribeContest, "QuizServer", GameClient.None)
        {
            LogoColour = Color.FromBytes(230, 120, 30),
        },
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
