/*
 * Plays a timeline of tweens and callbacks as if it were one tween. The building methods fill two
 * lists of start times and keep length and Duration in step; members can be added only before the
 * start. Goto in the base class then calls Apply, which turns loop time into a timeline position,
 * moves members to their own local time and fires the callbacks passed. Between loops Goto calls
 * RewindMembers, except for Yoyo, and killing the sequence kills its members through KillMembers.
 */
using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to the last one,
/// inserted at a time, with intervals. Members are driven by the sequence, never on their own.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(double at, Tween tween)> members = [];
    private readonly List<(double at, Action callback)> callbacks = [];
    private double lastAppendStart;
    private double length;
    /// <summary>
    /// Timeline position of the previous Apply; -1 lets a callback placed at 0 fire, as it must lie
    /// after this value.
    /// </summary>
    private double lastLocal = -1;

    /// <summary>
    /// The base default, OutQuad, would bend the whole timeline, so a sequence begins as linear.
    /// </summary>
    internal Sequence() => Ease = Ease.Linear;

    public Sequence Append(Tween tween) => Insert((float)length, tween);

    public Sequence Prepend(Tween tween)
    {
        // Everything already placed moves later by the new member's span: prepending a 2-second
        // tween moves a member at 0 to 2.
        var shift = MemberSpan(tween);
        for (var i = 0; i < members.Count; i++) members[i] = (members[i].at + shift, members[i].tween);
        for (var i = 0; i < callbacks.Count; i++) callbacks[i] = (callbacks[i].at + shift, callbacks[i].callback);
        length += shift;
        lastAppendStart = 0;
        return Insert(0, tween, extendOnly: true);
    }

    /// <summary>Starts with the last member added (appended, prepended or inserted).</summary>
    public Sequence Join(Tween tween) => Insert((float)lastAppendStart, tween);

    public Sequence Insert(float atPosition, Tween tween)
    {
        Insert(atPosition, tween, false);
        lastAppendStart = atPosition; // a later Join starts with this one
        return this;
    }

    private Sequence Insert(float atPosition, Tween tween, bool extendOnly)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started.");
        if (tween.parent is not null || tween.killed) throw new InvalidOperationException("The tween already belongs to a sequence or was killed.");
        if (tween.Loops < 0)
        {
            EngineLog.Warning("An infinitely looping tween inside a sequence plays one loop.");
            tween.Loops = 1;
        }
        // A tween registered with the engine must leave its list, or both the engine and this
        // sequence would advance it.
        tween.engine?.Detach(tween);
        tween.parent = this;
        members.Add((atPosition, tween));
        length = Math.Max(length, atPosition + MemberSpan(tween));
        Duration = (float)length;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        length += Math.Max(0, seconds);
        Duration = (float)length;
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        var s = Math.Max(0, seconds);
        for (var i = 0; i < members.Count; i++) members[i] = (members[i].at + s, members[i].tween);
        for (var i = 0; i < callbacks.Count; i++) callbacks[i] = (callbacks[i].at + s, callbacks[i].callback);
        length += s;
        Duration = (float)length;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback((float)length, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add((atPosition, callback));
        length = Math.Max(length, atPosition);
        Duration = (float)length;
        return this;
    }

    /// <summary>
    /// Delay 0.5, duration 2 and 3 loops give 0.5 + 2 * 3 = 6.5; endless loops count as one. Set
    /// these before adding the tween, as later changes do not update length.
    /// </summary>
    private static double MemberSpan(Tween t) => t.Delay + (double)t.Duration * Math.Max(1, t.Loops);

    protected override void Startup() { }

    protected override void Apply(int loop, float loopTime)
    {
        var forward = !(LoopType == LoopType.Yoyo && loop % 2 == 1);
        // A Yoyo way back runs the timeline in reverse: with length 4, loop 1 at 0.25 gives (1 -
        // 0.25) * 4 = 3.
        var local = (forward ? loopTime : 1f - loopTime) * length;
        if (Ease != Ease.Linear || customEase is not null) local = EaseAt(forward ? loopTime : 1f - loopTime) * length;

        foreach (var (at, tween) in members.ToArray())
        {
            if (killed) return;
            if (tween.killed) continue;
            var memberTime = local - at;
            // A member not reached yet stays untouched, so its start value is read only when its
            // turn comes; one already started is still driven, with its time held at 0.
            if (memberTime < 0 && !tween.started) continue;
            tween.Goto(Math.Clamp(memberTime, 0, MemberSpan(tween)));
        }
        if (forward)
        {
            // The copy lets a callback add further callbacks without breaking this loop.
            foreach (var (at, callback) in callbacks.ToArray())
            {
                if (killed) return;
                // Takes the span after lastLocal up to and including local, so a long frame still
                // fires the callbacks it stepped over.
                if (at <= local && at > lastLocal)
                {
                    try { callback(); }
                    catch (Exception e) { EngineLog.Exception(e, "sequence callback"); }
                }
            }
        }
        lastLocal = local;
    }

    /// <summary>Starts a new loop: members go back to their start, callbacks fire again.</summary>
    internal void RewindMembers(int newLoop)
    {
        // Last to first: when two members drive the same value, the earlier one's start is written
        // last and stays.
        for (var i = members.Count - 1; i >= 0; i--)
        {
            var t = members[i].tween;
            if (t.killed) continue;
            if (LoopType == LoopType.Restart) t.Rewind();
            // Clearing these lets the member complete and call back again; started stays true, so
            // the start values read in the first loop are reused.
            t.position = 0;
            t.completedLoops = 0;
            t.IsComplete = false;
        }
        lastLocal = -1;
    }

    internal override void Rewind()
    {
        for (var i = members.Count - 1; i >= 0; i--) members[i].tween.Rewind();
    }

    internal void KillMembers()
    {
        // Members get no onKill call, but their onEnded still runs, so tasks from AsTask finish.
        foreach (var (_, t) in members) t.MarkKilled(false);
    }
}
