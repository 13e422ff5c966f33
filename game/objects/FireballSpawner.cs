using Torvane.Engine.Physics;

/// <summary>
/// Shoots fireballs along its up axis every <see cref="SpawnInterval"/> seconds while active, alternating active and
/// inactive phases when <see cref="ActiveTime"/> is positive, after an optional initial delay. Each fireball lives
/// <see cref="DestroyTime"/> seconds. Spent fireballs are switched off and shot again, so that a spawner creates its
/// fireballs once. In an endless chunk taken from the pool again it starts afresh: its delay, its phases and no
/// fireball in the air.
/// </summary>
public class FireballSpawner : Behaviour, IResettable
{
    public Template? FireballTemplate;
    public Transform? SpawnSource;
    /// <summary>Impulse given to each fireball along the spawner's up direction.</summary>
    public float SpawnForce;
    /// <summary>Seconds between shots while active.</summary>
    public float SpawnInterval = 1f;
    /// <summary>Lifetime of each fireball, seconds.</summary>
    public float DestroyTime = 3f;
    /// <summary>Length of an active phase; 0 or less means always active.</summary>
    public float ActiveTime = -1f;
    /// <summary>Length of an inactive phase.</summary>
    public float InactiveTime;
    /// <summary>Initial delay before anything happens; counts down in place.</summary>
    public float DelayTime = -1f;

    private float _spawnTimer;
    private float _activeTimer;
    private bool _isActive = true;
    private float _initialDelay = -1f;

    // Fireballs made so far and the game time at which each one ends.
    private readonly List<GameObject> _fireballs = new(4);
    private readonly List<float> _endsAt = new(4);

    public bool IsActive => _isActive;
    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }
    public IReadOnlyList<GameObject> Fireballs => _fireballs;

    protected override void Update()
    {
        Tick(Time.DeltaTime);
        ExpireFireballs();
    }

    /// <summary>One frame of the spawner's clock: delay, then the active and inactive phases.</summary>
    public void Tick(float dt)
    {
        if (DelayTime > 0f)
        {
            DelayTime -= dt;
            return;
        }
        _spawnTimer += dt;
        _activeTimer += dt;
        if (_isActive)
        {
            if (_spawnTimer >= SpawnInterval)
            {
                Shoot();
                _spawnTimer = 0f;
            }
            if (ActiveTime > 0f && _activeTimer >= ActiveTime)
            {
                _isActive = false;
                _activeTimer = 0f;
            }
        }
        else if (_activeTimer >= InactiveTime)
        {
            _isActive = true;
            _activeTimer = 0f;
        }
    }

    /// <summary>A fireball at the spawn source, unrotated, under the spawner, pushed along the spawner's up axis.</summary>
    public void Shoot()
    {
        Shots++;
        if (FireballTemplate == null) return;
        var at = SpawnSource != null ? SpawnSource.Position : Transform.Position;
        var ball = SpentFireball();
        if (ball == null)
        {
            ball = Scene.Instantiate(FireballTemplate, Transform, at, Quaternion.Identity);
            _fireballs.Add(ball);
            _endsAt.Add(0f);
        }
        else
        {
            ball.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            ball.SetActive(true);
        }
        _endsAt[_fireballs.IndexOf(ball)] = Time.Elapsed + DestroyTime;
        var rb = ball.GetComponent<Rigidbody>();
        if (rb != null)
        {
            // The impulse from rest, set as a velocity: a fireball made this frame has no body in the world yet.
            rb.Velocity = Transform.Up * (SpawnForce / rb.Mass);
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    public void CaptureInitialState() => _initialDelay = DelayTime;

    public void ResetToInitialState()
    {
        DelayTime = _initialDelay;
        _spawnTimer = 0f;
        _activeTimer = 0f;
        _isActive = true;
        foreach (var ball in _fireballs)
            if (!ball.IsDestroyed && ball.ActiveSelf) ball.SetActive(false);
    }

    private GameObject? SpentFireball()
    {
        for (int i = 0; i < _fireballs.Count; i++)
            if (!_fireballs[i].IsDestroyed && !_fireballs[i].ActiveSelf) return _fireballs[i];
        return null;
    }

    private void ExpireFireballs()
    {
        float now = Time.Elapsed;
        for (int i = 0; i < _fireballs.Count; i++)
        {
            var ball = _fireballs[i];
            if (!ball.IsDestroyed && ball.ActiveSelf && now >= _endsAt[i]) ball.SetActive(false);
        }
    }
}
