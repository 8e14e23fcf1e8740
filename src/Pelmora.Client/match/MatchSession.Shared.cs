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

    /// <summary>
    /// Status 400 on a match push: this client's state is behind the server's, so the state is asked for
    /// (<paramref name="gameSync"/>) instead of taking the push. True when it was.
    /// </summary>
    public static bool AskedForState(int statusCode, Action gameSync)
    {
        if (statusCode != 400) return false;
        gameSync();
        return true;
    }

    /// <summary>A seat that won or lost: the match is over for it.</summary>
    public static bool IsOver(PlayerState seat) => seat is PlayerState.WON or PlayerState.LOST;

    /// <summary>A seat that left the match or was taken out of it.</summary>
    public static bool HasLeft(PlayerState seat) => seat is PlayerState.EXIT or PlayerState.AUTOEXIT;

    /// <summary>The first own seat of <paramref name="state"/> that is out of the match (over or left); null while every own seat plays on.</summary>
    public static TPlayer? FirstOwnOut<TPlayer>(IMatchRecord<TPlayer>? state, Func<TPlayer, bool> isSelf) where TPlayer : class, IMatchPlayer =>
        state?.players?.FirstOrDefault(p => isSelf(p) && (IsOver(p.Seat) || HasLeft(p.Seat)));

    /// <summary>
    /// The status check of every game on its latest state: the room is confirmed, then the first own seat out
    /// of the match decides: a won or lost seat is the game over, a left one the time-out.
    /// </summary>
    public static void CheckOwnOutcome<TPlayer>(IMatchRecord<TPlayer>? state, Func<TPlayer, bool> isSelf, Action confirmRoom, Action gameOver, Action leftMatch)
        where TPlayer : class, IMatchPlayer
    {
        confirmRoom();
        if (FirstOwnOut(state, isSelf) is not { } own) return;
        if (IsOver(own.Seat)) gameOver();
        else leftMatch();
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
