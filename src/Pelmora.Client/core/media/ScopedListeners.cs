using Pelmora.Platform.UI;

/// <summary>
/// Listeners a screen adds to events that outlive it (a persistent socket's), all removed at once when the
/// screen goes, so that a board left behind never acts on the next one.
/// </summary>
public sealed class ScopedListeners
{
    private readonly List<Action> removals = [];

    public void On<T>(UIEvent<T> e, Action<T> handler)
    {
        e.AddListener(handler);
        removals.Add(() => e.RemoveListener(handler));
    }

    public void On(UIEvent e, Action handler)
    {
        e.AddListener(handler);
        removals.Add(() => e.RemoveListener(handler));
    }

    public void RemoveAll()
    {
        foreach (var remove in removals) remove();
        removals.Clear();
    }
}
