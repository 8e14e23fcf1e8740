using System.Text.Json.Serialization;
using Pelmora.Client.Realtime;

/// <summary>Reply envelope of the quiz REST requests: 200 success, anything else a failure.</summary>
public class SubContestquiz<T>
{
    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? data { get; set; }

    public object? error { get; set; }

    public int statusCode { get; set; }

    public object? gameId { get; set; }

    public long timestamp { get; set; }

    public string? msgUuid { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

namespace Quiz
{
    /// <summary>Payload of the contest list.</summary>
    public class Listing
    {
        public List<MatchContest>? megaContestList { get; set; }
        public MatchContest? contest { get; set; }
        public List<MatchContest>? freeContestList { get; set; }
        public MatchContest? match_contest { get; set; }
        public List<ContestDetailPrizeBreakup>? breakup { get; set; }
        public string? socket_url { get; set; }
        public string? bannerRedirectUrl { get; set; }
        public bool isUiBlocked { get; set; }
    }

    /// <summary>One row of a quiz prize breakup.</summary>
    public class ContestDetailPrizeBreakup
    {
        public int StartRank { get; set; }
        public int EndRank { get; set; }
        public int Prize { get; set; }
        public int TotalPrize { get; set; }
    }

    /// <summary>
    /// One quiz contest: of the lobby replies, of the stored joined contest ("joinedcontest") and of the shared
    /// game record. The members typed any JSON value or optional are neither read from the replies nor written
    /// into the stored copy.
    /// </summary>
    public class MatchContest
    {
        public string? ContestFilterName { get; set; }
        public string? templateid { get; set; }
        public float pointsvalue { get; set; }
        public long maxpoints { get; set; }
        public float bonuspercent { get; set; }
        public float discountpercent { get; set; }
        public int noofdecks { get; set; }
        public int noofplayers { get; set; }
        public int round { get; set; }
        public float commisionpercent { get; set; }
        public string? IntroGif_url { get; set; }
        public string? CImg { get; set; }
        public string? JoinedContestStart { get; set; }
        public string? JoinedContestStartQuiz { get; set; }
        public int Status { get; set; }
        public int GameID { get; set; }
        public string? cid { get; set; }
        public string? cn { get; set; }
        public string? fw { get; set; }
        public double wa { get; set; }
        public double wp { get; set; }
        public bool ba { get; set; }
        public int tt { get; set; }
        [JsonIgnore] public object? cic { get; set; }
        public string? contest_msg { get; set; }
        public int total_joined { get; set; }
        public int MaxUsers { get; set; }
        public int cc { get; set; }
        public int total_winners { get; set; }
        public int mp { get; set; }
        public double ja { get; set; }
        public string? catid { get; set; }
        public bool isPrivate { get; set; }
        public int mate { get; set; }
        public double mba { get; set; }
        public bool mea { get; set; }
        [JsonIgnore] public object? timestamp_start { get; set; }
        public double jf { get; set; }
        public bool IsConfirm { get; set; }
        public bool isactive { get; set; }
        [JsonIgnore] public bool? IsContestFill { get; set; }
        [JsonIgnore] public int? SortOrder { get; set; }
        public bool IsDuplicateAllowed { get; set; }
        [JsonIgnore] public DateTime? contestStart { get; set; }
        [JsonIgnore] public DateTime? contestEnd { get; set; }
        public int Duration { get; set; }
        public int GameStartInSeconds { get; set; }
        public bool IsStart { get; set; }
        public long timeSlot { get; set; }
        public long StartTime { get; set; }
        public long timestamp_end { get; set; }
        public long resultTime { get; set; }
        public long WaitingTime { get; set; }
        public long DelayTime { get; set; }
        public string? JoinedContestFutureStartTime { get; set; }
        public int NoOfTurn { get; set; }

        /// <summary>1 for a record made on the device; a reply's value otherwise.</summary>
        public int GameMode { get; set; } = 1;

        /// <summary>The marker stored as "joinedcontest" when no quiz contest is joined.</summary>
        public const int NotJoined = -1000;

        public float price => GameMode == 1 ? pointsvalue * maxpoints : (float)ja;

        public float orignalPrice => pointsvalue;

        public override string ToString() => EnvelopeText.Of(this);
    }
}
