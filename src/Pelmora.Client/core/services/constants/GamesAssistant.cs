using Pelmora.Platform.Scenes;

/// <summary>
/// The shared game record: one settings asset that the screens reference (<see cref="Asset"/>, its values
/// from the settings file) plus static fields. The contest, league and quiz members are declared beside their
/// record types, in the folders above, and kept with the record as its parts (<see cref="Part{T}"/>).
/// </summary>
public class GamesAssistant
{
    public static int gameID { get => S.gameID; set => S.gameID = value; }
    public static long ServerTime { get => S.ServerTime; set => S.ServerTime = value; }
    public static int mode { get => S.mode; set => S.mode = value; }
    public static int privateMode { get => S.privateMode; set => S.privateMode = value; }

    /// <summary>The one settings asset of the run, read from the settings file on first use.</summary>
    public static GamesAssistant Asset
    {
        get => S.asset ??= FromSettings();
        set => S.asset = value;
    }

    // The record's static part, one per engine.
    private sealed class Shared
    {
        public int gameID;
        public long ServerTime;
        public int mode;
        public int privateMode;
        public GamesAssistant? asset;
    }

    private static Shared S => EngineScoped<Shared>.Value;

    // The members the folders above add, one holder per folder, made on first use.
    private readonly Dictionary<Type, object> parts = [];

    /// <summary>The holder of members a folder above adds to this record, made on first use and kept with it.</summary>
    public T Part<T>() where T : class, new()
    {
        if (!parts.TryGetValue(typeof(T), out var part)) parts[typeof(T)] = part = new T();
        return (T)part;
    }

    /// <summary>Prize breakup of the contest being shown.</summary>
    public List<Breakup>? SavePrizeBreakup;

    public string? Token;
    public string? JoinedContestStart;
    public string? joinedTournamentStart;
    public string? JoinedContestStartQuiz;
    public string? referCode;
    public string? userID;
    public string? contestId;
    public string? roomCode;
    public int gameMode;
    public int version;
    public int bundleVersion;
    public int playerCount;
    public bool shouldSendLogs;
    public int gameType;
    public int roomMode;
    public int serverVersion;
    public int Round;
    public int NumberOfDecks;
    public float CommisionPercent;
    public float betValue;
    public string ContestId = "";
    public ServerLudo.LudoGameMode ludoGameMode;
    public ServerLudo.LudoGameType ludoGameType;

    /// <summary>An unset mode (0) reads as 1, and 1 is stored.</summary>
    public int GameMode
    {
        get
        {
            if (gameMode == 0) gameMode = 1;
            return gameMode;
        }
        set => gameMode = value;
    }

    public static GamesAssistant FromSettings()
    {
        const string s = "GamesAssistant:";
        return new GamesAssistant
        {
            shouldSendLogs = ClientSettings.Bool(s + nameof(shouldSendLogs), false),
            version = ClientSettings.Int(s + nameof(version), 0),
            bundleVersion = ClientSettings.Int(s + nameof(bundleVersion), 0),
            playerCount = ClientSettings.Int(s + nameof(playerCount), 0),
            gameType = ClientSettings.Int(s + nameof(gameType), 0),
            roomMode = ClientSettings.Int(s + nameof(roomMode), 0),
            serverVersion = ClientSettings.Int(s + nameof(serverVersion), 0),
            Round = ClientSettings.Int(s + nameof(Round), 0),
            NumberOfDecks = ClientSettings.Int(s + nameof(NumberOfDecks), 0),
            CommisionPercent = ClientSettings.Float(s + nameof(CommisionPercent), 0f),
            betValue = ClientSettings.Float(s + nameof(betValue), 0f),
            gameMode = ClientSettings.Int(s + nameof(gameMode), 0),
        };
    }
}
