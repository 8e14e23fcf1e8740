using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>
/// What the lobby shell's screens share when they hand over: opening a scene by name, and waiting for a
/// full-screen advertisement's unit before showing it. The one place for both, so every tile, row and
/// reward button behaves alike.
/// </summary>
internal static class ShellLoads
{
    /// <summary>How long a screen waits for an ad unit to answer before it goes on without the advertisement.</summary>
    public const double AdWaitSeconds = 8;

    /// <summary>Opens a scene asynchronously; a scene this build does not hold is logged, never thrown.</summary>
    public static SceneLoadOperation? OpenScene(string name)
    {
        if (!Engine.HasCurrent || !Engine.Current.Scenes.Has(name))
        {
            Utility.myLogWarning("Scene not available: " + name);
            return null;
        }
        return SceneManager.LoadSceneAsync(name);
    }

    /// <summary>
    /// Shows the loader and looks once a frame whether the ad service has a ready flag for <paramref name="unit"/>;
    /// a true flag shows the ad through <paramref name="show"/> (the screen goes on when it closes or fails),
    /// anything else (false, an ad that cannot be shown, no answer within <see cref="AdWaitSeconds"/>) runs
    /// <paramref name="goOn"/> at once, so the player is never left under the loader.
    /// </summary>
    public static async Task ShowAdThen(Component owner, IReadOnlyDictionary<string, bool> ready, string unit, Func<string, bool> show, Action goOn)
    {
        LoaderManager.Instance?.EnableLoader();
        var giveUpAt = Time.realtimeSinceStartupAsDouble + AdWaitSeconds;
        await Delay.Until(owner, () => ready.ContainsKey(unit) || Time.realtimeSinceStartupAsDouble >= giveUpAt);
        if (ready.TryGetValue(unit, out var isReady) && isReady && show(unit)) return;
        if (!ready.ContainsKey(unit)) Utility.myLogWarning("No answer for ad unit " + unit);
        goOn();
    }

    /// <summary>Runs a started step to its end and logs what escaped it (a screen's step must not fail silently).</summary>
    public static async void Run(Task step, string what)
    {
        try { await step; }
        catch (Exception e) { Utility.myLogWarning(what + " failed: " + e.Message); }
    }
}
