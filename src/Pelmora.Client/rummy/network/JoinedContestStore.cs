using Pelmora.Platform.Json;
using Pelmora.Platform.Storage;
using ServerLudo;

namespace Rummy;

/// <summary>
/// The one form of the joined Rummy contest: "JoinedContest009" holds the contest's plain-field JSON, and
/// its <c>JoinedContestStart</c> (like the shared record's) is the slot start as local date-time text in
/// the invariant general form, so a device whose language changed between writing and reading (a
/// restart) reads the same start back. The joining socket writes through here and the lobby reads
/// through here.
/// </summary>
public static class JoinedContestStore
{
    public const string Key = SocketCommunication.JoinedContest;

    /// <summary>The stored start text of a local date-time.</summary>
    public static string StartText(DateTimeOffset start) => LocalTimeText.Write(start);

    /// <summary>Reads a stored start text back (false for an empty or unreadable text).</summary>
    public static bool TryReadStart(string? text, out DateTimeOffset start) => LocalTimeText.TryRead(text, out start);

    /// <summary>
    /// Marks <paramref name="contest"/> joined from <paramref name="start"/> in the contest and in
    /// <paramref name="record"/>, makes it the record's joined contest and stores it (saved). Returns the stored text.
    /// </summary>
    public static string Save(MatchContest contest, DateTimeOffset start, GamesAssistant record)
    {
        var text = StartText(start);
        contest.JoinedContestStart = text;
        record.JoinedContestStart = text;
        record.CurrentlyJoinedContest = contest;
        var stored = Json.WritePlainFields(contest);
        PlayerPrefs.SetString(Key, stored);
        PlayerPrefs.Save();
        return stored;
    }

    /// <summary>The stored joined contest; null when none is stored, the stored value says none, or it cannot be read.</summary>
    public static MatchContest? Load()
    {
        var text = PlayerPrefs.GetString(Key, SocketCommunication.NoContest);
        if (string.IsNullOrWhiteSpace(text)) return null;
        MatchContest? contest;
        try
        {
            contest = Json.ReadPlainFields<MatchContest>(text);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            Utility.myLogWarning("the stored joined Rummy contest cannot be read (" + e.Message + "); nothing is joined");
            return null;
        }
        return contest is null || contest.Status == -1000 ? null : contest;
    }

    /// <summary>The start of the stored joined contest, when one is stored with a readable start.</summary>
    public static bool TryLoadStart(out MatchContest? contest, out DateTimeOffset start)
    {
        contest = Load();
        start = default;
        return contest is not null && TryReadStart(contest.JoinedContestStart, out start);
    }

    /// <summary>Nothing is joined any more: the key is deleted (saved).</summary>
    public static void Forget()
    {
        PlayerPrefs.DeleteKey(Key);
        PlayerPrefs.Save();
    }
}
