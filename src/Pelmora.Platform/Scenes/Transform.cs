using System.Numerics;

namespace Pelmora.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of an object and its place in the hierarchy.
/// Rotation is kept as Euler angles in degrees (Z is the view axis), applied Z, then X, then Y.
/// </summary>
public class Transform
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;

    public Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    /// <summary>The object's name.</summary>
    public string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(children);
    public int ChildCount => children.Count;

    /// <summary>Room for <paramref name="count"/> children, so a copy's child list is made once at its final size.</summary>
    internal void ReserveChildren(int count) => children.EnsureCapacity(count);
    public Transform Root => Parent?.Root ?? this;

    /// <summary>Bumped on every change of this transform or an ancestor; bodies and layouts poll it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); OnLocalPositionWritten(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { localEuler = value; MarkDirty(); }
    }

    /// <summary>Rotation about the view axis, in degrees.</summary>
    public float LocalRotationZ
    {
        get => localEuler.Z;
        set { localEuler.Z = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => EulerToQuaternion(localEuler);
        set => LocalEulerAngles = QuaternionToEuler(value);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                worldMatrix = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => QuaternionToEuler(Rotation);
        set => Rotation = EulerToQuaternion(value);
    }

    /// <summary>Product of the scales up the hierarchy (ignores skew from rotated parents).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) { GameObject.Scene?.MoveRoot(GameObject, index); return; }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Parent.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public Transform GetChild(int index) => children[index];

    /// <summary>Destroys every child object (at the end of the frame, like <see cref="EngineObject.Destroy"/>).</summary>
    public void DestroyAllChildren()
    {
        foreach (var child in children.ToArray()) EngineObject.Destroy(child.GameObject);
    }

    /// <summary>Finds a descendant by a name path such as "Panel/Title" (direct children at each step).</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in children)
        {
            if (child.GameObject.Name == name) return child;
            var hit = child.FindDeep(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        GameObject.Engine.EnsureMainThread("SetParent", GameObject.Name);
        if (ReferenceEquals(newParent, Parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("An object cannot become a child of its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldParent = Parent;

        if (oldParent is not null) { oldParent.children.Remove(this); oldParent.OnChildrenChanged(); }
        else GameObject.Scene?.RemoveRoot(GameObject);

        Parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            GameObject.MoveToScene(newParent.GameObject.Scene);
            newParent.OnChildrenChanged();
        }
        else
        {
            GameObject.Scene?.AddRoot(GameObject);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        MarkDirty();
        GameObject.OnParentChanged();
        OnParentChanged();
    }

    /// <summary>Hook for subclasses (UI rectangles) when the parent changes.</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>Hook for subclasses (layout groups) when children are added, removed or reordered.</summary>
    protected virtual void OnChildrenChanged() { }

    /// <summary>Hook for subclasses (UI rectangles) after the local position was written.</summary>
    protected virtual void OnLocalPositionWritten() { }

    /// <summary>
    /// Hook for subclasses (UI rectangles) when the object's components change: one added, removed, switched on
    /// or off, or going; or when the object itself is switched on or off.
    /// </summary>
    protected internal virtual void OnObjectStateChanged() { }

    internal void DetachFromParentForDestroy()
    {
        if (Parent is not null) { Parent.children.Remove(this); Parent.OnChildrenChanged(); Parent = null; }
    }

    /// <summary>Lets go of every child at once (the children were destroyed with this object).</summary>
    internal void DetachChildrenForDestroy()
    {
        var kept = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.IsDestroyed) { children[kept++] = child; continue; } // added by an OnDestroy
            child.Parent = null;
        }
        children.RemoveRange(kept, children.Count - kept);
        OnChildrenChanged();
    }

    protected void MarkDirty()
    {
        worldDirty = true;
        Version++;
        foreach (var child in children) child.MarkDirty();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion EulerToQuaternion(Vector3 euler)
    {
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, euler.Z * Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, euler.X * Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, euler.Y * Deg2Rad);
        return qy * qx * qz; // System.Numerics: q1 * q2 applies q2 first, then q1
    }

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Inverse of Z-then-X-then-Y in row-vector convention.
        var sx = Math.Clamp(-m.M32, -1f, 1f);
        float x = MathF.Asin(sx), y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(Normalize(x * Rad2Deg), Normalize(y * Rad2Deg), Normalize(z * Rad2Deg));
    }

    private static float Normalize(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0) degrees += 360f;
        return MathF.Abs(degrees - 360f) < 1e-4f ? 0f : degrees;
    }
}
