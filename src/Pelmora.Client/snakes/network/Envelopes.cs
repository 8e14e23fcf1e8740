using System.Text.Json.Serialization;
using Pelmora.Client.Realtime;

namespace NewSnakeAndLadder;

/// <summary>
/// Envelope of the Snake and Ladder game server. A payload of the wrong shape reads as absent, so the
/// status code and error text still reach the handler.
/// </summary>
public class ResponseBase<T>
{
    /// <summary>Error text for the player; the heading of the panels of status 8 and 9.</summary>
    public string? error { get; set; }

    public string? msgUuid { get; set; }

    public int msgId { get; set; }

    /// <summary>200 success; 7, 8, 9 and 400 as each message's handler says.</summary>
    public int statusCode { get; set; }

    [JsonConverter(typeof(PayloadConverterFactory))]
    public T? data { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>The match state envelope: every push with a payload and every acknowledgement the client handles.</summary>
public class GameSyncResponseData : ResponseBase<GameSyncData>, ServerLudo.IMatchEnvelope<GameSyncData>
{
}

/// <summary>One ongoing match of a league round (no message is read into it).</summary>
public class OngoingMatcheSingle : ResponseBase<OngoingMatchesData>
{
}

/// <summary>A league round record (no message is read into it).</summary>
public class TournamentSyncData : ResponseBase<TournamentGameData>
{
}

/// <summary>Envelope with a list payload (no message is read into it).</summary>
public class ResponseBaseTournament<T>
{
    public string? error { get; set; }

    public string? msgUuid { get; set; }

    public int msgId { get; set; }

    public int statusCode { get; set; }

    [JsonConverter(typeof(PayloadConverterFactory))]
    public List<T>? data { get; set; }
}

/// <summary>
/// Envelope of the Snake and Ladder joining server: the joining server's one envelope (status 200 success,
/// 7 not ready, 8 maintenance, 400 failure).
/// </summary>
public class SubContest<T> : ServerLudo.SubContest<T>;
