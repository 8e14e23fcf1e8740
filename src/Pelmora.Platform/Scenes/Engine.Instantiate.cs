using System.Reflection;

namespace Pelmora.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>
    /// Copies a template with its subtree and components. Component fields that point into the
    /// template's subtree are pointed at the matching part of the copy; other references are kept.
    /// The copy keeps the template's active flags and runs Awake/OnEnable if it ends up active.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pendingComponents = new List<(GameObject owner, Component copy)>();

        var copy = CopyTree(template, parent, map, pendingComponents);
        if (parent is not null && worldPositionStays)
        {
            copy.Transform.Position = template.Transform.Position;
        }

        foreach (var (_, c) in pendingComponents) Remap(c, map);

        // Attach after remapping so Awake sees a consistent copy.
        foreach (var (owner, c) in pendingComponents) owner.AttachComponent(c);
        return copy;
    }

    private GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(GameObject, Component)> pending)
    {
        var copy = new GameObject(this, parent is null ? source.Name + "(Clone)" : source.Name, CloneTransformFactory(source.Transform))
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf) copy.SetActive(false);
        if (parent is not null) copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = source.Transform.LocalEulerAngles;
        copy.Transform.LocalScale = source.Transform.LocalScale;

        map[source] = copy;
        map[source.Transform] = copy.Transform;

        foreach (var c in source.Components)
        {
            if (c.IsDestroyRequested) continue;
            var cc = c.CloneShallow();
            cc.ResetLifecycleForClone();
            cc.Enabled = c.Enabled;
            map[c] = cc;
            pending.Add((copy, cc));
        }

        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, copy.Transform, map, pending);
        return copy;
    }

    private static Func<GameObject, Transform>? CloneTransformFactory(Transform source) =>
        source is ICloneableTransform cloneable ? go => cloneable.CloneFor(go) : null;

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        for (var type = c.GetType(); type is not null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsInitOnly && field.FieldType.IsValueType) continue;
                var value = field.GetValue(c);
                if (value is null) continue;
                if (value is EngineObject or Transform)
                {
                    if (map.TryGetValue(value, out var mapped)) field.SetValue(c, mapped);
                }
                else if (value is System.Collections.IList list && IsReferenceList(field.FieldType))
                {
                    field.SetValue(c, RemapList(list, map));
                }
            }
        }
    }

    private static bool IsReferenceList(Type t)
    {
        var element = t.IsArray ? t.GetElementType() : t.IsGenericType ? t.GetGenericArguments()[0] : null;
        return element is not null && (typeof(EngineObject).IsAssignableFrom(element) || typeof(Transform).IsAssignableFrom(element));
    }

    private static object RemapList(System.Collections.IList list, Dictionary<object, object> map)
    {
        if (list is Array array)
        {
            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } v && map.TryGetValue(v, out var m)) copy.SetValue(m, i);
            return copy;
        }
        var newList = (System.Collections.IList)Activator.CreateInstance(list.GetType())!;
        foreach (var item in list)
            newList.Add(item is not null && map.TryGetValue(item, out var m) ? m : item);
        return newList;
    }
}

/// <summary>Implemented by transform subclasses (UI rectangles) so copies keep their kind and settings.</summary>
public interface ICloneableTransform
{
    Transform CloneFor(GameObject owner);
}
