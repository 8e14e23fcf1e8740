namespace Pelmora.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>
    /// Gives an object taken out of a pool the place a fresh copy would take in the component order: its
    /// components and those of its subtree go last, so world graphics of equal sorting order draw as they
    /// would over a new copy. Call it from a component's handler, not while the component list is walked.
    /// </summary>
    public void OrderAsNew(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        EnsureMainThread("OrderAsNew", root.Name);
        foreach (var c in root.Components)
            if (!c.IsDestroyed && components.Remove(c)) components.Add(c);
        foreach (var child in root.Transform.Children) OrderAsNew(child.GameObject);
    }
}
