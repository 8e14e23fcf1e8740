/*
 * Adds a FloatIngCheck component to a scene, steps the clock and compares the log lines it writes,
 * including one that depends on whether the joined contest has an empty cid.
 */
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using ServerLudo;

namespace Pelmora.Client.Tests.Contests;

[Collection("Engine")]
public sealed class FloatIngCheckTests
{
    [Theory]
    [InlineData("", "True")]
    [InlineData("c1", "False")]
    public void The_check_logs_its_numbers_whether_a_contest_is_joined_and_kill_a_second_later(string cid, string empty)
    {
        using var bed = new ListingBed(1);
        var lines = new List<string>();
        void Sink(LogLevel level, string line) { lock (lines) lines.Add(line); }
        // Added after the bed is built, so lines logged during its construction stay out of the
        // exact comparison below.
        EngineLog.AddSink(Sink);
        try
        {
            GamesAssistant.Asset.CurrentlyJoinedContest = new MatchContest { cid = cid };
            new GameObject("Check").AddComponent<FloatIngCheck>();
            bed.Host.Step();
            // The whole list is compared, so order counts and one extra log line would fail the
            // test; the sequence has no 7.
            Assert.Equal(["0", "1", "2", "3", "4", "5", "6", "8", "9", empty], lines);
            bed.Host.StepSeconds(0.9);
            Assert.DoesNotContain("kill", lines);
            bed.Host.StepSeconds(0.2);
            Assert.Equal("kill", lines[^1]);
        }
        finally { EngineLog.RemoveSink(Sink); }
    }
}
