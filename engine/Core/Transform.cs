using System.Numerics;

namespace Torvane.Engine;

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent, with cached world placement.
/// Conventions: +X right, +Y up, +Z forward; rotations are quaternions; Euler angles are degrees applied Z, X, then Y.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private List<Transform>? _children; // made with the first child
    private static readonly List<Transform> NoChildren = new(0); // read-only: what ChildList gives a leaf

    private bool _dirty = true;
    private bool _inverseDirty = true;
    // The local-to-world matrix without its last column, which is exactly (0, 0, 0, 1): every matrix here is made of
    // scale, rotation and translation, and their products keep that column exact.
    private Vector3 _world1, _world2, _world3, _world4;
    private int _inverseSlot; // where the scene keeps this transform's world-to-local matrix; 0 until first asked for
    private Quaternion _worldRotation;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The object this transform places.</summary>
    public GameObject GameObject { get; }

    /// <summary>Increases whenever this transform's world placement may have changed (its own or an ancestor's).</summary>
    public int Version { get; private set; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent => _parent;

    /// <summary>The top-most ancestor (itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>Number of direct children.</summary>
    public int ChildCount => _children?.Count ?? 0;

    /// <summary>The direct child at an index.</summary>
    public Transform GetChild(int index) => (_children ?? NoChildren)[index];

    /// <summary>Index of this transform among its parent's children (or among the scene's roots).</summary>
    public int SiblingIndex => _parent != null ? _parent._children!.IndexOf(this) : GameObject.Scene.RootIndexOf(GameObject);

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (RefusesPosition(value)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            if (RefusesRotation(value)) return;
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent; zero (hidden) is allowed, a non-finite scale is refused.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (RefusesScale(value)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            Update();
            return _world4;
        }
        set
        {
            if (RefusesPosition(value)) return;
            LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            Update();
            return _worldRotation;
        }
        set
        {
            if (RefusesRotation(value)) return;
            LocalRotation = _parent == null ? value : Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>Approximate world scale (product of local scales up the hierarchy).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The world direction of local +Z.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +Y.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Matrix from local to world space (row-vector convention: p_world = p_local * M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Update();
            return WorldMatrix;
        }
    }

    /// <summary>Matrix from world to local space.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Update();
            // A destroyed transform has handed its slot back: it works its inverse out each time it is asked.
            if (GameObject.IsDestroyed) return Matrix4x4.Invert(WorldMatrix, out var fresh) ? fresh : Matrix4x4.Identity;
            var scene = GameObject.Scene;
            if (_inverseSlot == 0)
            {
                _inverseSlot = scene.TakeInverseSlot();
                _inverseDirty = true;
            }
            ref var inverse = ref scene.InverseSlot(_inverseSlot);
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(WorldMatrix, out inverse)) inverse = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return inverse;
        }
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (RefusesPosition(position) || RefusesRotation(rotation)) return;
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets local position and rotation at once.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (RefusesPosition(position) || RefusesRotation(rotation)) return;
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>A point from local to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>A point from world to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>A direction from local to world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>A direction from world to local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>A vector from local to world space (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>A vector from world to local space (rotation and scale).</summary>
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    /// <summary>Moves by a world-space offset.</summary>
    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Rotates by Euler angles in degrees, in local space (or world space when asked).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var r = Quat.Euler(eulerDegrees);
        if (worldSpace) Rotation = r * Rotation;
        else LocalRotation = _localRotation * r;
    }

    /// <summary>Rotates by an angle in degrees about an axis, in local space (or world space when asked).</summary>
    public void Rotate(Vector3 axis, float angle, bool worldSpace = false)
    {
        var r = Quat.AngleAxis(angle, axis);
        if (worldSpace) Rotation = r * Rotation;
        else LocalRotation = _localRotation * r;
    }

    /// <summary>Turns so that +Z points at a world position.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Turns so that +Z points at a world position with the given up hint.</summary>
    public void LookAt(Vector3 target, Vector3 up)
    {
        var d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Quat.LookRotation(d, up);
    }

    /// <summary>
    /// Moves this transform under a new parent (null: to the scene root). With <paramref name="worldPositionStays"/>
    /// the world placement is kept; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
        {
            if (p == this) throw new InvalidOperationException($"cannot parent '{GameObject.Name}' under its own descendant '{parent!.GameObject.Name}'");
        }
        if (parent != null && parent.GameObject.Scene != GameObject.Scene) throw new InvalidOperationException("cannot parent across scenes");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        if (_parent != null) _parent._children!.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        _parent = parent;
        if (parent != null) (parent._children ??= new List<Transform>()).Add(this);
        else GameObject.Scene.AddRoot(GameObject);
        MarkDirty();

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X != 0 ? scale.X / parentScale.X : scale.X,
                parentScale.Y != 0 ? scale.Y / parentScale.Y : scale.Y,
                parentScale.Z != 0 ? scale.Z / parentScale.Z : scale.Z);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            MarkDirty();
            _localPosition = parent == null ? pos : parent.InverseTransformPoint(pos);
            MarkDirty();
        }

        GameObject.OnHierarchyActivationMaybeChanged(wasActive);
    }

    /// <summary>Moves this transform to another place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var siblings = _parent._children!;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>
    /// Finds a descendant by name or by a path of names separated by '/' (e.g. "Body/Arm/Hand"); null when absent.
    /// Only direct children are matched at each step.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var name = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t.ChildList)
            {
                if (name.SequenceEqual(c.GameObject.Name)) { next = c; break; }
            }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>Finds a descendant at any depth by name (depth-first); null when absent.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in ChildList)
        {
            if (c.GameObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Whether this transform is the given one or lies below it.</summary>
    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (t == parent) return true;
        }
        return false;
    }

    /// <summary>Detaches every child to the scene root.</summary>
    public void DetachChildren()
    {
        for (int i = ChildCount - 1; i >= 0; i--) _children![i].SetParent(null);
    }

    /// <summary>The children (a shared empty list for a leaf: read it, never change it).</summary>
    internal List<Transform> ChildList => _children ?? NoChildren;

    /// <summary>Makes room for a number of children at once (a copy knows how many its original has).</summary>
    internal void ReserveChildren(int count)
    {
        if (count <= 0) return;
        if (_children == null) _children = new List<Transform>(count);
        else _children.EnsureCapacity(_children.Count + count);
    }

    // Bad values are refused where they come in, with one error naming the object, and the transform is left as it
    // was: a NaN spreads to every child and body it touches, and a zero quaternion has no rotation to normalise to.
    private bool RefusesPosition(Vector3 p)
    {
        if (Vec3.IsFinite(p)) return false;
        Log.Error($"Transform '{GameObject.Name}': refused a non-finite position {p}");
        return true;
    }

    private bool RefusesRotation(Quaternion q)
    {
        // Normal, not zero, subnormal, infinite or NaN: a length that normalises to a unit quaternion.
        if (float.IsNormal(q.LengthSquared())) return false;
        Log.Error($"Transform '{GameObject.Name}': refused a zero or non-finite rotation {q}");
        return true;
    }

    private bool RefusesScale(Vector3 s)
    {
        if (Vec3.IsFinite(s)) return false;
        Log.Error($"Transform '{GameObject.Name}': refused a non-finite scale {s}");
        return true;
    }

    internal void InitParent(Transform? parent)
    {
        _parent = parent;
        if (parent != null) (parent._children ??= new List<Transform>()).Add(this);
        MarkDirty();
    }

    /// <summary>Hands the slot of the inverse matrix back to the scene (the object is destroyed).</summary>
    internal void ReleaseInverse()
    {
        if (_inverseSlot == 0) return;
        GameObject.Scene.ReturnInverseSlot(_inverseSlot);
        _inverseSlot = 0;
        _inverseDirty = true;
    }

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children!.Remove(this);
        else GameObject.Scene.RemoveDestroyedRoot();
        _parent = null;
    }

    // The physics world that has static colliders on this transform (and how many): it hears of every move, so that
    // it need not poll the versions of hundreds of static transforms every step.
    internal Physics.PhysicsWorld? StaticWatcher;
    internal int StaticWatchCount;

    private void MarkDirty()
    {
        Version++;
        if (StaticWatchCount != 0) StaticWatcher!.StaticsMoved = true;
        // A dirty transform's descendants are dirty already, but their versions must still move: a parent moved twice
        // without being read in between moves its children twice.
        bool wasDirty = _dirty;
        _dirty = true;
        _inverseDirty = true;
        var children = _children;
        if (children == null) return;
        for (int i = 0; i < children.Count; i++)
        {
            if (wasDirty) children[i].BumpVersion();
            else children[i].MarkDirty();
        }
    }

    private void BumpVersion()
    {
        Version++;
        if (StaticWatchCount != 0) StaticWatcher!.StaticsMoved = true;
        var children = _children;
        if (children == null) return;
        for (int i = 0; i < children.Count; i++) children[i].BumpVersion();
    }

    private void Update()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation);
        local.Translation = _localPosition;
        if (_parent != null)
        {
            SetWorldMatrix(local * _parent.LocalToWorldMatrix);
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
        }
        else
        {
            SetWorldMatrix(local);
            _worldRotation = _localRotation;
        }
        _inverseDirty = true;
        _dirty = false;
    }

    private Matrix4x4 WorldMatrix => Matrix4x4.Create(new Vector4(_world1, 0f), new Vector4(_world2, 0f), new Vector4(_world3, 0f), new Vector4(_world4, 1f));

    private void SetWorldMatrix(in Matrix4x4 m)
    {
        _world1 = m.X.AsVector3();
        _world2 = m.Y.AsVector3();
        _world3 = m.Z.AsVector3();
        _world4 = m.W.AsVector3();
    }

    public override string ToString() => $"Transform({GameObject.Name})";
}
