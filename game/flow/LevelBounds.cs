using Torvane.Engine.Physics;

/// <summary>
/// How far the hero may leave a level's course before the level fails as a fall: below the course's lowest part,
/// and past its ends and sides (a hero that overshoots the goal above the arch would otherwise fly on for ever over
/// an empty sky). The course is the box around the level's colliders, its goal and the hero's start, taken when the
/// level starts. The values are authored in "levels/LevelBounds.json".
/// </summary>
public sealed class LevelBounds
{
    /// <summary>Resource path of the record.</summary>
    public const string Path = "levels/LevelBounds";

    /// <summary>World units below the course's lowest part.</summary>
    [ValueRange(1, 1e6)] public float Below = 80f;

    /// <summary>World units past the course's ends and sides (and above its top).</summary>
    [ValueRange(1, 1e6)] public float Beyond = 300f;

    /// <summary>The box the hero's body must stay in for <paramref name="level"/>.</summary>
    public Bounds Around(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var start = level.Player?.MainRb?.Position ?? level.Transform.Position;
        var box = new Bounds(start, Vector3.Zero);
        if (level.Goal != null) box.Encapsulate(level.Goal.Transform.Position);
        var colliders = new List<Collider>();
        level.GameObject.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            // The bodies of the hero and the bots move with them; they are not the course.
            if (c.GameObject.CompareTag("Player") || c.GameObject.CompareTag("Enemy")) continue;
            var b = c.Bounds;
            if (float.IsFinite(b.Extents.X) && float.IsFinite(b.Extents.Y) && float.IsFinite(b.Extents.Z) && b.Extents.Length() < 1e6f) box.Encapsulate(b);
        }
        return Bounds.FromMinMax(box.Min - new Vector3(Beyond, Below, Beyond), box.Max + new Vector3(Beyond));
    }
}
