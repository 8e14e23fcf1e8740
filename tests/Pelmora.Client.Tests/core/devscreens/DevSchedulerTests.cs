/*
 * Checks the tick scheduler by calling its Step directly and moving a manual clock, without
 * running engine frames. An added call is only pending until the next Step takes it into the list,
 * and a later Step runs it once its time is up. The tests therefore add, step, advance the clock
 * and step again.
 */
using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Startup;
using Pelmora.Platform.Timing;

namespace Pelmora.Client.Tests.Core.DevScreens;

[Collection("Engine")]
public sealed class DevSchedulerTests
{
    private readonly HeadlessHost host = new();

    // The scheduler reads the wall time of its engine's clock, so the test seeks it there.
    [SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Read as the clock field it stands for, as the tests beside it name theirs.")]
    private ManualClock clock => host.Clock;

    private CentralTickBasedCalling Scheduler()
    {
        // A fixed start makes the wall time depend only on the test's own Advance calls.
        clock.LocalStart = new DateTime(2026, 12, 27, 12, 0, 0, DateTimeKind.Local);
        return new GameObject("Ticks").AddComponent<CentralTickBasedCalling>();
    }

    [Fact]
    public void Calls_run_once_after_their_whole_seconds_and_are_removed()
    {
        var s = Scheduler();
        var ran = new List<string>();
        // The fraction is dropped: 2.9 counts as 2 seconds, so the call is due after the 2.5 s
        // advance below.
        s.AddCallBack(2.9, () => ran.Add("a"), "a");
        s.AddCallBack(5, () => ran.Add("b"), "b");
        // The name "a" is already taken, so this call is discarded and the count below is 2.
        s.AddCallBack(1, () => ran.Add("dup"), "a");
        Assert.Equal(0, s.CallBackCount);

        s.Step();
        Assert.Equal(2, s.CallBackCount);
        clock.Advance(2.5);
        s.Step();
        Assert.Equal(["a"], ran);
        clock.Advance(10);
        s.Step();
        s.Step();
        Assert.Equal(["a", "b"], ran);
        Assert.Equal(0, s.CallBackCount);
        Assert.Equal((clock.LocalNow - new DateTime(2001, 1, 1)).Ticks, s.elapsedTicks);
    }

    [Fact]
    public void Removal_is_applied_before_due_calls_and_recursive_calls_repeat()
    {
        var s = Scheduler();
        var count = 0;
        s.AddCallBack(0, () => count++, "gone");
        s.Step();
        // The removal and the due time meet in the same Step, and the removal wins.
        s.RemoveCallBack("gone");
        clock.Advance(1);
        s.Step();
        Assert.Equal(0, count);

        s.AddCallBack(0, () => count++, "loop");
        s.Step();
        // The flag can only be set after a Step, since the entry is not in AllCalls before that.
        s.AllCalls[0].IsRecursive = true;
        clock.Advance(1);
        s.Step();
        // The clock has not moved since the last Step, yet a recursive call of 0 seconds is due
        // again, which makes the count 2.
        s.Step();
        Assert.Equal(2, count);
        Assert.Equal(1, s.CallBackCount);
    }

    [Fact]
    public void Unnamed_call_ending_after_game_start_is_ignored()
    {
        var s = Scheduler();
        s.AddCallBack(10, null, CentralTickBasedCalling.GameStart);
        s.Step();
        Assert.True(s.ContainsStartGame);
        // Ends at 11 s, after the game start at 10 s, so it is dropped; the one of 3 s ends
        // earlier and is kept as the second entry.
        s.AddCallBack(11, null, "");
        s.AddCallBack(3, null, "");
        s.Step();
        Assert.Equal(2, s.CallBackCount);
        Assert.Equal(3, s.AllCalls[1].Duration);
    }
}
