/// <summary>
/// Reply records of the account service. Every reply is a root {rs, res, rc, msgkey, ukey}; members typed
/// <c>object</c> may hold text or a number and are read through their text form (<see cref="Pelmora.Client.Realtime.JsonAny"/>).
/// </summary>
public partial class ResponseClass
{
    /// <summary>The envelope every account-service reply shares; <c>rc</c> holds the entries of list replies.</summary>
    public class Envelope<TRes, TRc>
    {
        public int rs;
        /// <summary>
        /// Null until a reply fills it, so callers check it before reading a member; the same holds
        /// for the list in rc.
        /// </summary>
        public TRes? res;
        public List<TRc>? rc;
        public string? msgkey;
        public string? ukey;
    }

    /// <summary>An envelope whose <c>rc</c> is a list of any values, not read.</summary>
    public class Envelope<TRes> : Envelope<TRes, object> { }

    public class DeviceInfo
    {
        /// <summary>
        /// The maintenance flag sits at the root, beside res and not inside it, so it can be read
        /// even when res is null. As a plain bool it is false when nothing sets it.
        /// </summary>
        public class Root : Envelope<Res> { public bool maintenancekey; }

        public class Res
        {
            public string? tkn;
            public string? nm;
            public object? mn;
            public string? token_type;
            public string? refresh_token;
            public string? id;
            public int welcomeBonus;
        }
    }

    public class GetUser
    {
        public class Root : Envelope<Res> { }

        /// <summary>
        /// VerifyOtp.Root uses this same record, so a member changed here changes both replies. The
        /// token members are object here but string in DeviceInfo.Res, so code copied from one to
        /// the other needs the text form.
        /// </summary>
        public class Res
        {
            public object? tkn;
            public object? nm;
            public object? img;
            public object? uk;
            public object? token_type;
            public object? refresh_token;
            public bool isprofileactivated;
            public object? mn;
            public object? id;
        }
    }

    public class VerifyOtp
    {
        public class Root : Envelope<GetUser.Res> { }
    }

    public class VerifyPersonalDetails
    {
        public class Root : Envelope<Res> { }

        public class Res
        {
            public string? id;
            public string? ucode;
            public object? nm;
            public object? img;
            public bool isprofileactivated;
            public int welcomeBonus;
        }
    }

    public class GetUserToken
    {
        public class Root : Envelope<Res> { }

        public class Res
        {
            public object? tkn;
            public object? token_type;
            public object? refresh_token;
        }
    }

    public class RegisteredData
    {
        public class Root : Envelope<Res> { }

        /// <summary>
        /// A null res is different from false here: without the record nothing is known about the
        /// user, so test res first.
        /// </summary>
        public class Res { public bool isNewUser; }
    }

    public class UserBalance
    {
        public class Root : Envelope<Res> { public bool maintenancekey; }

        public class Res { public float balance; }
    }

    public class AppGameSettings
    {
        public class Root : Envelope<Res> { public bool maintenancekey; }

        public class Res
        {
            /// <summary>
            /// The four values from here on and the player total are text, so they need parsing
            /// before they are compared or added up; comparing them as strings would put "10"
            /// before "9".
            /// </summary>
            public string? aavmn;
            public string? aavmx;
            public string? iavmn;
            public string? iavmx;
            public string? totalOnlinePlayer;
            public List<AppGameSetting>? appGameSettings;
        }

        /// <summary>One game tile.</summary>
        public class AppGameSetting
        {
            public int i;
            public int appgametypeid;
            public string? gametypename;
            public int appgamestatusid;
            public string? appgamestatus;
            public string? img;
            public string? timesPlayed;
            public string? totalPlaying;
            public int sortOrder;
            /// <summary>
            /// False unless set, so an entry without this member reads as not enabled.
            /// </summary>
            public bool isEnable;
        }
    }

    public class UserDashboardInfo
    {
        public class Root : Envelope<Res> { }

        public class Res { public List<Ud>? ud; }

        /// <summary>A reward counter: id 1 the watch-video reward, 2 the lucky spin.</summary>
        public class Ud
        {
            public int id;
            public int totalCount;
            public int timeForNext;
        }
    }

    public class GameHistory
    {
        /// <summary>
        /// Both type arguments are given, so the entries of rc are typed records here instead of
        /// plain objects. Res repeats the members of Rc for a single record, with image loosened to
        /// object.
        /// </summary>
        public class Root : Envelope<Res, Rc> { }

        public class Rc
        {
            public int gameTypeId;
            public int totalMatchPlayed;
            public float totalCoinWins;
            public string? image;
        }

        public class Res
        {
            public int gameTypeId;
            public int totalMatchPlayed;
            public float totalCoinWins;
            public object? image;
        }
    }

    public class TopMembers
    {
        public class Root : Envelope<Res, Rc> { }

        public class Rc
        {
            public int rank;
            public string? name;
            public string? profile_pic;
            public float earnedCoins;
        }

        /// <summary>
        /// Has the members of Rc, but earnedCoins is object here and float there, so the two cannot
        /// share reading code without a conversion.
        /// </summary>
        public class Res
        {
            public int rank;
            public string? name;
            public string? profile_pic;
            public object? earnedCoins;
        }
    }

    public class UserProfileDetails
    {
        public class Root : Envelope<Res> { }

        public class Res
        {
            public string? id;
            public object? img;
            public string? nm;
            public object? mn;
            public object? em;
            public object? age;
            /// <summary>
            /// A text member of the profile, one level below the envelope's own rc, which is a
            /// list; root.rc and root.res.rc are different things.
            /// </summary>
            public string? rc;
            public string? prc;
            public object? genid;
            public object? gen;
            public bool isEmailVerified;
        }
    }

    public class UpdateImage
    {
        public class Root : Envelope<Res> { }

        /// <summary>
        /// Typed as string, while the img of GetUser.Res and UserProfileDetails.Res is object.
        /// </summary>
        public class Res { public string? img; }
    }
}

/// <summary>The wallet service's balance reply (read by the lobbies): playable = networkEarned + deoposited + winning.</summary>
public class Balance
{
    /// <summary>
    /// Starts as a zeroed record, so both totals below read 0 before a reply is stored; they still
    /// test for null because the field can be set to it.
    /// </summary>
    public WalletBalance_RMG res = new();

    /// <summary>
    /// With networkEarned 10, deoposited 25.5 and winning 4.5 this gives 40. The record's balance
    /// and bonus fields take no part in the sum, and a null res gives 0.
    /// </summary>
    public double Playable => res is null ? 0 : res.networkEarned + res.deoposited + res.winning;

    public double Bonus => res?.bonus ?? 0;
}

/// <summary>
/// Amounts are double and start at 0, so one left unset adds nothing to Playable. UserBalance.Res
/// holds its balance as float, so copying a value from here to there can lose digits.
/// </summary>
public class WalletBalance_RMG
{
    public double balance;
    public double networkEarned;
    public double winning;
    public double deoposited;
    public int gatewayId;
    public double mwa;
    public double fwa;
    public double bonus;
    public double totalEarning;
    public double totalWining;
    public double totalReffral;
    public double totalTDS;
}

/// <summary>The real-money profile; <c>Id</c> and <c>id</c> are distinct members (the user id is <c>id</c>).</summary>
public class PlayerInfo
{
    /// <summary>
    /// The text members start empty instead of null, unlike those of UserProfileDetails.Res, so
    /// test for an empty string to find a value that was not supplied.
    /// </summary>
    public string nm = "";
    public string mn = "";
    public string em = "";
    public string rc = "";
    public string pnm = "";
    public string pmn = "";
    public bool isEmailVerfied;
    public int profileAvtarId;
    public float ftb;
    /// <summary>
    /// Differs from the next member only by case, so any lookup by name that ignores case could mix
    /// the two up.
    /// </summary>
    public string Id = "";
    public string id = "";
}
