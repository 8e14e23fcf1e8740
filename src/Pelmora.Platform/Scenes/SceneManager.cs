/*
 * Forwards static calls and event subscriptions to whichever engine is current at the moment of
 * the call; it holds no state, so registrations, pending loads and listeners belong to that
 * engine's loader or the engine itself.
 */
using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Platform.Scenes;

/// <summary>Static view of the current engine's scenes, for screen code (see <see cref="SceneLoader"/>).</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The engine-style names the client's screen code uses (sceneLoaded, sceneCountInBuildSettings).")]
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so a listener must be removed while the engine it was added to is
    /// still current.
    /// </summary>
    private static SceneLoader Loader => Engine.Current.Scenes;

    public static void Register(string name, Action<Scene> builder) => Loader.Register(name, builder);
    public static void Register(string name, Action builder) => Loader.Register(name, builder);

    /// <summary>
    /// Inside a frame this only queues the load, so GetActiveScene still returns the old scene
    /// afterwards; an unregistered name throws at once.
    /// </summary>
    public static void LoadScene(string name) => Loader.Load(name);
    public static void LoadScene(int buildIndex) => Loader.Load(buildIndex);

    public static SceneLoadOperation LoadSceneAsync(string name) => Loader.LoadAsync(name);
    public static SceneLoadOperation LoadSceneAsync(int buildIndex) => Loader.LoadAsync(buildIndex);

    /// <summary>Loads the active scene again.</summary>
    public static void ReloadActiveScene() => Loader.ReloadActive();

    public static Scene GetActiveScene() => Engine.Current.ActiveScene;

    /// <summary>
    /// Counts distinct names: registering A, B, then A again gives 2.
    /// </summary>
    public static int sceneCountInBuildSettings => Loader.Count;

    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => Loader.SceneLoaded += value;
        remove => Loader.SceneLoaded -= value;
    }

    /// <summary>
    /// Raised before the new scene's builder runs, though GetActiveScene already returns the new
    /// scene.
    /// </summary>
    public static event Action<Scene> sceneUnloaded
    {
        add => Loader.SceneUnloaded += value;
        remove => Loader.SceneUnloaded -= value;
    }

    /// <summary>Raised with (old, new) when the active scene changes.</summary>
    public static event Action<Scene, Scene> activeSceneChanged
    {
        add => Engine.Current.ActiveSceneChanged += value;
        remove => Engine.Current.ActiveSceneChanged -= value;
    }
}
