using System.Diagnostics.CodeAnalysis;
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tweening;

public enum LoopType { Restart, Yoyo, Incremental }

/// <summary>
/// A running animation over time: delay, duration, ease, loops and callbacks. Tweens start on the first
/// frame after they are made (start values are read then, unless set with From) and are removed when
/// complete. A killed tween never calls back again.
/// </summary>
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "completedLoops is the engine-style name the client's screen code reads beside the platform's CompletedLoops.")]
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Tweens are written and overridden in C# only; loop reads best for the loop number.")]
public abstract class Tween
{
    internal TweenEngine? engine;
    internal Sequence? parent;
    internal double position;
    internal bool started;
    internal bool killed;
    internal int completedLoops;
    internal Action? onStart, onPlay, onUpdate, onStepComplete, onComplete, onKill, onPause;

    /// <summary>The platform's own hook (awaiters): runs once when the tween completes or is killed in any way.</summary>
    internal Action? onEnded;

    public object? Target { get; internal set; }
    public object? Id { get; internal set; }
    public float Duration { get; internal set; }
    public float Delay { get; internal set; }
    public Ease Ease { get; internal set; } = Ease.OutQuad;
    public float EaseOvershootOrAmplitude { get; internal set; } = EaseFunctions.DefaultOvershoot;
    public float EasePeriod { get; internal set; }
    internal Func<float, float>? customEase;
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; } = LoopType.Restart;
    public bool IsUnscaled { get; internal set; }
    public bool AutoKill { get; internal set; } = true;
    public bool IsPlaying { get; internal set; } = true;
    public bool IsComplete { get; internal set; }
    public bool IsActive => !killed;
    public bool IsNested => parent is not null;
    public int CompletedLoops => completedLoops;

    /// <summary>Seconds played, the delay included.</summary>
    public float Elapsed => (float)position;

    /// <summary>Delay plus every loop (infinite for infinite loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Reads start values and prepares the run (once, when the delay has passed).</summary>
    protected abstract void Startup();

    /// <summary>Sets the animated value for a point of one loop: normalised time 0-1 within the loop.</summary>
    protected abstract void Apply(int loop, float loopTime);

    /// <summary>Puts the animated value back to the start (when a sequence restarts a loop).</summary>
    internal virtual void Rewind()
    {
        if (started) Apply(0, 0f);
    }

    internal float EaseAt(float t) => customEase is not null ? customEase(t) : EaseFunctions.Evaluate(Ease, t, EaseOvershootOrAmplitude, EasePeriod);

    internal bool IsTargetAlive() => Target switch
    {
        EngineObject o => EngineObject.IsAlive(o) && !o.IsDestroyRequested,
        Transform t => EngineObject.IsAlive(t.GameObject) && !t.GameObject.IsDestroyRequested,
        _ => true,
    };

    /// <summary>Moves the tween to a time since it began (the delay included) and fires the callbacks passed on the way.</summary>
    internal void Goto(double to)
    {
        if (killed) return;
        position = to;
        if (to < Delay) return;
        if (!started)
        {
            started = true;
            Startup();
            onStart?.Invoke();
            if (killed) return;
        }
        var t = to - Delay;
        var complete = Loops >= 0 && t >= Duration * Loops - 1e-9;
        int loop;
        float loopTime;
        if (Duration <= 0f)
        {
            loop = complete ? Math.Max(0, Loops - 1) : 0;
            loopTime = 1f;
            if (Loops < 0) complete = false;
        }
        else if (complete)
        {
            loop = Loops - 1;
            loopTime = 1f;
        }
        else
        {
            loop = (int)(t / Duration);
            loopTime = (float)((t - loop * (double)Duration) / Duration);
        }

        var before = completedLoops;
        completedLoops = complete ? Loops : loop;
        if (loop > before && this is Sequence sequence)
        {
            // A sequence that starts a new loop first plays the end of the loop it was in (the members and
            // callbacks a frame stepped over), then rewinds its members.
            Apply(before, 1f);
            if (killed) return;
            if (LoopType == LoopType.Restart || LoopType == LoopType.Incremental) sequence.RewindMembers(loop);
        }
        Apply(loop, loopTime);
        if (killed) return;
        onUpdate?.Invoke();
        for (var i = before; i < completedLoops && !killed; i++) onStepComplete?.Invoke();
        if (complete && !IsComplete && !killed)
        {
            IsComplete = true;
            onComplete?.Invoke();
            End();
        }
    }

    // ---- control ----

    /// <summary>Stops the tween where it is (or at its end, with the completion callback, when <paramref name="complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (killed) return;
        if (complete && !IsComplete && Loops >= 0)
        {
            try { Goto(FullDuration); }
            catch (Exception e) { EngineLog.Exception(e, "tween completion"); }
        }
        MarkKilled(true);
    }

    internal void MarkKilled(bool callback)
    {
        if (killed) return;
        killed = true;
        IsPlaying = false;
        if (this is Sequence s) s.KillMembers();
        var kill = onKill;
        ClearCallbacks();
        engine?.Remove(this);
        if (callback && kill is not null)
        {
            try { kill(); }
            catch (Exception e) { EngineLog.Exception(e, "tween kill callback"); }
        }
        End();
    }

    private void End()
    {
        var ended = onEnded;
        onEnded = null;
        ended?.Invoke();
    }

    private void ClearCallbacks() => onStart = onPlay = onUpdate = onStepComplete = onComplete = onKill = onPause = null;

    /// <summary>Jumps to the end (calling back as it goes) and removes the tween if it auto-kills.</summary>
    public void Complete()
    {
        if (killed || Loops < 0) return;
        Goto(FullDuration);
        if (AutoKill) MarkKilled(true);
    }

    public void Pause()
    {
        if (!IsPlaying || killed) return;
        IsPlaying = false;
        onPause?.Invoke();
    }

    public void Play()
    {
        if (IsPlaying || killed) return;
        IsPlaying = true;
        onPlay?.Invoke();
    }

    /// <summary>Back to the start values, playing again from the beginning (the delay included).</summary>
    public void Restart()
    {
        if (killed) return;
        Rewind();
        position = 0;
        completedLoops = 0;
        IsComplete = false;
        IsPlaying = true;
    }
}
