/// <summary>
/// A floating island that bobs up and down in the sky: a slow wave on its height, started at a random point so
/// neighbouring islands do not move together. The wave's height is <see cref="offsetStrength"/> ×
/// <see cref="ReferenceFrameRate"/> / <see cref="animationFactor"/> above and below where the island was placed, at
/// any frame rate; the island moves by the change of the wave since the last frame, so a course that is shifted
/// under it (the endless course's floating origin) carries it along.
/// </summary>
public class FloatingIsland : Behaviour
{
    /// <summary>The frame rate at which <see cref="offsetStrength"/> is the height added per frame at the wave's top.</summary>
    public const float ReferenceFrameRate = 60f;
    /// <summary>Upper end of the random start of the wave, seconds.</summary>
    public const float MaxStartTime = 10f;

    public bool isFloatVisual = true;
    [NotSerialized] public float randomStartTime;
    public float offsetStrength = 0.02f;
    public float animationFactor = 0.95f;

    private float _wave;

    /// <summary>How far the island rises above and sinks below where it was placed, world units.</summary>
    public float Amplitude => animationFactor > 0f ? offsetStrength * ReferenceFrameRate / animationFactor : 0f;

    protected override void Start()
    {
        randomStartTime = StartTimeAt(Transform.Position);
        _wave = Wave(Scene.Time.FrameElapsed);
        // Placed at the middle of its swing: the first frame starts the wave where the random start put it.
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + _wave, p.Z);
    }

    protected override void Update()
    {
        if (!isFloatVisual) return;
        float wave = Wave(Scene.Time.FrameElapsed);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + wave - _wave, p.Z);
        _wave = wave;
    }

    /// <summary>
    /// The wave's start for an island placed at a point: drawn in [0, <see cref="MaxStartTime"/>) from a generator of
    /// its own seeded by the point, so the same course bobs the same way every run and the scene's generator, which
    /// the play draws from, is left alone.
    /// </summary>
    public static float StartTimeAt(Vector3 p)
    {
        int seed = unchecked((int)MathF.Round(p.X * 10f) * 73856093 ^ (int)MathF.Round(p.Y * 10f) * 19349663 ^ (int)MathF.Round(p.Z * 10f) * 83492791);
        return new GameRandom(seed).Range(0f, MaxStartTime);
    }

    // The island's height above its placed height at game time t.
    private float Wave(float t) => Amplitude * MathF.Sin((randomStartTime + t) * animationFactor);
}
