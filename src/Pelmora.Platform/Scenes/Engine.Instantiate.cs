using System.Collections.Concurrent;
using System.Reflection;

namespace Pelmora.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>
    /// Copies a template with its subtree and components; the copy is named "name(Clone)".
    /// Component fields that point into the template's subtree are pointed at the matching part of the copy;
    /// other references are kept. Lists, arrays, dictionaries and sets held in fields are copied (so a copy
    /// never shares a collection with its template); other objects held in fields are shared.
    /// The whole copy is assembled first, then it takes the template's active flag, so Awake and OnEnable
    /// (if it ends up active) run once every part of the copy is in place, parents before children.
    /// With <paramref name="worldPositionStays"/> the copy takes the template's world position and rotation.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(template);
        EnsureMainThread("Instantiate", template.Name);
        if (template.IsDestroyed) throw new ArgumentException("Cannot copy a destroyed object.", nameof(template));
        // Sized for the whole copy up front: a map grown entry by entry is a good part of a large copy's garbage.
        var (objects, components) = CountTree(template);
        var map = new Dictionary<object, object>(2 * objects + components, ReferenceEqualityComparer.Instance);
        var pendingComponents = new List<(GameObject owner, Component copy)>(components);

        deferDestroys++;
        try
        {
            var copy = CopyTree(template, parent, map, pendingComponents, top: true);
            if (parent is not null && worldPositionStays)
            {
                copy.Transform.Position = template.Transform.Position;
                copy.Transform.Rotation = template.Transform.Rotation;
            }

            foreach (var (_, c) in pendingComponents) Remap(c, map);

            // Attach after remapping, while the top copy is still inactive; then activate it.
            foreach (var (owner, c) in pendingComponents) owner.AttachComponent(c);
            if (template.ActiveSelf) copy.SetActive(true);
            return copy;
        }
        finally
        {
            deferDestroys--;
            if (!inFrame && deferDestroys == 0) FlushDestroyQueue();
        }
    }

    private GameObject CopyTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(GameObject, Component)> pending, bool top)
    {
        cloneTransformSource = source.Transform as ICloneableTransform;
        GameObject copy;
        try
        {
            copy = new GameObject(this, top ? source.Name + "(Clone)" : source.Name, cloneTransformSource is null ? null : CloneTransformFactory, asRoot: parent is null)
            {
                Tag = source.Tag,
                Layer = source.Layer,
            };
        }
        finally
        {
            cloneTransformSource = null;
        }
        copy.ReserveComponents(source.Components.Count);
        if (top || !source.ActiveSelf) copy.SetActive(false);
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

        copy.Transform.ReserveChildren(source.Transform.ChildCount);
        foreach (var child in source.Transform.Children)
            CopyTree(child.GameObject, copy.Transform, map, pending, top: false);
        return copy;
    }

    private static (int objects, int components) CountTree(GameObject go)
    {
        var (objects, components) = (1, go.Components.Count);
        foreach (var child in go.Transform.Children)
        {
            var (o, c) = CountTree(child.GameObject);
            objects += o;
            components += c;
        }
        return (objects, components);
    }

    // The transform being copied, read by one factory made once per engine: a factory made per copied object
    // (a closure and its delegate) was a tenth of a copied card's garbage.
    private ICloneableTransform? cloneTransformSource;
    private Func<GameObject, Transform> CloneTransformFactory => cloneTransformFactory ??= go => cloneTransformSource!.CloneFor(go);
    private Func<GameObject, Transform>? cloneTransformFactory;

    // The fields a copy may need remapped, per component type, read once (reflection is the bulk of a copy's cost).
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RemappableFields = new();

    private static FieldInfo[] RemappableFieldsOf(Type componentType) => RemappableFields.GetOrAdd(componentType, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var type = t; type is not null && type != typeof(Component); type = type.BaseType)
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A plain value (a number, a vector) holds no reference to remap; a value type that is a list might.
                if (field.FieldType.IsValueType && (field.IsInitOnly || !typeof(System.Collections.IList).IsAssignableFrom(field.FieldType))) continue;
                fields.Add(field);
            }
        return [.. fields];
    });

    private static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var field in RemappableFieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value is null) continue;
            if (value is EngineObject or Transform)
            {
                if (map.TryGetValue(value, out var mapped)) field.SetValue(c, mapped);
            }
            else if (value is System.Collections.IList list)
            {
                field.SetValue(c, RemapList(list, map));
            }
            else if (value is System.Collections.IDictionary or System.Collections.IEnumerable && IsCopyableCollection(value.GetType()))
            {
                field.SetValue(c, CopyCollection(value, map));
            }
        }
    }

    private static bool IsCopyableCollection(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() is var d &&
        (d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>) || d == typeof(Stack<>) || d == typeof(LinkedList<>));

    /// <summary>A new collection of the same kind, elements (and dictionary values) remapped.</summary>
    private static object CopyCollection(object collection, Dictionary<object, object> map)
    {
        var type = collection.GetType();
        object Map(object? v) => v is not null && map.TryGetValue(v, out var m) ? m : v!;
        if (collection is System.Collections.IDictionary dict)
        {
            var copy = (System.Collections.IDictionary)Activator.CreateInstance(type)!;
            foreach (System.Collections.DictionaryEntry e in dict) copy[Map(e.Key)] = Map(e.Value);
            return copy;
        }
        var items = ((System.Collections.IEnumerable)collection).Cast<object?>().Select(Map).ToList();
        var d = type.GetGenericTypeDefinition();
        if (d == typeof(Stack<>)) items.Reverse(); // a stack enumerates from the top
        var element = type.GetGenericArguments()[0];
        var typed = Array.CreateInstance(element, items.Count);
        for (var i = 0; i < items.Count; i++) typed.SetValue(items[i], i);
        return Activator.CreateInstance(type, typed)!;
    }

    private static object RemapList(System.Collections.IList list, Dictionary<object, object> map)
    {
        if (list is Array array)
        {
            if (array.Length == 0) return array; // nothing in it to share or remap

            var copy = (Array)array.Clone();
            for (var i = 0; i < copy.Length; i++)
                if (copy.GetValue(i) is { } v && map.TryGetValue(v, out var m)) copy.SetValue(m, i);
            return copy;
        }
        if (list.IsFixedSize || list.IsReadOnly) return list;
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
