using System.Collections.Concurrent;
using System.Reflection;

namespace Pelmora.Platform.Scenes;

/// <summary>The per-frame update methods of a component.</summary>
[Flags]
internal enum UpdatePhase { None = 0, Fixed = 1, Normal = 2, Late = 4 }

/// <summary>Which update methods a component type overrides, looked up once per type: the engine calls only those.</summary>
internal static class UpdateOverrides
{
    private static readonly ConcurrentDictionary<Type, UpdatePhase> known = new();

    public static UpdatePhase Of(Type type) => known.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Component.FixedUpdate)) ? UpdatePhase.Fixed : 0)
        | (Overrides(t, nameof(Component.Update)) ? UpdatePhase.Normal : 0)
        | (Overrides(t, nameof(Component.LateUpdate)) ? UpdatePhase.Late : 0));

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}

/// <summary>The hooks of one frame phase, with an array of them rebuilt only when one is added or removed.</summary>
internal sealed class HookList
{
    private readonly List<Action> hooks = [];
    private Action[]? snapshot;

    public Action[] Snapshot => snapshot ??= hooks.ToArray();

    public void Add(Action hook)
    {
        hooks.Add(hook);
        snapshot = null;
    }

    public void Remove(Action hook)
    {
        if (hooks.Remove(hook)) snapshot = null;
    }
}
