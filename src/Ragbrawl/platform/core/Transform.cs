using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ragbrawl.Platform;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World values are computed
/// lazily: a local change marks this transform and its descendants dirty, a read recomputes. A dirty
/// transform's descendants are all dirty already, so marking stops there: moving a ragdoll's parts one after
/// another, parent first, walks each subtree once and not once per part above it.
/// </summary>
public sealed class Transform : Component
{
    // Most objects of a scene are leaves: they share one empty list until their first child comes.
    private static readonly List<Transform> NoChildren = new(0);
    internal List<Transform> children = NoChildren;
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    // How many of the children are clean: marking stops once it has marked them, without visiting the dirty ones
    // (a fighter's hips carry a dozen objects that nothing reads between two steps, behind the few parts that are).
    private ushort cleanChildren;
    // The local-to-world matrix without its last column, which is always (0, 0, 0, 1): 16 bytes fewer on each of a
    // scene's thousands of transforms. The full matrix is put back together as it is read.
    private Vector3 worldX, worldY, worldZ, worldOrigin;
    private Quaternion worldRotation;
    private Vector3 worldScale;
    private uint version;
    /// <summary>
    /// Counts writes of this transform's own local pose, scale or parent; a move of an ancestor leaves it alone. What
    /// sits on a body below it (a collider on a child object) has moved on that body only if one of these changed
    /// between the two. Two bytes keep a transform at its size; it takes 65,536 writes to one transform between two
    /// looks to come round again, and physics looks every step.
    /// </summary>
    internal ushort localVersion;
    // The inverse of localToWorld, made on the first inverse transform after each recomputation: physics writes
    // every moving part back through its parent's inverse, and one parent carries several parts. Few transforms are
    // ever asked (a scene has thousands), so it lives apart, made the first time it is.
    private Inverse? inverse;
    // Whether the inverse is that of the world pose now: kept here, not in the inverse, so that recomputing a parent's
    // pose each step does not reach into the inverse it will make again anyway.
    private bool inverseKnown;

    private sealed class Inverse
    {
        public Matrix4x4 Matrix;
        public bool Invertible;
    }

    /// <summary>
    /// Differs from the value last read whenever this transform's world pose changed since, by its own or an
    /// inherited change; physics uses it to spot game writes. It counts recomputations of the world pose, so
    /// reading it brings that pose up to date.
    /// </summary>
    public uint Version
    {
        get { UpdateWorld(); return version; }
    }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public IReadOnlyList<Transform> Children => children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null) t = t.parent;
            return t;
        }
    }

    public int SiblingIndex => parent?.children.IndexOf(this) ?? Scene.roots.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; LocalChanged(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; LocalChanged(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; LocalChanged(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldOrigin; }
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>World scale as the product of the local scales (no skew).</summary>
    public Vector3 LossyScale
    {
        get { UpdateWorld(); return worldScale; }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { UpdateWorld(); return World; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (parent == null)
        {
            localPosition = position;
            localRotation = rotation;
        }
        else
        {
            localPosition = parent.InverseTransformPoint(position);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        LocalChanged();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = rotation;
        LocalChanged();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var inv = inverse ??= new Inverse();
        if (!inverseKnown)
        {
            inv.Invertible = Matrix4x4.Invert(World, out inv.Matrix);
            inverseKnown = true;
        }
        if (inv.Invertible) return Vector3.Transform(world, inv.Matrix);
        // A zero scale on some axis has no inverse: undo move and turn, and leave the flattened axes as they are.
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(SafeDiv(local.X, s.X), SafeDiv(local.Y, s.Y), SafeDiv(local.Z, s.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by Euler angles in degrees about the local axes (or world axes when <paramref name="world"/>).</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = Mathx.Euler(eulerDegrees);
        if (world) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = Quaternion.Normalize(localRotation * q);
    }

    /// <summary>Rotates about an axis through the object's own origin; the axis is local unless <paramref name="world"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, bool world = false)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathx.Deg2Rad);
        if (world) Rotation = Quaternion.Normalize(q * Rotation);
        else LocalRotation = Quaternion.Normalize(localRotation * q);
    }

    public void Translate(Vector3 delta, bool world = true) =>
        Position += world ? delta : TransformDirection(delta);

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: the scene root).</summary>
    /// <param name="worldPositionStays">Keep the world pose (true) or keep the local values (false).</param>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"{Name} cannot become a child of its own descendant.");
        if (newParent != null && newParent.Scene != Scene) throw new InvalidOperationException("parent belongs to another scene");

        Vector3 pos = default;
        Quaternion rot = default;
        Vector3 scale = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        Detach();
        Scene.hierarchyVersion++;
        parent = newParent;
        if (newParent != null) newParent.AddChild(this);
        else Scene.roots.Add(this);

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                localPosition = pos;
                localRotation = rot;
                localScale = scale;
            }
            else
            {
                localPosition = newParent.InverseTransformPoint(pos);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rot);
                var ps = newParent.LossyScale;
                localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }
        LocalChanged();

        bool isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive) Scene.Lifecycle.HierarchyActivityChanged(GameObject, isActive);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Depth-first search of the descendants by object name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var deeper = c.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    internal void Detach()
    {
        if (parent != null)
        {
            parent.children.Remove(this);
            if (!worldDirty) parent.cleanChildren--;
        }
        else Scene.roots.Remove(this);
        parent = null;
        Scene.structureVersion++;
    }

    /// <summary>Attaches a freshly made transform under its parent without touching lifecycle.</summary>
    internal void InitParent(Transform? newParent)
    {
        parent = newParent;
        if (newParent != null) newParent.AddChild(this);
        else Scene.roots.Add(this);
        Scene.structureVersion++;
    }

    private void AddChild(Transform child)
    {
        if (ReferenceEquals(children, NoChildren)) children = new List<Transform>(4);
        children.Add(child);
        if (!child.worldDirty) cleanChildren++;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void LocalChanged()
    {
        localVersion++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        // Only a clean transform can have clean descendants (a read cleans the ancestors first): below a dirty one there is nothing to do.
        if (worldDirty) return;
        if (parent != null) parent.cleanChildren--;
        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        worldDirty = true;
        var list = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(children);
        // A fighter turns its hips every step, and each turn reaches some fifty transforms below, most of them dirty
        // already: the clean ones are marked and the rest passed over, without even a look once the clean are done.
        // A count that could have come round is not trusted: every child is looked at.
        int left = list.Length < ushort.MaxValue ? cleanChildren : int.MaxValue;
        if (left == 0) return;
        cleanChildren = 0;
        foreach (var child in list)
        {
            if (child.worldDirty) continue;
            child.MarkSubtreeDirty();
            if (--left == 0) return;
        }
    }

    private Matrix4x4 World
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Matrix4x4.Create(new Vector4(worldX, 0f), new Vector4(worldY, 0f), new Vector4(worldZ, 0f), new Vector4(worldOrigin, 1f));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Store(in Matrix4x4 m)
    {
        worldX = m.X.AsVector3();
        worldY = m.Y.AsVector3();
        worldZ = m.Z.AsVector3();
        worldOrigin = m.W.AsVector3();
    }

    // Every read of a world value asks: the question is inlined, the answer is not.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UpdateWorld()
    {
        if (worldDirty) RecomputeWorld();
    }

    private void RecomputeWorld()
    {
        // Scale × rotation × translation written out: the same numbers as multiplying the three matrices, two products fewer.
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        if (localScale != Vector3.One)
        {
            local.M11 *= localScale.X; local.M12 *= localScale.X; local.M13 *= localScale.X;
            local.M21 *= localScale.Y; local.M22 *= localScale.Y; local.M23 *= localScale.Y;
            local.M31 *= localScale.Z; local.M32 *= localScale.Z; local.M33 *= localScale.Z;
        }
        local.Translation = localPosition;
        if (parent == null)
        {
            Store(local);
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            Store(local * parent.World);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }
        worldDirty = false;
        if (parent != null) parent.cleanChildren++;
        inverseKnown = false;
        version++;
    }

    /// <summary>A destroyed copy's transform takes the template's local pose; its children are still its own.</summary>
    protected override void OnCloned(Component original)
    {
        // Hierarchy links are rebuilt by the clone itself.
        if (!worldDirty && parent != null) parent.cleanChildren--;
        worldDirty = true;
        inverseKnown = false;
    }
}
