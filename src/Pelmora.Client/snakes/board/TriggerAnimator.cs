using Pelmora.Platform.Scenes;

namespace NewSnakeAndLadder;

/// <summary>
/// A small animator for drawn effects: named clips with their lengths in seconds, and triggers that start
/// whatever the scene bound to them (a snake's bite, the home celebration). Hiding it drops what it was
/// playing, so a shown snake starts at rest.
/// </summary>
public class TriggerAnimator : Component
{
    /// <summary>Clip names and lengths in seconds, in the order they were added.</summary>
    public List<(string name, float seconds)> Clips = [];

    /// <summary>What each trigger starts.</summary>
    public Dictionary<string, Action> OnTrigger = new(StringComparer.Ordinal);

    /// <summary>Runs when the animator drops its state.</summary>
    public Action? OnReset;

    public string? LastTrigger { get; private set; }

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        if (OnTrigger.TryGetValue(trigger, out var start)) start();
    }

    /// <summary>The length of clip <paramref name="name"/>, or none when the animator has no such clip.</summary>
    public float? ClipLength(string name)
    {
        foreach (var (n, s) in Clips)
            if (string.Equals(n, name, StringComparison.Ordinal)) return s;
        return null;
    }

    protected override void OnDisable()
    {
        LastTrigger = null;
        OnReset?.Invoke();
    }
}
