/// <summary>
/// Ends a one-off effect (crash dust, near-miss sparks) a while after it appears: it is destroyed, or, when an
/// <see cref="EffectPool"/> owns it, switched off to be used again.
/// </summary>
public class TimedDestroy : Behaviour
{
    /// <summary>Seconds of game time the object lives.</summary>
    public float lifetime = 1.5f;

    /// <summary>The object belongs to an <see cref="EffectPool"/>: it is switched off, not destroyed.</summary>
    public bool IsPooled { get; internal set; }

    private float _shownAt;

    // Each appearance (the first, and every reuse from a pool) lives its own lifetime.
    protected override void OnEnable() => _shownAt = Time.FrameElapsed;

    protected override void Update()
    {
        if (Time.FrameElapsed < _shownAt + lifetime) return;
        if (IsPooled) GameObject.SetActive(false);
        else Scene.Destroy(GameObject);
    }
}
