using Torvane.Engine.Audio;
using Torvane.Engine.Physics;

/// <summary>
/// An exploding prop: the first hero body part to touch it sets it off. The prop vanishes, its effect appears a
/// little below where it stood, and the body part that touched it is blown away: <see cref="ExplodeForce"/> at the
/// centre, falling off to nothing 20 units away, lifted by as much.
/// </summary>
public class Explode : Behaviour, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const string ExplodeLog = "exploded: {0}";
    /// <summary>Reach of the blast, world units.</summary>
    public const float Radius = 20f;

    public GameObject? ExplodeObject;
    public Template? ExplodeEffect;
    public float ExplodeForce = 50f;
    public AudioSource? AudioSource;
    public List<AudioClip> Clips = new();
    [NotSerialized] public bool isExploded;

    public void OnTriggerEnter(Collider other) => Touched(other);

    public void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (isExploded || !other.CompareTag(Player.BodyTag)) return;
        isExploded = true;
        var source = ExplodeObject != null ? ExplodeObject.Transform : Transform;
        var point = source.Position - Vector3.UnitY * 0.3f;
        Log.Message(string.Format(ExplodeLog, GameObject.Name));
        ExplodeObject?.SetActive(false);
        if (ExplodeEffect != null) Scene.Instantiate(ExplodeEffect, point, Quaternion.Identity, source.Parent);
        other.AttachedRigidbody?.AddExplosionForce(ExplodeForce, point, Radius, ExplodeForce, ForceMode.Impulse);
        if (AudioSource != null && Clips.Count > 0) AudioSource.PlayOneShot(Clips[Random.Range(0, Clips.Count)]);
        BrokenObjects.Count(Scene, nameof(Explode));
    }
}
