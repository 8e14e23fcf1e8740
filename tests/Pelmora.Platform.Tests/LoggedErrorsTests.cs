/*
 * Checks which error lines LoggedErrors charges to a test by running small bodies as nested tests
 * and inspecting the failure message each one ends with. The cases cover scopes that match, miss
 * or stay empty, then lines logged from other threads and from engine frames.
 */
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;
using Xunit.Sdk;

namespace Pelmora.Platform.Tests;

/// <summary>The rule itself, each case run as a test of its own inside a task so that it has its own flow.</summary>
[Collection("Engine")]
public sealed class LoggedErrorsTests
{
    /// <summary>
    /// BeginTest sets its record inside the task's own execution context, so the record of the
    /// surrounding test stays in place. The result is null when the nested test passes.
    /// </summary>
    private static Task<string?> RunAsTest(Action body) => Task.Run(() =>
    {
        LoggedErrors.BeginTest();
        body();
        try { LoggedErrors.EndTest(); return null; }
        catch (XunitException e) { return e.Message; }
    });

    [Fact]
    public async Task An_error_fails_the_test_that_logged_it_unless_a_scope_expects_it()
    {
        var unexpected = await RunAsTest(() => EngineLog.Error("disk full"));
        Assert.Contains("1 unexpected error line(s)", unexpected);
        Assert.Contains("disk full", unexpected);

        Assert.Null(await RunAsTest(() => { using (LoggedErrors.Expect("disk")) EngineLog.Error("disk full"); }));
        // Warnings never count.
        Assert.Null(await RunAsTest(() => EngineLog.Warning("disk nearly full")));
        // An expected fragment allows only the lines that contain it, and only while its scope is open.
        var other = await RunAsTest(() =>
        {
            // Two lines end up unexpected: "socket closed" lacks the fragment, and "disk full
            // again" has it but comes after the scope closed.
            using (LoggedErrors.Expect("disk")) { EngineLog.Error("disk full"); EngineLog.Error("socket closed"); }
            EngineLog.Error("disk full again");
        });
        Assert.Contains("2 unexpected error line(s)", other);
        // The added newline lets the last line match too, and requiring it keeps "disk full again"
        // from counting as "disk full".
        Assert.DoesNotContain("  disk full\n", other + "\n");
    }

    [Fact]
    public async Task A_scope_whose_error_never_came_fails_the_test()
    {
        var message = await RunAsTest(() => { using (LoggedErrors.Expect("cannot open")) { } });
        Assert.Equal("Expected an error line containing \"cannot open\"; none was logged.", message);
    }

    [Fact]
    public async Task Lines_from_threads_and_frames_the_test_started_count_and_leftovers_of_an_earlier_test_do_not()
    {
        using var release = new ManualResetEventSlim();
        Thread? leftover = null;
        var first = await RunAsTest(() =>
        {
            // The thread inherits the first test's record when started, and that record has ended
            // by the time release is set.
            leftover = new Thread(() => { release.Wait(TimeSpan.FromSeconds(5)); EngineLog.Error("late line"); });
            leftover.Start();
            var worker = new Thread(() => EngineLog.Error("worker line"));
            worker.Start();
            worker.Join();
        });
        Assert.Contains("worker line", first);
        Assert.DoesNotContain("late line", first);

        var second = await RunAsTest(() =>
        {
            release.Set();
            // Joining here makes the late line arrive while the second test is still open;
            // otherwise its absence would prove nothing.
            leftover!.Join();
            var engine = new Engine(new ManualClock());
            engine.MainThread.Post(() => throw new InvalidOperationException("broken action"));
            engine.Tick();
        });
        Assert.Contains("main-thread action: System.InvalidOperationException: broken action", second);
        Assert.DoesNotContain("late line", second);
    }
}
