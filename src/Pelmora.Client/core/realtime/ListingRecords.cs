using System.Globalization;
using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>
/// The payload of a listing reply (the contest listing, the league listing, the Rummy lobby). Read by the
/// plain-field reader; <see cref="tournament"/> and <see cref="leagueOpen"/> are carried.
/// </summary>
public class Listing
{
    public List<Categorisation> categorisation = [];
    public List<MatchContest> match_contest = [];
    public List<MatchTournament> tournament = [];
    /// <summary>The leagues shown as cards inside the contest listing.</summary>
    public List<MatchTournament> league = [];
    /// <summary>The leagues of the league listing.</summary>
    public List<MatchTournament> tournamentV2 = [];
    /// <summary>Address of the counter socket, used unchanged.</summary>
    public string socket_url = "";
    public string bannerRedirectUrl = "";
    public bool isUiBlocked;
    public bool leagueOpen;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>One category (section) of a listing: contests and leagues name it by <see cref="catid"/>.</summary>
public class Categorisation
{
    public string catid = "";
    /// <summary>Shown as a section header.</summary>
    public string cn = "";
    /// <summary>Shown as a section title line.</summary>
    public string cm = "";
    public bool isprac;
    public int tc;
    /// <summary>Order of the categories, ascending.</summary>
    public int SortOrder;
}

/// <summary>
/// One recurring contest of a listing, also the selected, processing and joined contest and the record
/// stored under "joinedcontest". Members the client does not interpret are carried so that a stored record
/// keeps them. Optional and untyped members are never filled by the plain-field reader.
/// </summary>
public class MatchContest
{
    /// <summary>Filter the contest belongs to; recomputed by the listing layout on every listing.</summary>
    public string ContestFilterName = "";
    public string templateid = "";
    public float pointsvalue;
    public long maxpoints;
    public float bonuspercent;
    public float discountpercent;
    public int noofdecks;
    public int noofplayers;
    public int round;
    public float commisionpercent;
    /// <summary>Start of the joined slot, local date-time text in the device's general format.</summary>
    public string JoinedContestStart = "";
    /// <summary>-1000 in a stored record: nothing is joined.</summary>
    public int Status;
    public int MaxUsers;
    public int GameID;
    /// <summary>Contest id: the key of live counts, of the joined contest and of the subscription.</summary>
    public string cid = "";
    /// <summary>Contest name; the listing groups contests into sections by it.</summary>
    public string cn = "";
    public string fw = "";
    /// <summary>Prize pool; 0 means no money prize.</summary>
    public double wa;
    public bool ba;
    public int tt;
    public object? cic;
    public string contest_msg = "";
    public int total_joined;
    public int cc;
    /// <summary>Winners as a percentage of <see cref="mp"/>.</summary>
    public int total_winners;
    /// <summary>Players of one match.</summary>
    public int mp;
    /// <summary>Entry fee; 0 means a free or practice contest.</summary>
    public double ja;
    public string catid = "";
    public bool isPrivate;
    public int mate;
    /// <summary>Largest part of the fee payable from bonus.</summary>
    public double mba;
    public bool mea;
    public object? timestamp_start;
    /// <summary>List price before discount; shown struck through when larger than <see cref="ja"/>.</summary>
    public double jf;
    public bool IsConfirm;
    public bool isactive;
    public bool? IsContestFill;
    public int? SortOrder;
    public bool IsDuplicateAllowed;
    public DateTime? contestStart;
    public DateTime? contestEnd;
    /// <summary>Game length in seconds (time mode).</summary>
    public int Duration;
    public int GameStartInSeconds;
    /// <summary>The contest accepts joins now.</summary>
    public bool IsStart;
    public long timeSlot;
    /// <summary>Epoch ms: start of the first slot.</summary>
    public long StartTime;
    /// <summary>Milliseconds: joining window at the start of each slot.</summary>
    public long WaitingTime;
    /// <summary>Milliseconds: pause after the joining window before the next slot.</summary>
    public long DelayTime;
    public string JoinedContestFutureStartTime = "";
    public int NoOfTurn;
    /// <summary>Ludo: 1 time mode, 2 turn mode; Rummy: 1 point game, 2 deal game.</summary>
    public int GameMode = 1;

    /// <summary>Rummy price: a point game costs its points times the point value, a deal game its fee.</summary>
    public float price => GameMode == 1 ? pointsvalue * (float)maxpoints : (float)ja;

    public float orignalPrice => pointsvalue;

    /// <summary>Winners of one match: the percentage of the players, in single precision, truncated.</summary>
    public int Winners() => (int)(total_winners / 100f * mp);

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>One league of a listing, and the record stored under "joinedTournament_v2".</summary>
public class MatchTournament
{
    public string cid = "";
    public string cn = "";
    /// <summary>First prize.</summary>
    public int fw;
    /// <summary>Prize pool.</summary>
    public int wa;
    public int nw;
    public string cic = "";
    public bool mea;
    /// <summary>Entries one player may make.</summary>
    public int mate;
    public int total_joined;
    /// <summary>-1000 in a stored record: nothing is joined.</summary>
    public int Status;
    public object? cc;
    public object? total_winners;
    public int mp;
    /// <summary>Entry fee; 0 means free.</summary>
    public int ja;
    public string catid = "";
    public bool IsConfirm;
    public bool isPrivate;
    public DateTime currentDate;
    public int mba;
    /// <summary>Entries the league takes.</summary>
    public int MaxUsers;
    public int jf;
    public int Duration;
    public int GameStartInSeconds;
    public int GameDelayInSeconds;
    public int TotalTimeInSeconds;
    /// <summary>The league card can be opened.</summary>
    public bool IsStart;
    public int SortOrder;
    public int WaitingTime;
    public int DelayTime;
    public bool IsXFac;
    public int XFacLevel;
    public int Highmultiple;
    public int Lowmultiple;
    public int TurnTime;
    public int NoOfTurn;
    public int GameMode;
    public object? noofdecks;
    public object? pointsvalue;
    public object? round;
    public int NoOfRound;
    public int TotalMatches;
    /// <summary>Epoch ms: end of the entry window.</summary>
    public long contestStart;
    public long GameStartTime;
    public long tournamentEndTime;
    public long joinTime;
    public long endTime;
    /// <summary>Epoch ms: results are out; a league card is shown only before this moment.</summary>
    public long resultTime;
    /// <summary>Winners as a percentage of entries.</summary>
    public int wp;

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>Payload of a contest prize-breakup reply: the contest as the server has it and its prize rows.</summary>
public class PrizeBreakups
{
    public MatchContest contest = new();
    public List<Breakup> breakup = [];
}

/// <summary>Amount texts of the lobby: rupees in the shortest invariant decimal form (12.5, never 12,5).</summary>
public static class Amount
{
    public const string Rupee = "₹";

    public static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Rupees(double value) => Rupee + Text(value);
}
