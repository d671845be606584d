/*
 * Keeps a tree of parent-relative positions, rotations and scales and derives world-space values
 * from it. Only the local values are stored; world setters convert through the parent and end in
 * the local setters. A real change marks this transform and its whole subtree stale, and the two
 * matrices are rebuilt when next read, pulling the parent's matrix on the way. Parent and child
 * lists mirror each other, and SetParent updates both sides.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Left-handed, y up, +z forward; Euler
/// angles in degrees applied z, then x, then y.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Matrix4x4 cachedLocalToWorld;
    private bool dirty = true;
    private Matrix4x4 cachedWorldToLocal;
    private bool inverseDirty = true;
    private int worldVersion;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent is null ? this : parent.Root;

    /// <summary>Bumped on every change of this transform or an ancestor; lets observers skip work.</summary>
    public int Version => worldVersion;

    // Objects set their place every frame whether or not it moved; an unchanged value leaves the subtree's cached
    // matrices and everything keyed on Version alone.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (value == localPosition) return;
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalized before the comparison, so a rescaled copy of the current rotation counts
            // as unchanged. A quaternion and its negation turn alike but compare as different, so
            // that still marks the subtree stale.
            var normalized = Quaternion.Normalize(value);
            if (normalized == localRotation) return;
            localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (value == localScale) return;
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(localRotation); set => LocalRotation = Rotations.Euler(value); }

    /// <summary>
    /// System.Numerics treats points as row vectors, so the leftmost matrix acts first. With scale
    /// 2 and position (1,0,0), the point (1,0,0) becomes (2,0,0) and then (3,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (dirty)
            {
                // The parent goes on the right because it acts after the local matrix. The
                // recursion climbs only as far as the first ancestor whose cache is still valid.
                cachedLocalToWorld = parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorldMatrix;
                dirty = false;
            }
            return cachedLocalToWorld;
        }
    }

    /// <summary>The inverse of <see cref="LocalToWorldMatrix"/>, kept until the transform or an ancestor changes.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (inverseDirty)
            {
                // A zero scale on some axis leaves no inverse; identity is cached then, so
                // InverseTransformPoint returns its input unchanged.
                cachedWorldToLocal = Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                inverseDirty = false;
            }
            return cachedWorldToLocal;
        }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.LocalToWorldMatrix);
        // A local position lives in the parent's space, so the parent's inverse is used here, not
        // this transform's own.
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        // Quaternion products act right to left, the reverse of the matrices above: the local
        // rotation first, then the parent's.
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so under a rotated child of an unevenly
    /// scaled parent it only approximates the true world scale.
    /// </summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = Rotations.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>
    /// By default the delta is along this transform's own axes. It is rotated but not scaled, so
    /// its length is in world units.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) => Position += worldSpace ? delta : TransformDirection(delta);
    /// <summary>
    /// Multiplying on the right applies the new turn before the existing rotation, which makes it a
    /// turn about the transform's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.Euler(eulerDegrees);
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);
    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, up);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // Checked before anything changes, so a throw leaves the tree intact. The walk starts at
        // the new parent itself, which also rejects parenting a transform to itself.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");
        // These world values are computed through the parent, so they must be read before the
        // links change.
        var pos = Position;
        var rot = Rotation;
        var scale = LossyScale;
        bool wasRoot = parent is null;
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            Position = pos;
            Rotation = rot;
            var ps = newParent?.LossyScale ?? Vector3.One;
            // Divides out the new parent's scale: a world scale of 4 under a parent of scale 2
            // becomes a local 2.
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // Still needed after the setters above: they skip unchanged local values and do not run
        // when worldPositionStays is false, yet the world matrix depends on the new parent either
        // way.
        MarkDirty();
        SceneObject.OnParentChanged(wasRoot);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        // Removed first, so the index counts positions among the other siblings: in A, B, C,
        // moving A to 1 gives B, A, C. Too large an index puts it last.
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Finds a descendant by name; a path "a/b" walks children by name.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            // Looks at direct children only and takes the first match without backtracking. If two
            // children are named "a" and only the second holds "b", "a/b" gives null.
            current = current.children.FirstOrDefault(c => c.Name == part);
            if (current is null) return null;
        }
        return current;
    }

    /// <summary>
    /// Only this list changes; the child keeps its parent reference, and no version is bumped.
    /// </summary>
    internal void DetachChildForDestroy(Transform child) => children.Remove(child);

    /// <summary>
    /// A zero divisor cannot be undone, so the scale is kept instead of becoming infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    // The world matrix of this transform and of everything under it goes stale.
    private void MarkDirty()
    {
        // The walk does not stop at transforms that are already stale, because Version must count
        // each change even if no matrix was read in between.
        worldVersion++;
        dirty = true;
        inverseDirty = true;
        foreach (var c in children) c.MarkDirty();
    }
}
