using System.Diagnostics.CodeAnalysis;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// One folder's scenes, declared beside their builders. The app finds every table by discovery
/// (<see cref="SceneTables"/>), so a new screen is one line in its own folder's table and the app keeps no list.
/// </summary>
[SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "Scene tables are written in C# only; Declare is what a table does.")]
public abstract class SceneTable
{
    /// <summary>Where the table's screens register among the others: lower first, equal orders by the table's name.
    /// Only a table whose place matters (the stand-ins that fill what no screen took) sets it.</summary>
    public virtual int Order => 0;

    /// <summary>Declares the folder's screens, its showcases and developer scenes, and its launch steps.</summary>
    public abstract void Declare(SceneDeclarations scenes);
}

/// <summary>What a declaration registers: a screen every build has, or a showcase or developer scene only --dev has.</summary>
public enum SceneKind { Screen, Dev }

/// <summary>
/// One declared registration: the screen's title, its kind, the code that registers it, the class that builds
/// it and the local platform's service it talks to (a folder of local-platform/), if any.
/// </summary>
public sealed record SceneDeclaration(string Title, SceneKind Kind, Type Builder, string? Service, Action<SceneLoader, bool> Register);

/// <summary>The declarations a <see cref="SceneTable"/> makes, in its order.</summary>
public sealed class SceneDeclarations
{
    private readonly List<SceneDeclaration> declared = [];
    private readonly List<Action<SceneLoader>> atLaunch = [];

    public IReadOnlyList<SceneDeclaration> Declared => declared;

    /// <summary>The steps that run once every screen is registered (a match to resume at launch, say).</summary>
    public IReadOnlyList<Action<SceneLoader>> AtLaunch => atLaunch;

    public SceneDeclarations Screen(string title, Action register, string? service = null) =>
        Add(title, SceneKind.Screen, register.Method.DeclaringType, service, (_, _) => register());

    public SceneDeclarations Screen(string title, Action<SceneLoader> register, string? service = null) =>
        Add(title, SceneKind.Screen, register.Method.DeclaringType, service, (scenes, _) => register(scenes));

    /// <summary>A screen whose registration reads whether this is a developer build.</summary>
    public SceneDeclarations Screen(string title, Action<bool> register, string? service = null) =>
        Add(title, SceneKind.Screen, register.Method.DeclaringType, service, (_, dev) => register(dev));

    /// <summary>A showcase or developer scene: registered only with --dev.</summary>
    public SceneDeclarations Dev(string title, Action register) =>
        Add(title, SceneKind.Dev, register.Method.DeclaringType, null, (_, _) => register());

    public SceneDeclarations Dev(string title, Action<SceneLoader> register) =>
        Add(title, SceneKind.Dev, register.Method.DeclaringType, null, (scenes, _) => register(scenes));

    /// <summary>A step to run after every screen and the loading overlay are in place.</summary>
    public SceneDeclarations Launch(Action<SceneLoader> step)
    {
        atLaunch.Add(step);
        return this;
    }

    private SceneDeclarations Add(string title, SceneKind kind, Type? builder, string? service, Action<SceneLoader, bool> register)
    {
        ArgumentException.ThrowIfNullOrEmpty(title);
        declared.Add(new SceneDeclaration(title, kind, builder ?? throw new ArgumentException("A scene is registered by a named method.", nameof(register)), service, register));
        return this;
    }
}
