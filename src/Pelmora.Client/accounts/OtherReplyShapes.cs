// Records of the account and contest services that no operation of this client sends or reads; they are
// declared so that replies and stored texts holding them decode. Plain fields, members in the wire order.

public class ContestData
{
    public int totaljoinedContest;
    /// <summary>
    /// The lists and nested records start as null and stay null when nothing fills them, so a
    /// reader must check each level before going on. A count that was left out reads as 0, the same
    /// as a real zero.
    /// </summary>
    public List<JoinedContest>? joined_contest;
    public Categorisation? categorisation;
    public List<Match_Contest>? match_contest;
}

public class JoinedContest
{
    public int contest_id;
    public int tc;
}

public class Categorisation
{
    /// <summary>
    /// A wrapper around one list: a contest id is reached through categorisation, cz, contestIds
    /// and then cid.
    /// </summary>
    public List<CZ>? cz;
}

public class CZ
{
    public int catid;
    public string? cn;
    public string? cm;
    public bool isprac;
    public int tc;
    public List<ContestId>? contestIds;
}

public class ContestId
{
    public int cid;
    public string? team;
}

public class Match_Contest
{
    public int GameID;
    public int cid;
    public string? cn;
    public int fw;
    /// <summary>
    /// The fractional numbers here are float, about seven significant digits, while RcGMJC uses
    /// double: 16777217 held in a float becomes 16777216.
    /// </summary>
    public float wa;
    public bool ba;
    public int tt;
    public string? cic;
    public bool mea;
    public int mate;
    public string? contest_msg;
    public int total_joined;
    public string? cc;
    public int total_winners;
    public int mp;
    public float ja;
    public int catid;
    public bool isConfirm;
    public bool isPrivate;
    /// <summary>
    /// The start, end and current times are kept as text, so this record checks no format or time
    /// zone; whoever reads them has to parse them.
    /// </summary>
    public string? timestamp_start;
    public string? contestStart;
    public string? contestEnd;
    public string? currentDate;
    public int quid;
    public string? userImgs;
    public string? imgData;
    public float mba;
    public float jf;
    public bool isDuplicateAllowed;
    public float duration;
    public int gameStartInSeconds;
    public bool isStart;
}

public class RcGMJC
{
    public int contestId;
    public int gameTypeId;
    public string? contestName;
    public double joinedFee;
    public double pricePool;
    public string? contestDate;
    public string? contestTime;
    public int playerJoined;
    public double winningPrice;
    public string? status;
}

/// <summary>
/// Has the members of RcGMJC except pricePool, but the name, date, time and status are object
/// instead of string. They can hold a value of another type, so test the type before using one as
/// text.
/// </summary>
public class ResGMJC
{
    public int contestId;
    public int gameTypeId;
    public object? contestName;
    public double joinedFee;
    public object? contestDate;
    public object? contestTime;
    public int playerJoined;
    public double winningPrice;
    public object? status;
}

public class AppVersion
{
    public string? aavmn;
    public string? aavmx;
    public string? aauu;
    public string? iavmn;
    public string? iavmx;
    public string? iauu;
    public int rs;
    /// <summary>
    /// This is the Version class declared below, not System.Version: a type in the global namespace
    /// wins over one brought in by a using directive.
    /// </summary>
    public Version? res;
    public List<object>? rc;
    public string? sts;
    public object? sc;
    public object? pbd;
    public object? rfc;
    public string? msgkey;
    public object? responseExec;
}

public class Version
{
    public string? updatedPoints;
}

public class Network
{
    public NetworkLevel? res;
}

/// <summary>
/// Here the rows sit one level deeper, under res and then levels, whereas Referral and Joining hold
/// theirs directly in rc.
/// </summary>
public class NetworkLevel
{
    public List<MyNetwork>? levels;
}

public class MyNetwork
{
    public int levelNo;
    public int totalUsers;
    public int yesterdayplayed;
    public double totalEarnings;
    public bool canOpen;
}

public class Referral
{
    public List<MyReferrals>? rc;
}

public class MyReferrals
{
    public int level;
    public int totalUsers;
    public int activeUser;
    public int activeGameUser;
    public double expectedEarnings;
    public double expectedGameEarnings;
    public bool canOpen;
    public bool isReal;
}

public class Joining
{
    public List<MyJoining>? rc;
}

/// <summary>
/// Shares level, totalUsers, expectedEarnings, canOpen and isReal with MyReferrals but has no
/// common base type, so a change to one does not reach the other.
/// </summary>
public class MyJoining
{
    public int level;
    public int totalUsers;
    public int todayJoin;
    public double expectedEarnings;
    public bool showEarning;
    public bool canOpen;
    public bool isReal;
}

/// <summary>
/// Begins like AppVersion but has no iavmx, and its res holds the hero list, so the two types are
/// not interchangeable.
/// </summary>
public class GetMyHerosApiResponse
{
    public string? aavmn;
    public string? aavmx;
    public string? aauu;
    public string? iavmn;
    public string? iauu;
    public int rs;
    public GetMyHerosApiResponseHeroData? res;
}

public class GetMyHerosApiResponseHeroData
{
    public List<HeroData>? heroList;
}

public class HeroData
{
    public string? userid;
    public string? name;
    public string? image;
    public double amount;
    public int rank;
    public int profileAvtarId;
}
