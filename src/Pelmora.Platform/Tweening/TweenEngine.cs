/*
 * Keeps the list of root tweens of an engine and advances them from a hook in the frame's Animate
 * phase. Tweens enter through Add and leave through Remove when killed, or through Detach when a
 * sequence takes them over. While Update walks the list, updating is set and no entry is taken
 * out; killed ones are swept at the end of the pass. The bulk methods work on a copy of the list,
 * because callbacks they trigger may change it.
 */
using Pelmora.Platform.Diagnostics;
using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tweening;

/// <summary>
/// Runs the tweens of one engine once a frame (in the Animate phase), on scaled time unless a tween asks
/// for unscaled time. Tweens made during the pass start on the next frame. A tween whose target object
/// was destroyed is dropped silently.
/// </summary>
public sealed class TweenEngine
{
    private readonly Engine engine;
    private readonly List<Tween> active = [];
    private bool updating;

    public TweenEngine(Engine engine)
    {
        this.engine = engine;
        engine.AddHook(FramePhase.Animate, Update);
    }

    public static TweenEngine Of(Engine engine) => engine.GetService(e => new TweenEngine(e));

    /// <summary>Root tweens (not members of sequences) that are alive.</summary>
    public int ActiveCount => active.Count(t => !t.killed);

    /// <summary>
    /// A lazy view of the live list: copy it before making or killing tweens while walking it.
    /// </summary>
    public IEnumerable<Tween> ActiveTweens => active.Where(t => !t.killed);

    internal T Add<T>(T tween) where T : Tween
    {
        tween.engine = this;
        active.Add(tween);
        return tween;
    }

    internal void Remove(Tween t)
    {
        // Removing during a pass would shift the indices Update is walking.
        if (!updating) active.Remove(t);
    }

    internal void Detach(Tween t)
    {
        // A member of a sequence is no longer run by the engine.
        var i = active.IndexOf(t);
        if (i >= 0)
        {
            // Holds the slot so the other indices stay put. The detached tween is still alive, so
            // the sweep, which drops only killed entries, would not remove it.
            if (updating) active[i] = Placeholder;
            else active.RemoveAt(i);
        }
        t.engine = null;
    }

    /// <summary>
    /// Killed from the beginning, so Update skips it, the counts leave it out and the sweep removes
    /// it.
    /// </summary>
    private static readonly Tween Placeholder = CreatePlaceholder();

    private static Sequence CreatePlaceholder()
    {
        var s = new Sequence();
        s.killed = true;
        return s;
    }

    public void Update()
    {
        if (active.Count == 0) return;
        updating = true;
        try
        {
            // Add appends, so tweens made by callbacks land past this count and wait for the next
            // pass.
            var count = active.Count;
            for (var i = 0; i < count; i++)
            {
                var t = active[i];
                if (t.killed || !t.IsPlaying) continue;
                // The onKill callback is not called, but onEnded still runs, so an awaited AsTask
                // finishes.
                if (!t.IsTargetAlive()) { t.MarkKilled(false); continue; }
                var dt = t.IsUnscaled ? engine.Time.UnscaledDeltaTime : engine.Time.DeltaTime;
                try
                {
                    t.Goto(t.position + dt);
                    // Without AutoKill a completed tween stays in the list, so Restart can play it
                    // again.
                    if (t.IsComplete && t.AutoKill) t.MarkKilled(true);
                }
                catch (Exception e)
                {
                    EngineLog.Exception(e, $"tween on {t.Target?.ToString() ?? "no target"}");
                    // Dropping the tween keeps it from throwing again on each frame, and the rest
                    // of the pass goes on.
                    t.MarkKilled(false);
                }
            }
        }
        finally
        {
            updating = false;
            active.RemoveAll(static t => t.killed);
        }
    }

    public int KillAll(bool complete = false) => KillWhere(static _ => true, complete);

    /// <summary>
    /// Equality counts as well as identity, so an equal string or boxed number matches; Complete
    /// and IsTweening go by reference alone.
    /// </summary>
    public int Kill(object target, bool complete = false) =>
        KillWhere(t => t.Target is not null && (ReferenceEquals(t.Target, target) || t.Target.Equals(target)), complete);

    public int KillById(object id, bool complete = false) =>
        KillWhere(t => t.Id is not null && t.Id.Equals(id), complete);

    public int Complete(object target) =>
        Each(t => t.Target is not null && ReferenceEquals(t.Target, target), static t => t.Complete());

    public int CompleteById(object id) =>
        Each(t => t.Id is not null && t.Id.Equals(id), static t => t.Complete());

    public int CompleteAll() => Each(static _ => true, static t => t.Complete());

    public int PauseAll() => Each(static _ => true, static t => t.Pause());

    public int PlayAll() => Each(static _ => true, static t => t.Play());

    /// <summary>
    /// A tween still in its delay counts; a paused one does not.
    /// </summary>
    public bool IsTweening(object target) => active.Any(t => !t.killed && t.IsPlaying && ReferenceEquals(t.Target, target));

    /// <summary>Kills every tween without callbacks and forgets them.</summary>
    public void Clear()
    {
        foreach (var t in active.ToArray()) t.MarkKilled(false);
        if (!updating) active.Clear();
    }

    /// <summary>
    /// Sees root tweens only: members of a sequence left the list in Detach and are killed with
    /// their sequence.
    /// </summary>
    private int KillWhere(Func<Tween, bool> match, bool complete)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            // Tested for each tween in turn, since killing one may run callbacks that kill others
            // in the copy.
            if (t.killed || !match(t)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Counts the tweens the action was called on, even if it changed nothing: an endless tween
    /// ignores Complete but is counted.
    /// </summary>
    private int Each(Func<Tween, bool> match, Action<Tween> action)
    {
        var n = 0;
        foreach (var t in active.ToArray())
        {
            if (t.killed || !match(t)) continue;
            action(t);
            n++;
        }
        return n;
    }
}
