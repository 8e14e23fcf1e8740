using Pelmora.Platform.Scenes;

public static class ExtensionMethods
{
    /// <summary>The number of direct children of a layout panel whose own active flag is set.</summary>
    public static int ActiveChildCount(this Component layoutPanel)
    {
        var count = 0;
        foreach (var child in layoutPanel.Transform.Children)
            if (child.GameObject.ActiveSelf) count++;
        return count;
    }
}
