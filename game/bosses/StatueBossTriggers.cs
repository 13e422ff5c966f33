using System.Collections;
using Torvane.Engine.Physics;

/// <summary>The statue's wind barrier: a hero body part running into it is handed to the boss and lets go of its rope for 1.5 s.</summary>
public class StatueBossWindTrigger : Behaviour, ITriggerEnterHandler
{
    /// <summary>How long a barrier touch forces the rope to let go, seconds.</summary>
    public const float ForcedRetractTime = 1.5f;

    public bool isActive;
    /// <summary>The barrier's look, shown while it is active.</summary>
    public GameObject? Visual;
    /// <summary>Told of each body part that enters.</summary>
    public Action<Rigidbody?>? onWindTrigger;
    private Player? _player;

    protected override void Start() => _player = Scene.FindObjectOfType<Player>();

    protected override void Update()
    {
        if (Visual != null && Visual.ActiveSelf != isActive) Visual.SetActive(isActive);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!isActive || !other.CompareTag(Player.BodyTag)) return;
        onWindTrigger?.Invoke(other.AttachedRigidbody);
        (_player ?? Scene.FindObjectOfType<Player>())?.SetForcedRetract(ForcedRetractTime);
    }
}

/// <summary>
/// The shooting zone in front of the statue: while the hero's body is inside, a shot at the boss's current weak
/// point is prepared, and kept aimed at whichever weak point is current. The body's parts enter and leave one by
/// one; the shot is given up when the last one leaves.
/// </summary>
public class StatueBossShootTrigger : Behaviour, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    private StatueBoss? _boss;
    private Player? _player;
    private readonly HashSet<Collider> _inside = new();

    protected override void Start()
    {
        _boss = GetComponentInParent<StatueBoss>() ?? Scene.FindObjectOfType<StatueBoss>();
        _player = Scene.FindObjectOfType<Player>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.BodyTag) || _player == null) return;
        _inside.Add(other);
        _player.isPreparingShoot = true;
        _player.shootTarget = _boss?.GetShootTarget();
    }

    public void OnTriggerStay(Collider other)
    {
        if (_player == null || _boss == null || !_player.isPreparingShoot || !_inside.Contains(other)) return;
        _player.shootTarget = _boss.GetShootTarget();
    }

    public void OnTriggerExit(Collider other)
    {
        if (!_inside.Remove(other) || _player == null) return;
        if (_inside.Count == 0) _player.UnprepareShoot();
    }
}

/// <summary>A laser beam: a hero body part touching it burns for half a second (a second touch restarts the half second).</summary>
public class StatueBossLaserTrigger : Behaviour, ITriggerEnterHandler
{
    public const float BurnTime = 0.5f;

    private BurnDamage? _playerBurnDamage;
    private Routine? _burnRoutine;

    protected override void Start() => _playerBurnDamage = Scene.FindObjectOfType<BurnDamage>();

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Player.BodyTag)) return;
        GetComponentInParent<StatueBoss>()?.OnLaserTouch();
        _playerBurnDamage ??= Scene.FindObjectOfType<BurnDamage>();
        if (_burnRoutine != null) StopRoutine(_burnRoutine);
        _burnRoutine = StartRoutine(Burn());
    }

    private IEnumerator Burn()
    {
        if (_playerBurnDamage != null) _playerBurnDamage.isBurning = true;
        yield return new WaitForSeconds(BurnTime);
        if (_playerBurnDamage != null) _playerBurnDamage.isBurning = false;
        _burnRoutine = null;
    }
}

/// <summary>The wall behind the hero's start: a body part drifting backwards inside it loses a fifth of that speed each step.</summary>
public class StatueBossBackWallTrigger : Behaviour, ITriggerStayHandler
{
    public void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(Player.BodyTag)) return;
        var rb = other.AttachedRigidbody;
        if (rb == null) return;
        var v = rb.Velocity;
        if (v.Z < 0f) rb.Velocity = new Vector3(v.X, v.Y, v.Z * 0.8f);
    }
}
