using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a game object, local to its parent.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    // World values are read far more often than transforms change (every widget's rectangle, every frame), so each
    // is kept with the Version it was computed at; a change here or above bumps Version and so drops them.
    Kept<Matrix4x4> world;
    Kept<Quaternion> worldRotation;
    Kept<Vector3> lossyScale;

    struct Kept<T>
    {
        T value;
        int version;
        bool known;

        public T Get(Transform t, Func<Transform, T> compute)
        {
            if (!known || version != t.Version)
            {
                value = compute(t);
                version = t.Version;
                known = true;
            }
            return value;
        }
    }

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];

    /// <summary>Bumped on every change here or above; caches (layouts, bounds) compare it.</summary>
    public int Version { get; private set; }

    static long lastHierarchyStamp;

    /// <summary>
    /// Changes whenever something below this transform changes what it holds or where it sits relative to it: a
    /// descendant moved, turned or scaled, children added, removed or switched on or off, components added or removed,
    /// a widget resized. Moving this transform itself leaves it alone, so caches of content laid out in this
    /// transform's own space (a scroll view's bounds) survive scrolling.
    /// </summary>
    public long HierarchyStamp { get; private set; }

    /// <summary>Something at this transform or below changed: every transform from here up gets a new stamp.</summary>
    public void MarkHierarchyChanged()
    {
        long stamp = ++lastHierarchyStamp;
        for (var t = this; t != null; t = t.Parent) t.HierarchyStamp = stamp;
    }

    public Transform Root
    {
        get { var t = this; while (t.Parent != null) t = t.Parent; return t; }
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    /// <summary>Local rotation as Euler angles in degrees (X pitch, Y yaw, Z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees, in the same order as <see cref="LocalEulerAngles"/>.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld =>
        world.Get(this, static t => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * t.Parent.LocalToWorld);

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation: the local rotation, then the parent's (as <see cref="LocalToWorld"/> composes them).</summary>
    public Quaternion Rotation
    {
        get => worldRotation.Get(this, static t => t.Parent == null ? t.localRotation : t.Parent.Rotation * t.localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale =>
        lossyScale.Get(this, static t => t.Parent == null ? t.localScale : t.localScale * t.Parent.LossyScale);

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented under itself");
        Vector3 pos = Position; Quaternion rot = Rotation; Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?.MarkHierarchyChanged();
        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            GameObject.SetSceneRecursive(parent.GameObject.Scene);
        }
        else GameObject.Scene?.AddRoot(GameObject);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        TouchTree();
        parent?.MarkHierarchyChanged();
        GameObject.HierarchyActiveChanged(wasActive);
    }

    public int GetSiblingIndex()
        => Parent != null ? Parent.children.IndexOf(this) : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameObject.Scene?.MoveRoot(GameObject, index); return; }
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
        Parent.Touch();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.children.FirstOrDefault(c => c.GameObject.Name == part && c.GameObject.IsAlive());
            if (t == null) return null;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    internal void DetachChild(Transform child)
    {
        children.Remove(child);
        MarkHierarchyChanged();
    }

    internal void SetParentOnCreate(Transform parent)
    {
        Parent = parent;
        parent.children.Add(this);
        TouchTree();
        parent.MarkHierarchyChanged();
    }
    internal void ClearParentForDestroy() { Parent = null; TouchTree(); }

    void Touch()
    {
        TouchTree();
        Parent?.MarkHierarchyChanged();
    }

    void TouchTree()
    {
        Version++;
        foreach (var c in children) c.TouchTree();
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    static Vector3 ToEuler(Quaternion q)
    {
        // Y-X-Z order (yaw, pitch, roll), degrees.
        float sinp = 2 * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1 ? MathF.CopySign(MathF.PI / 2, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.X * q.X + q.Z * q.Z));
        const float r2d = 180f / MathF.PI;
        return new Vector3(pitch * r2d, yaw * r2d, roll * r2d);
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }
}
