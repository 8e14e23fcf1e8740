/*
 * Tests how JoinedContestStore keeps a contest and its start time in PlayerPrefs, and what
 * EventWrapper prints. Save writes the stored value and also fills the record passed in; Load and
 * TryLoadStart read the stored value back without that record. The stored text must therefore not
 * depend on the current culture, and a value that can't be used must read as no contest instead of
 * throwing.
 */
using System.Globalization;
using Pelmora.Platform.Storage;
using Rummy;
using ServerLudo;

namespace Pelmora.Client.Tests.Rummy.Joining;

/// <summary>The one stored form of the joined Rummy contest, and the resume record's log text.</summary>
[Collection("Engine")]
public sealed class JoinedContestStoreTests : SteppedEngineTest
{
    /// <summary>
    /// The paired cultures write dates differently, and ar-SA even defaults to another calendar, so
    /// a start formatted by the current culture would fail to read back or come back changed.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "en-US")]
    [InlineData("en-US", "ar-SA")]
    [InlineData("fr-FR", "ja-JP")]
    public void A_start_written_in_one_language_reads_back_the_same_in_another(string writing, string reading)
    {
        var was = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(writing);
            var record = new GamesAssistant();
            var start = DeviceClock.Current.ToLocal(new DateTimeOffset(2026, 3, 5, 21, 7, 9, TimeSpan.Zero));
            // timeSlot is the same instant as start, in Unix milliseconds.
            var contest = new MatchContest { templateid = "rp-2", timeSlot = 1772744829000, GameMode = 2 };
            JoinedContestStore.Save(contest, start, record);
            Assert.Same(contest, record.CurrentlyJoinedContest);
            Assert.Equal(record.JoinedContestStart, contest.JoinedContestStart);

            CultureInfo.CurrentCulture = new CultureInfo(reading);
            Assert.True(JoinedContestStore.TryLoadStart(out var stored, out var read));
            Assert.Equal("rp-2", stored!.templateid);
            Assert.Equal(1772744829000, stored.timeSlot);
            Assert.Equal(2, stored.GameMode);
            Assert.Equal(start, read);
        }
        finally
        {
            // Restored even when an assertion fails, so the culture does not leak into later
            // tests.
            CultureInfo.CurrentCulture = was;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"Status\":-1000}")]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void Nothing_stored_none_or_an_unreadable_value_reads_as_nothing_joined(string? stored)
    {
        // Null stands for a missing key, which also clears a value left by an earlier test.
        if (stored is null) PlayerPrefs.DeleteKey(JoinedContestStore.Key);
        else PlayerPrefs.SetString(JoinedContestStore.Key, stored);
        Assert.Null(JoinedContestStore.Load());
        Assert.False(JoinedContestStore.TryLoadStart(out _, out _));
    }

    [Fact]
    public void The_resume_record_logs_everything_but_its_token()
    {
        var wrapper = new EventWrapper { jwt = "Bearer secret-session", eventName = "presence", contestId = "rp-2", timeSlot = 5, gameId = 4, gameMode = 1 };
        var text = wrapper.ToString();
        // Searches for the token without its "Bearer" prefix, so it is found with or without it.
        Assert.DoesNotContain("secret-session", text, StringComparison.Ordinal);
        Assert.Contains("\"contestId\":\"rp-2\"", text, StringComparison.Ordinal);
    }
}
