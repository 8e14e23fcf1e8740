/*
 * Holds invocations, routines, awaited delays and repeating timers to two common rules: work armed
 * in a frame first runs in the next one, and work whose owner is destroyed is dropped unrun. Each
 * test runs once per entry of Kinds, and Arm turns the entry into a real schedule on an Owner.
 * Arming and destroying both happen inside Owner's Update, so they fall in the middle of a frame.
 */
using System.Collections;
using Pelmora.Platform.Hosting;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

namespace Pelmora.Platform.Tests.Timing;

/// <summary>Every kind of work run later (invocation, routine wait, awaited delay, repeating timer) keeps the same rules.</summary>
[Collection("Engine")]
public sealed class ScheduledWorkTests
{
    private sealed class Owner : Component
    {
        public readonly List<string> Log = [];
        public Action<Owner>? OnNextUpdate;

        /// <summary>
        /// The field is emptied before the action runs, so each action runs once and may itself set
        /// the next one.
        /// </summary>
        protected internal override void Update()
        {
            var once = OnNextUpdate;
            OnNextUpdate = null;
            once?.Invoke(this);
        }

        private void Invoked() => Log.Add($"ran@{Time.frameCount}");

        public IEnumerator Routine()
        {
            yield return null;
            Log.Add($"ran@{Time.frameCount}");
        }

        public async Task Awaiting()
        {
            await Delay.Ms(this, 0);
            Log.Add($"ran@{Time.frameCount}");
        }
    }

    /// <summary>
    /// Each name in Kinds needs its case here, since an unmatched one arms nothing.
    /// </summary>
    private static void Arm(string kind, Owner o)
    {
        switch (kind)
        {
            case "invocation": o.Invoke("Invoked", 0f); break;
            case "routine": o.StartCoroutine(o.Routine()); break;
            case "delay": _ = o.Awaiting(); break;
            // The period is far below a frame, so the timer is due in each frame after the one
            // that armed it.
            case "timer": Timers.Register(o, 0.001, () => o.Log.Add($"ran@{Time.frameCount}")); break;
        }
    }

    public static TheoryData<string> Kinds => new() { "invocation", "routine", "delay", "timer" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Work_armed_in_a_frame_runs_from_the_next_frame_on(string kind)
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Owner>(c => c.OnNextUpdate = x => Arm(kind, x));
        host.Step();
        Assert.Empty(o.Log);
        host.Step();
        Assert.Equal(["ran@2"], o.Log);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Work_whose_owner_is_going_is_dropped_unrun(string kind)
    {
        var host = new HeadlessHost();
        var o = new GameObject("o").AddComponent<Owner>(c => c.OnNextUpdate = x => Arm(kind, x));
        host.Step();
        // Due in frame 2, whose Update destroys the owner's object before the work's turn comes.
        o.OnNextUpdate = x => EngineObject.Destroy(x.GameObject);
        host.StepFrames(3);
        Assert.Empty(o.Log);
        Assert.False(host.Engine.Invocations.IsInvoking(o));
        // Counts cannot be negative, so a sum of zero means that each of the three lists is empty.
        Assert.Equal(0, host.Engine.Routines.Count + host.Engine.Delays.Count + host.Engine.Timers.Count);
    }
}
