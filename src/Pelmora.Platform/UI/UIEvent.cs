using Pelmora.Platform.Diagnostics;

namespace Pelmora.Platform.UI;

/// <summary>
/// A listener list: listeners run in the order they were added; a listener added or removed while the
/// event runs takes effect from the next invocation. A failing listener is logged and the rest still run.
/// </summary>
public class UIEvent
{
    private readonly List<Action> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A new list holding the same listeners (a copied component must not share its template's list).</summary>
    internal UIEvent Copy()
    {
        var copy = new UIEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    public void Invoke()
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A listener list with one argument.</summary>
public class UIEvent<T>
{
    private readonly List<Action<T>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>A new list holding the same listeners (a copied component must not share its template's list).</summary>
    internal UIEvent<T> Copy()
    {
        var copy = new UIEvent<T>();
        copy.listeners.AddRange(listeners);
        return copy;
    }

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}
