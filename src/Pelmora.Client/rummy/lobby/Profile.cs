using Pelmora.Platform.Storage;
using Pelmora.Platform.Scenes;

/// <summary>
/// The real-money menu's settings record, shared by the menu and the Rummy lobby: the choices of the menu
/// (game type, room mode, table size, entry fee) and the contests the lobby works on.
/// </summary>
public class Profile
{
    /// <summary>The one record of the run (of each engine).</summary>
    public static Profile Asset
    {
        get => EngineScoped<Holder>.Value.Asset ??= new Profile();
        set => EngineScoped<Holder>.Value.Asset = value;
    }

    private sealed class Holder
    {
        public Profile? Asset;
    }

    public string _playerName = "";
    public int gameID;
    public int gameType;
    public int roomMode;
    public int serverVersion;
    public int playerCount;
    public int Round;
    public int NumberOfDecks;
    public float CommisionPercent;
    public GetContestResponse<ServerLudo.PrizeBreakups>? PrizeBreakup;
    public float betValue;
    public string ContestId = "";
    public ServerLudo.MatchContest? ProcessingContest;
    public ServerLudo.MatchContest? CurrentlyJoinedContest;
    public ServerLudo.MatchContest? SelectedContest;
    public string JoinedContestStart = "";

    /// <summary>The stored session key.</summary>
    public string Token => PlayerPrefs.GetString(StringConstants.Pp_Authorization, "");

    /// <summary>Forgets the choices; the game id and the contests stay.</summary>
    public void reset()
    {
        betValue = 0;
        gameType = roomMode = serverVersion = playerCount = Round = NumberOfDecks = 0;
        CommisionPercent = 0;
        _playerName = "";
        ContestId = "";
    }
}
