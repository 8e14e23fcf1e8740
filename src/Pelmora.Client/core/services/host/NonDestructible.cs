/*
 * Subscribes to its engine's scene changes on awake and adjusts Time.timeScale at each one until
 * it is destroyed.
 */
using Pelmora.Platform.Scenes;
using Pelmora.Platform.Timing;

/// <summary>A persistent root object that sets the game speed for each scene: 2 in "Lobby", 1 elsewhere.</summary>
public sealed class NonDestructible : SingletonBehaviour<NonDestructible>
{
    internal const string FastScene = "Lobby";

    public static NonDestructible? instance => Instance;

    private Engine? subscribed;

    protected override void OnAwake()
    {
        subscribed = GameObject.Engine;
        subscribed.ActiveSceneChanged += OnActiveSceneChanged;
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the engine remembered in OnAwake, the one holding the handler; the
        // field is null if OnAwake never ran.
        if (subscribed is not null) subscribed.ActiveSceneChanged -= OnActiveSceneChanged;
        subscribed = null;
    }

    private void OnActiveSceneChanged(Scene previous, Scene next) => Time.timeScale = next.Name == FastScene ? 2f : 1f;
}
