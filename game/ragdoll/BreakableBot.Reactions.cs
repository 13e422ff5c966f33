using Torvane.Engine.Physics;

public partial class BreakableBot
{
    public const string NearMissLog = "Near Miss:";

    // The near-miss line of each object name, made once: near misses come in quick runs past the same towers.
    private static readonly Dictionary<string, string> NearMissLines = new();

    private static string NearMissLine(string name)
    {
        lock (NearMissLines)
        {
            if (!NearMissLines.TryGetValue(name, out var line))
            {
                if (NearMissLines.Count > 4096) NearMissLines.Clear();
                NearMissLines[name] = line = NearMissLog + name;
            }
            return line;
        }
    }
    /// <summary>A crash whose wall normal turns less than this from the last crash's (degrees) shows nothing.</summary>
    public const float SameWallAngle = 15f;

    private Collider? _lastCollided;
    private Vector3 _lastCollidedNormal;
    private readonly List<Collider> _proximityColliders = new(8); // room for the objects around the body at once
    private EffectPool? _effects;

    private EffectPool Effects => _effects ??= new EffectPool(Scene);

    /// <summary>Effects made ahead at start, so that the first crashes and near misses of a level create nothing (near misses come in quick runs past a row of towers).</summary>
    public const int PrewarmedCrashEffects = 3, PrewarmedNearMissEffects = 4, PrewarmedBounceEffects = 1;

    private void PrewarmEffects()
    {
        Effects.Prewarm(CrashEffectTemplate, PrewarmedCrashEffects, _level?.Transform);
        Effects.Prewarm(NearMissEffectTemplate, PrewarmedNearMissEffects, NearMissTransform);
        Effects.Prewarm(BounceEffectTemplate, PrewarmedBounceEffects, NearMissTransform);
    }

    public IReadOnlyList<Collider> ProximityColliders => _proximityColliders;

    /// <summary>A crash into scenery: effect and sound, once per wall.</summary>
    public void HandleCrash(Collider otherCol, Vector3 point, Vector3 normal)
    {
        if (otherCol == null || otherCol == _lastCollided || otherCol.GameObject.CompareTag("Ceiling")) return;
        _lastCollided = otherCol;
        _proximityColliders.Clear();
        if (_lastCollidedNormal == Vector3.Zero)
        {
            _lastCollidedNormal = normal;
        }
        else
        {
            float angle = normal.LengthSquared() > 1e-12f && _lastCollidedNormal.LengthSquared() > 1e-12f
                ? Vec3.Angle(_lastCollidedNormal, normal)
                : 0f;
            _lastCollidedNormal = normal;
            if (angle < SameWallAngle) return;
        }

        if (CrashEffectTemplate != null)
        {
            var up = normal.LengthSquared() > 1e-12f ? Quat.FromToRotation(Vec3.Up, Vector3.Normalize(normal)) : Quaternion.Identity;
            Effects.Spawn(CrashEffectTemplate, _level?.Transform, point + normal * 0.5f, up);
        }
        if (CrashClips.Count > 0 && CrashAudioSource != null)
            CrashAudioSource.PlayOneShot(CrashClips[Random.Range(0, CrashClips.Count)]);
    }

    /// <summary>An object entered the near-miss sensor while the body flies fast.</summary>
    public void HandleProximityEnter(Collider otherCol)
    {
        if (otherCol == null) return;
        var obj = otherCol.GameObject;
        // A hook point (the body's own target, or one riding a zip line) is no scenery to miss.
        if (obj.CompareTag("Ceiling") || obj.CompareTag("IgnoreProximity") || obj.CompareTag("HookPoint")) return;
        if (!_proximityColliders.Contains(otherCol)) _proximityColliders.Add(otherCol);
    }

    /// <summary>An object left the sensor untouched: the near miss plays a sound by speed level (0 slow to 2 fast).</summary>
    public void HandleProximityExit(Collider otherCol, int velocityLevel, Vector3 overlapPoint)
    {
        if (isNoNearMiss || otherCol == null || !_proximityColliders.Remove(otherCol)) return;
        var name = otherCol.GameObject.Name;
        Log.Message(NearMissLine(name));
        if (NearMissAudioSource != null && velocityLevel >= 0 && velocityLevel < NearMissClips.Count)
            NearMissAudioSource.PlayOneShot(NearMissClips[velocityLevel]);
        if (name != "Goal" && NearMissEffectTemplate != null)
            Effects.Spawn(NearMissEffectTemplate, NearMissTransform, overlapPoint + Vec3.Up * 0.2f, Quaternion.Identity);
    }

    /// <summary>The bounce effect of a cloud plane, above the near-miss point and upright.</summary>
    public void HandleBounce()
    {
        if (BounceEffectTemplate == null) return;
        var at = NearMissTransform != null ? NearMissTransform.Position : Transform.Position;
        Effects.Spawn(BounceEffectTemplate, NearMissTransform, at + Vec3.Up * 0.6f, Quaternion.Identity);
    }
}
