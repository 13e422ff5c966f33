using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// A prop the hero grabs in passing and hurls. The first hero body part to touch it (while the hero holds nothing)
/// puts it in a hand: the free one while the finger is down, else the current one. <see cref="Throw"/> sends it in
/// <see cref="FlightTime"/> s on an arc <see cref="ArcHeight"/> units high to the target its owner names; it
/// explodes there. The owner (a boss fight) supplies the callbacks before the hero can touch it.
/// </summary>
public class Throwable : Behaviour, ITriggerEnterHandler
{
    public const float FlightTime = 1.2f;
    public const float ArcHeight = 10f;

    public Transform? GrabPoint;
    public Transform? ThrowTarget;
    public TrailRenderer? Trail;
    public bool isFreeThrowable;
    public GameObject? ExplosionEffect;
    public AudioSource? AudioSource;
    public AudioClip? GrabClip;
    public AudioClip? ThrowClip;

    public Func<Transform?>? UpdateThrowTarget;
    public Action<Throwable>? OnGrab;
    public Action<Throwable>? OnEndGrab;
    public Action? OnEndThrow;
    public Func<bool>? IsGrabbing;

    [NotSerialized] public bool isGrabbed;
    [NotSerialized] public bool isThrown;
    [NotSerialized] public bool isLanded;
    private Level? _level;
    private Player? _player;
    private Collider? _trigger;

    protected override void Start()
    {
        _level = Scene.FindObjectOfType<Level>();
        _player = Scene.FindObjectOfType<Player>();
        _trigger = GetComponent<Collider>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isGrabbed || !other.CompareTag(Player.BodyTag) || _player == null) return;
        if (IsGrabbing == null || IsGrabbing()) return;
        var hook = _player.currentPointerState ? _player.OtherHook : _player.CurrentHook;
        var hold = hook?.HookStart;
        if (hook == null || hold == null) return;
        isGrabbed = true;
        hook.isShooting = true;
        Transform.SetParent(hold, true);
        if (GrabPoint != null) Transform.Position += hold.Position - GrabPoint.Position;
        else Transform.Position = hold.Position;
        if (GrabClip != null) AudioSource?.PlayOneShot(GrabClip);
        OnGrab?.Invoke(this);
        if (_trigger != null) _trigger.Enabled = false;
    }

    /// <summary>Hurls the prop at the target its owner names now.</summary>
    public void Throw()
    {
        ThrowTarget = UpdateThrowTarget?.Invoke();
        OnEndGrab?.Invoke(this);
        Transform.SetParent(_level?.Transform, true);
        if (ThrowClip != null) AudioSource?.PlayOneShot(ThrowClip);
        isThrown = true;
        StartRoutine(Fly(Transform.Position, FlightTime, ArcHeight));
    }

    /// <summary>Where the prop is at time ratio <paramref name="u"/> of a flight: smoothstep along the line plus a parabola.</summary>
    public static Vector3 ArcPosition(Vector3 start, Vector3 target, float u, float height)
    {
        u = Mathf.Clamp01(u);
        float s = 3f * u * u - 2f * u * u * u;
        return start + s * (target - start) + new Vector3(0f, 4f * height * (u - u * u), 0f);
    }

    private IEnumerator Fly(Vector3 start, float duration, float height)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (ThrowTarget != null) Transform.Position = ArcPosition(start, ThrowTarget.Position, duration > 0f ? elapsed / duration : 1f, height);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (ThrowTarget != null) Transform.Position = ThrowTarget.Position;
        ExplosionEffect?.SetActive(true);
        isLanded = true;
        OnEndThrow?.Invoke();
    }
}

/// <summary>
/// A zone that prepares a throw (or shot) at <see cref="ShootTarget"/> while the hero is inside. The body's parts
/// enter and leave one by one: the throw is given up when the last one leaves, and prepared again while the body is
/// still inside after a throw has ended the last preparation.
/// </summary>
public class ThrowTrigger : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    public Transform? ShootTarget;
    private Player? _player;
    private readonly HashSet<Collider> _inside = new();

    protected override void Start() => _player = Scene.FindObjectOfType<Player>();

    /// <summary>Hero body parts inside the zone.</summary>
    public int PartsInside => _inside.Count;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.BodyTag)) return;
        _inside.Add(other);
        (_player ??= Scene.FindObjectOfType<Player>())?.PrepareShoot(ShootTarget);
    }

    public void OnTriggerStay(Collider other)
    {
        if (_player == null || _player.isPreparingShoot || !_inside.Contains(other)) return;
        _player.PrepareShoot(ShootTarget);
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other) || _inside.Count > 0) return;
        (_player ??= Scene.FindObjectOfType<Player>())?.UnprepareShoot();
    }
}
