using System.Globalization;
using System.Text.Json;
using Pelmora.Platform.Json;
using Pelmora.Platform.Net;
using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>
/// What the contest listing shares with the games and sockets below it: its scene's name, the stored joined
/// contest and how a listing reply is read (the Rummy lobby reads the same envelope).
/// </summary>
public static class ListingContract
{
    public const string SceneName = "ContestListing";
    public const string JoinedContestKey = "joinedcontest";
    public const string NothingJoined = "{\"Status\":-1000}";

    /// <summary>The stored joined contest; a missing or unreadable record reads as nothing joined.</summary>
    public static MatchContest ReadJoinedContest()
    {
        var text = PlayerPrefs.GetString(JoinedContestKey, NothingJoined);
        try
        {
            return Json.ReadPlainFields<MatchContest>(text) ?? new MatchContest { Status = -1000 };
        }
        catch (JsonException e)
        {
            Utility.myLogWarning("joinedcontest cannot be read: " + e.Message);
            return new MatchContest { Status = -1000 };
        }
    }

    /// <summary>
    /// The laid-out reply, or null with the reason: a transport failure, a body that is no listing envelope,
    /// a status other than 200 or an envelope without data (an error reply has nothing to lay out).
    /// </summary>
    public static SubContest<Listing>? ReadListing(WebRequest request, out string? problem)
    {
        problem = null;
        if (!request.Success)
        {
            problem = request.Error ?? request.Result.ToString();
            return null;
        }
        SubContest<Listing>? reply;
        try { reply = Json.ReadPlainFields<SubContest<Listing>>(request.Text); }
        catch (JsonException e) { problem = "the listing reply cannot be read: " + e.Message; return null; }
        if (reply is null) { problem = "the listing reply is empty"; return null; }
        if (reply.statusCode != 200) { problem = "the listing reply has status " + reply.statusCode.ToString(CultureInfo.InvariantCulture); return null; }
        if (reply.data is null) { problem = "the listing reply has no data"; return null; }
        WarnOfTruncatedLeagueAmounts(request.Text);
        return reply;
    }

    // League amounts are whole rupees; a decimal is read truncated, and said so.
    private static readonly string[] LeagueAmounts = ["fw", "wa", "ja", "jf", "mba"];

    private static void WarnOfTruncatedLeagueAmounts(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (!doc.RootElement.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) return;
            foreach (var list in new[] { "league", "tournamentV2" })
            {
                if (!data.TryGetProperty(list, out var leagues) || leagues.ValueKind != JsonValueKind.Array) continue;
                foreach (var league in leagues.EnumerateArray())
                {
                    if (league.ValueKind != JsonValueKind.Object) continue;
                    foreach (var name in LeagueAmounts)
                        if (league.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && !v.TryGetInt64(out _))
                            Utility.myLogWarning($"League amount {name} {v.GetRawText()} is not a whole number; read as {Math.Truncate(v.GetDouble()).ToString(CultureInfo.InvariantCulture)}");
                }
            }
        }
        catch (JsonException) { }
    }
}
