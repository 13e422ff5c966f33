using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Engine.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the nearest rigid body on its object or above it; without one it is
/// static. Its layer and tag are its object's.
/// </summary>
public abstract class Collider : Component
{
    internal PhysicsWorld? World;
    internal RigidBodyShape? Shape;
    internal JBody? StaticBody;
    internal Rigidbody? Attached;
    internal int Id;
    internal Transform? T; // this object's transform, cached while in the world
    internal GameObject? LayerObject; // the object whose layer changes this collider listens to
    internal List<Collider>? Ignored;  // colliders this one passes through (PhysicsWorld.IgnoreCollision)
    internal int SyncedVersion = -1;
    internal bool InWorld;
    internal bool GeometryDirty = true;
    internal readonly HandlerSet Handlers = new();
    // While switched off, a static collider keeps its body and shape out of the world's tree, so switching it back
    // on (a pooled object taken again, a marker shown) builds nothing; a size change meanwhile makes them stale.
    internal JBody? ParkedBody;
    internal RigidBodyShape? ParkedShape;
    internal PhysicsWorld? ParkedWorld;
    internal bool ParkedStale;

    private bool _isTrigger;
    private PhysicMaterial? _material;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.Structure.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>Surface friction and bounciness; null for the defaults.</summary>
    public PhysicMaterial? SharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            ApplyMaterial();
        }
    }

    /// <summary>Same as <see cref="SharedMaterial"/> (materials are not copied per collider).</summary>
    public PhysicMaterial? Material
    {
        get => SharedMaterial;
        set => SharedMaterial = value;
    }

    /// <summary>The rigid body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            World?.ApplyPendingChanges();
            return Attached;
        }
    }

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds
    {
        get
        {
            GetWorldPose(out var pos, out var rot, out var scale);
            var e = LocalExtents(scale);
            var m = Matrix4x4.CreateFromQuaternion(rot);
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds { Center = pos, Extents = ext };
        }
    }

    /// <summary>The point on or in the collider nearest to <paramref name="position"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        GetWorldPose(out var pos, out var rot, out var scale);
        var inv = Quaternion.Conjugate(rot);
        var local = Vector3.Transform(position - pos, inv);
        var c = ClosestPointLocal(local, scale);
        return pos + Vector3.Transform(c, rot);
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (World == null || !InWorld) return false;
        return World.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    internal abstract Vector3 LocalExtents(Vector3 scale);

    internal abstract Vector3 ClosestPointLocal(Vector3 p, Vector3 scale);

    internal abstract RigidBodyShape CreateBaseShape(Vector3 scale);

    /// <summary>Resizes a shape made by <see cref="CreateBaseShape"/> to a new scale; false when it must be made anew.</summary>
    internal abstract bool ResizeBaseShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>The absolute world scale the shape was built or last resized for.</summary>
    internal Vector3 BuiltScale = Vector3.One;

    /// <summary>The transform that tells the world when this static collider moves (set while it has a static body).</summary>
    internal Transform? WatchedTransform;

    /// <summary>The shape without the offset wrapper.</summary>
    internal RigidBodyShape? BaseShape => Shape is ColliderOffsetShape o ? o.OriginalShape : Shape;

    /// <summary>Local rotation of the base shape inside the collider frame (capsules along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    internal abstract Vector3 LocalCenter { get; }

    internal abstract float Volume(Vector3 scale);

    /// <summary>World pose of the collider's centre and the absolute world scale.</summary>
    internal void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = Transform;
        rotation = t.Rotation;
        scale = Vector3.Abs(t.LossyScale);
        position = t.TransformPoint(LocalCenter);
    }

    internal void ApplyMaterial()
    {
        var body = Attached?.Body ?? StaticBody;
        if (body == null) return;
        var m = _material;
        if (m == null) return;
        body.Friction = Math.Max(m.DynamicFriction, m.StaticFriction);
        body.Restitution = m.Bounciness;
    }

    /// <summary>Marks the shape for rebuilding after a size change.</summary>
    protected void GeometryChanged()
    {
        GeometryDirty = true;
        ParkedStale = true;
        World?.Structure.MarkColliderDirty(this);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Scene.Physics.Structure.AddCollider(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World?.Structure.RemoveCollider(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => ParkedWorld?.Structure.ReleaseParked(this);
}

/// <summary>A box collider: <see cref="Size"/> is the full size in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    /// <summary>Centre of the box in local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; GeometryChanged(); } }

    /// <summary>Full size of the box in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!JitterMath.IsFinite(value)) { Log.Error($"BoxCollider '{GameObject.Name}': refused size {value}"); return; }
            _size = Vector3.Abs(value);
            GeometryChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;
    internal override Vector3 LocalExtents(Vector3 scale) => _size * scale * 0.5f;

    internal override Vector3 ClosestPointLocal(Vector3 p, Vector3 scale)
    {
        var e = LocalExtents(scale);
        return Vector3.Clamp(p, -e, e);
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        var s = Vector3.Max(_size * scale, new Vector3(1e-3f));
        return new ColliderBoxShape(this, s.ToJ());
    }

    internal override bool ResizeBaseShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderBoxShape box) return false;
        box.Size = Vector3.Max(_size * scale, new Vector3(1e-3f)).ToJ();
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        var s = _size * scale;
        return MathF.Max(s.X * s.Y * s.Z, 1e-9f);
    }
}

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    /// <summary>Centre of the sphere in local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; GeometryChanged(); } }

    /// <summary>Radius in local units (scaled by the largest axis of the object's scale).</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"SphereCollider '{GameObject.Name}': refused radius {value}"); return; }
            _radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;
    internal float WorldRadius(Vector3 scale) => _radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
    internal override Vector3 LocalExtents(Vector3 scale) => new(WorldRadius(scale));

    internal override Vector3 ClosestPointLocal(Vector3 p, Vector3 scale)
    {
        float r = WorldRadius(scale);
        float d = p.Length();
        return d <= r ? p : p * (r / d);
    }

    internal override RigidBodyShape CreateBaseShape(Vector3 scale) => new ColliderSphereShape(this, MathF.Max(WorldRadius(scale), 1e-3f));

    internal override bool ResizeBaseShape(RigidBodyShape shape, Vector3 scale)
    {
        if (shape is not ColliderSphereShape sphere) return false;
        sphere.Radius = MathF.Max(WorldRadius(scale), 1e-3f);
        return true;
    }

    internal override float Volume(Vector3 scale)
    {
        float r = WorldRadius(scale);
        return MathF.Max(4f / 3f * MathF.PI * r * r * r, 1e-9f);
    }
}

/// <summary>A capsule collider: <see cref="Height"/> includes both caps; <see cref="Direction"/> 0, 1, 2 is the local X, Y or Z axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Centre of the capsule in local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; GeometryChanged(); } }

    /// <summary>Radius in local units.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"CapsuleCollider '{GameObject.Name}': refused radius {value}"); return; }
            _radius = MathF.Abs(value);
            GeometryChanged();
        }
    }

    /// <summary>Total height including the caps, in local units.</summary>
    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value)) { Log.Error($"CapsuleCollider '{GameObject.Name}': refused height {value}"); return; }
            _height = MathF.Abs(value);
            GeometryChanged();
        }
    }

    /// <summary>The axis of the capsule: 0 = X, 1 = Y, 2 = Z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) { Log.Error($"CapsuleCollider '{GameObject.Name}': refused direction {value}"); return; }
            _direction = value;
            GeometryChanged();
        }
    }

    internal override Vector3 LocalCenter => _center;

    internal void WorldSize(Vector3 scale, out float radius, out float halfSegment)
    {
        float axisScale = _direction == 0 ? scale.X : _direction == 1 ? scale.Y : scale.Z;
        float radScale = _direction == 0 ? MathF.Max(scale.Y, scale.Z) : _direction == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        radius = _radius * radScale;
        float h = _height * axisScale;
        halfSegment = MathF.Max(h * 0.5f - radius, 0f);
    }

    private Vector3 Axis => _direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ;

    internal override Vector3 LocalExtents(Vector3 scale)
    {
        WorldSize(scale, out float r, out float hs);
        return new Vector3(r) + Axis * hs;
    }

    internal override Vector3 ClosestPointLocal(Vector3 p, Vector3 scale)
    {
        WorldSize(scale, out float r, out float hs);
        var axis = Axis;
        float t = Math.Clamp(Vector3.Dot(p, axis), -hs, hs);
        var onSeg = axis * t;
        var d = p - onSeg;
        float len = d.Length();
        return len <= r ? p : onSeg + d * (r / len);
    }

    internal override Quaternion ShapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        WorldSize(scale, out float r, out float hs);
        r = MathF.Max(r, 1e-3f);
        if (hs <= 1e-4f) return new ColliderSphereShape(this, r);
        return new ColliderCapsuleShape(this, r, hs * 2f);
    }

    internal override bool ResizeBaseShape(RigidBodyShape shape, Vector3 scale)
    {
        WorldSize(scale, out float r, out float hs);
        r = MathF.Max(r, 1e-3f);
        switch (shape)
        {
            case ColliderCapsuleShape capsule when hs > 1e-4f:
                capsule.Radius = r;
                capsule.Length = hs * 2f;
                return true;
            case ColliderSphereShape sphere when hs <= 1e-4f:
                sphere.Radius = r;
                return true;
            default:
                return false;
        }
    }

    internal override float Volume(Vector3 scale)
    {
        WorldSize(scale, out float r, out float hs);
        return MathF.Max(MathF.PI * r * r * (2f * hs) + 4f / 3f * MathF.PI * r * r * r, 1e-9f);
    }
}
