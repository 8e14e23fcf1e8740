using System.Text.Json.Serialization;
using Pelmora.Client.Realtime;

namespace ServerLudo;

/// <summary>The league round record of a multi-round contest.</summary>
public class TournamentGameData
{
    /// <summary>Board id of the player's next-round match; absent while none is assigned.</summary>
    public string? gameId { get; set; }

    public string? contestId { get; set; }

    public long nextRoundTime { get; set; }

    public int currentRound { get; set; }

    public int noOfRounds { get; set; }

    /// <summary>Milliseconds until the next round starts.</summary>
    public long nextRoundStartIn { get; set; }
}

/// <summary>Reply of "getOngoingMatch" (no envelope).</summary>
public class OngoingMatches
{
    [JsonConverter(typeof(PayloadConverterFactory))]
    public List<OngoingMatchesData>? data { get; set; }

    public override string ToString() => EnvelopeText.Of(this);
}

/// <summary>One match of the round.</summary>
public class OngoingMatchesData
{
    public string? gameId { get; set; }

    public GameState state { get; set; }

    public List<OngoingPlayerData>? player { get; set; }
}

public class OngoingPlayerData
{
    public string? name { get; set; }

    public int score { get; set; }

    public PlayerState state { get; set; }
}
