using Pelmora.Platform.Storage;

namespace ServerLudo;

/// <summary>What the match sessions of every turn game share: the own seat of any game's record, the names of a last round, the keys and reasons they use.</summary>
public static class MatchSession
{
    /// <summary>The preference key of the current round number.</summary>
    public const string RoundKey = "CurrentTournamentRoundNo";

    /// <summary>The reason of the leave that "endGame" tells.</summary>
    public const string GameEndReason = "On Game End";

    /// <summary>The user id, lower-cased, equals the stored "UserID", lower-cased (the own player of any game's record).</summary>
    public static bool IsOwnUserId(string? userId)
    {
        var stored = PlayerPrefs.GetString(StringConstants.Pp_UserID);
        return userId is { } id && stored.Length > 0 && string.Equals(id.ToLowerInvariant(), stored.ToLowerInvariant(), StringComparison.Ordinal);
    }

    /// <summary>"A , B &amp; C": a comma between names, an ampersand before the last.</summary>
    public static string JoinNames(IReadOnlyList<string> names)
    {
        var text = new System.Text.StringBuilder();
        for (var i = 0; i < names.Count; i++)
        {
            text.Append(names[i]);
            if (i < names.Count - 2) text.Append(" , ");
            else if (i == names.Count - 2) text.Append(" & ");
        }
        return text.ToString();
    }
}
