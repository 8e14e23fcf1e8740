using Pelmora.Platform.Scenes;

/// <summary>What the shell's scenarios share: a walk that drives a freshly built scene by itself, and finding the parts they probe.</summary>
internal static class ScenarioSteps
{
    /// <summary>Runs <paramref name="steps"/> from the first frame of the scene being built (they wait on it through the component given).</summary>
    public static void Walk(string what, Func<Component, Task> steps) =>
        new GameObject("ScenarioWalk").AddComponent<Walker>(w => (w.What, w.Steps) = (what, steps));

    public static GameObject Part(GameObject root, string name) =>
        root.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"'{root.Name}' has no '{name}'.");

    public static List<GameObject> ActiveChildren(Transform parent) =>
        Enumerable.Range(0, parent.ChildCount).Select(i => parent.GetChild(i).GameObject).Where(g => g.ActiveSelf).ToList();

    private sealed class Walker : Component
    {
        public string What = "";
        public Func<Component, Task>? Steps;

        protected override void Start() => ShellLoads.Run(Steps!(this), What);
    }
}
