/// <summary>Removes its object a while after it appears (one-off effects: crash dust, near-miss sparks).</summary>
public class TimedDestroy : Behaviour
{
    /// <summary>Seconds of game time the object lives.</summary>
    public float lifetime = 1.5f;

    protected override void Start() => Scene.Destroy(GameObject, MathF.Max(0f, lifetime));
}
