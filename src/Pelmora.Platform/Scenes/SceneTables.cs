using System.Reflection;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// Every <see cref="SceneTable"/> in the given assemblies, found by discovery and put in their order. Screens
/// register first, then (after the caller's own steps) the launch steps, then, for a developer build only, the
/// showcases and developer scenes.
/// </summary>
public sealed class SceneTables
{
    private SceneTables(IReadOnlyList<(SceneTable table, SceneDeclarations declared)> tables) => Tables = tables;

    public IReadOnlyList<(SceneTable table, SceneDeclarations declared)> Tables { get; }

    public IEnumerable<SceneDeclaration> Declarations => Tables.SelectMany(static t => t.declared.Declared);

    public static SceneTables Discover(params Assembly[] assemblies)
    {
        var tables = assemblies.Distinct()
            .SelectMany(static a => a.GetTypes())
            .Where(static t => t.IsSubclassOf(typeof(SceneTable)) && !t.IsAbstract)
            .Select(static t => (SceneTable)(Activator.CreateInstance(t) ?? throw new InvalidOperationException($"The scene table {t} cannot be made.")))
            .OrderBy(static t => t.Order).ThenBy(static t => t.GetType().FullName, StringComparer.Ordinal)
            .Select(static t =>
            {
                var declared = new SceneDeclarations();
                t.Declare(declared);
                return (t, declared);
            })
            .ToList();
        return new SceneTables(tables);
    }

    /// <summary>Registers every table's screens, in the tables' order.</summary>
    public void RegisterScreens(SceneLoader scenes, bool developerBuild) => Run(scenes, developerBuild, SceneKind.Screen);

    /// <summary>Runs every table's launch steps.</summary>
    public void RunLaunchSteps(SceneLoader scenes)
    {
        foreach (var (_, declared) in Tables)
            foreach (var step in declared.AtLaunch) step(scenes);
    }

    /// <summary>Registers every table's showcases and developer scenes.</summary>
    public void RegisterDevScenes(SceneLoader scenes) => Run(scenes, true, SceneKind.Dev);

    /// <summary>The scene names one declaration registers, each time it registers one (a name twice means it was replaced).</summary>
    public static IReadOnlyList<string> NamesOf(SceneDeclaration declaration, SceneLoader scenes, bool developerBuild)
    {
        var names = new List<string>();
        void Count(string name) => names.Add(name);
        scenes.Registered += Count;
        try { declaration.Register(scenes, developerBuild); }
        finally { scenes.Registered -= Count; }
        return names;
    }

    private void Run(SceneLoader scenes, bool developerBuild, SceneKind kind)
    {
        foreach (var d in Declarations.Where(d => d.Kind == kind)) d.Register(scenes, developerBuild);
    }
}
