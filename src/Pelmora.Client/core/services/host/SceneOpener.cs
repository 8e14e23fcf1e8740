using Pelmora.Platform.Scenes;

/// <summary>Opens a scene by name for any screen that hands over to another, whatever its folder.</summary>
public static class SceneOpener
{
    /// <summary>Opens a scene asynchronously; a scene this build does not hold is logged, never thrown.</summary>
    public static SceneLoadOperation? Open(string name)
    {
        if (!Engine.HasCurrent || !Engine.Current.Scenes.Has(name))
        {
            Utility.myLogWarning("Scene not available: " + name);
            return null;
        }
        return SceneManager.LoadSceneAsync(name);
    }
}
