using Pelmora.Client.Realtime;

namespace Rummy.Matchmaking;

/// <summary>Rummy seat states: not the Ludo numbering. EXIT and AUTOEXIT mark a player who left.</summary>
public enum PlayerState
{
    WAITING = 1,
    PLAYING = 2,
    EXIT = 3,
    AUTOEXIT = 4,
    WON = 5,
    LOST = 6,
    DRAW = 7,
}

/// <summary>The envelope of every acknowledgement and push of the Rummy game server.</summary>
public class GameSyncResponse
{
    public int status;
    public string? errorMessage;
    public GameSyncData? data;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>The table as the game server sees it after an event.</summary>
public class GameSyncData
{
    public string? eventCode;
    public string? reasonMessage;
    public string? from;
    public string? playedBy;
    public bool changeTurn;
    public CardInfo? wildCard;
    public List<CardInfo>? cards;
    public int deck;
    public List<Meld>? melds;

    /// <summary>The open-deck pile, top card first.</summary>
    public List<CardInfo>? draw;

    /// <summary>The drawn card in the acknowledgement of a closed-deck draw.</summary>
    public CardInfo? card;

    public List<Player>? players;
    public int currentTurnIndex;
    public string? turnState;
    public int totalTurnTime;
    public int declareTurnTime;
    public int timeRemaining;
    public GameState gameState;
    public long roomId;
    public RummyMetaData? metaData;
    public List<ScoreResult>? result;
    public long dealRummyRoundTime;
    public int turnCount;
    public int finishedByIndex;
    public bool isResult;
    public SkipTurn? skip;

    public override string ToString() => EnvelopeText.Of(this);
}

public class CardInfo
{
    public string? id;
    public string? suit;
    public string? rank;
    public int value;
    public bool isWildCard;
}

public class Player
{
    public string? id;
    public int index;
    public string? userId;
    public string? name;
    public PlayerState pState;
    public Result? result;
    public CardInfo? card;
    public List<CardInfo>? cards;
    public List<Meld>? melds;
    public bool won;
    public object? drop;
    public float winLose;
    public int turnNo;
    public int skipped;
    public int EarnCoin;
}

public class Result
{
    public int Score;
    public int TotalScore;
    public Rules? rules;
    public List<Melds>? melds;
    public bool declared;
}

public class Rules
{
    public int pureSeq;
    public int impureSeq;
    public int set;
    public int invalid;
}

/// <summary>One group as the server judged it.</summary>
public class Melds
{
    public int meldLocation;
    public string? meldType;
    public List<CardInfo>? cards;
    public bool isValid;
    public string? type;
    public int score;
}

/// <summary>One group as last synchronised; its cards are card ids (any JSON value is taken).</summary>
public class Meld
{
    public int meldLocation;
    public string? meldType;
    public List<object?>? cards;

    /// <summary>The card ids as texts.</summary>
    public IEnumerable<string> CardIds() => (cards ?? []).Select(JsonAny.ToText);
}

public class ScoreResult
{
    public string? userId;
    public int Score;
    public float AmountChange;
    public bool IsWin;
}

public class SkipTurn
{
    public int playerIndex;
    public int skipCount;
}

public class RummyMetaData
{
    public const int PointRummy = 1;
    public const int DealRummy = 2;

    public int gameConfig;
    public int gameId;

    /// <summary>1 Point Rummy, 2 Deal Rummy; a record without it is Point Rummy.</summary>
    public int gameMode = PointRummy;

    public int playedRound;
    public int roomMode;
    public int serverVersion;
    public int playerCount;
    public int round;
    public float betValue;
    public int noOfDecks;
    public int CommisionPercent;
}

/// <summary>The seat screen's state record.</summary>
public class MatchmakingResponseData
{
    public int status;
    public Data? data;
}

public class Data
{
    public string? _id;
    public RummyMetaData? metaData;
    public List<Player>? players;
    public GameState gameState;
}

public class PingPongResponse
{
    public int status;
    public PingPong? data;
}

public class PingPong
{
    public string? message;
    public long ts;
}

/// <summary>The push codes of <see cref="GameSyncData.eventCode"/> and the turn phases, compared exactly.</summary>
public static class EventCodes
{
    public const string JoinStart = "joinStart";
    public const string Toss = "toss";
    public const string Cards = "cards";
    public const string Draw = "draw";
    public const string Discard = "discard";
    public const string SkipTurn = "skipTurn";
    public const string Finish = "finish";
    public const string Declare = "declare";
    public const string ExitGame = "exitGame";
    public const string GameSync = "gameSync";

    public const string TurnStart = "start";
    public const string TurnCardPickedUp = "cardPickedUp";
    public const string TurnFinish = "finish";
    public const string TurnDeclare = "declare";
    public const string FromOpen = "open";
}
