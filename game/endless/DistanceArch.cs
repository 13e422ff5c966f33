using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// A glass gate across the endless course with its distance in 3D numbers. It places itself on the course's
/// centre line once a live chunk covers its distance; the hero flying through shatters the glass, which highlights
/// the distance on the HUD and is when an advert may be announced. The shards burst from where the hero broke
/// through and fly on with it, fanning out and spinning, so the break shows round the hero in the follow camera's
/// narrow view (the pane is far wider than that view at the hero's depth). They are moved here, without physics, and
/// go after <see cref="FragmentLifetime"/>; the broken arch goes after <see cref="BrokenLifetime"/>, back to its
/// level to stand again as a later arch.
/// </summary>
public class DistanceArch : Behaviour, ITriggerEnterHandler
{
    public const string ColorProperty = "_BaseColor";
    /// <summary>Arches further than this from the newest chunk's exit wait before placing themselves, metres.</summary>
    public const float PlaceRange = 1900f;
    /// <summary>Height of the arch's origin under its container, metres.</summary>
    public const float ArchY = -10f;
    public const float GlassAlpha = 0.1f;
    public const float FragmentLifetime = 3f, BrokenLifetime = 6f;
    /// <summary>Half the pane's width and its height range in the arch, metres: the burst starts inside it.</summary>
    public const float PaneHalfWidth = 24f, PaneBottom = 10f, PaneTop = 110f;

    public GameObject? Glass;
    public GameObject? GlassFragments;
    public AudioClip? BreakClip;
    public AudioSource? AudioSource;
    public Numbers3D? Numbers3D;
    public Gradient FrameGradient = new();
    public Gradient NumbersGradient = new();
    public MeshRenderer? FrameRenderer;
    public MeshRenderer? GlassRenderer;
    /// <summary>Share of the hero's velocity the shards fly on with (below 1 the hero and camera pass them).</summary>
    [ValueRange(0, 2)] public float ShardCarry = 0.85f;
    /// <summary>Speed at which the shards fan out from the break, m/s.</summary>
    [ValueRange(0, 200)] public float ShardBurst = 12f;
    /// <summary>Fastest spin of a shard, degrees per second.</summary>
    [ValueRange(0, 5000)] public float ShardSpin = 540f;
    /// <summary>How much of their colour the shards add over what lies behind them (they glint, at night too).</summary>
    [ValueRange(0, 1)] public float ShardAlpha = 0.45f;

    private float _distance;
    private int _displayDistance;
    private readonly float _minDistance = 500f;
    private readonly float _maxDistance = 10000f;
    // The shards and where each sits in the burst's pattern, put back when the arch stands again.
    private readonly List<(Transform Piece, Vector3 Position, Quaternion Rotation)> _fragmentPoses = new();
    private Vector3 _fragmentsAt;
    private Vector3[] _shardVelocity = [];
    private Vector3[] _shardAxis = [];
    private float[] _shardRate = [];
    private bool _isBroken;
    private float _brokenTime;
    private Player? _player;
    private bool _isPathAdusted;
    private LevelEndless? _levelEndless;
    private Color _numbersColor = Color.White;

    public bool isBroken => _isBroken;
    public float distance => _distance;
    public int displayDistance => _displayDistance;
    public bool isPlaced => _isPathAdusted;
    public Color NumbersColor => _numbersColor;

    /// <summary>Set-up right after the endless level created the arch.</summary>
    public void Initialize(float distance, int displayDistance, LevelEndless levelEndless)
    {
        _distance = distance;
        _displayDistance = displayDistance;
        _levelEndless = levelEndless;
        if (_fragmentPoses.Count == 0 && GlassFragments != null) CaptureShards(GlassFragments.Transform);
        _player = levelEndless.Player;
        Numbers3D?.SetNumber(displayDistance);
        ApplyColors();
        AdjustPosition(isFromUpdate: false);
    }

    private void CaptureShards(Transform fragments)
    {
        _fragmentsAt = fragments.LocalPosition;
        int n = fragments.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var piece = fragments.GetChild(i);
            _fragmentPoses.Add((piece, piece.LocalPosition, piece.LocalRotation));
        }
        _shardVelocity = new Vector3[n];
        _shardAxis = new Vector3[n];
        _shardRate = new float[n];
        // Each shard its own spin, fixed by its place in the list (the game's random numbers are left alone).
        for (int i = 0; i < n; i++)
        {
            _shardAxis[i] = Vector3.Normalize(new Vector3(MathF.Sin(i * 2.4f), MathF.Cos(i * 1.7f), 0.6f));
            _shardRate[i] = (0.4f + 0.6f * (i * 0.618034f % 1f)) * ShardSpin * Mathf.Deg2Rad;
        }
    }

    /// <summary>Where on the two gradients an arch's distance falls: 0 before 500 m, repeating every 10000 m.</summary>
    public static float ColorT(float distance, float min = 500f, float max = 10000f) => Math.Clamp((distance - min) % max / max, 0f, 1f);

    private void ApplyColors()
    {
        float t = ColorT(_distance, _minDistance, _maxDistance);
        var frame = FrameGradient.Evaluate(t);
        _numbersColor = NumbersGradient.Evaluate(t);
        if (FrameRenderer != null) FrameRenderer.Material.SetColor(ColorProperty, frame);
        Numbers3D?.SetColor(_numbersColor);
        var glass = _numbersColor.WithAlpha(GlassAlpha);
        if (GlassRenderer != null) GlassRenderer.Material.SetColor(ColorProperty, glass);
        if (GlassFragments != null)
        {
            var renderers = GlassFragments.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            var shard = _numbersColor.WithAlpha(ShardAlpha);
            foreach (var r in renderers) r.Material.SetColor(ColorProperty, shard);
        }
    }

    protected override void Update()
    {
        if (!_isBroken)
        {
            if (!_isPathAdusted) AdjustPosition(isFromUpdate: true);
            return;
        }
        _brokenTime += Time.DeltaTime;
        if (GlassFragments != null && GlassFragments.ActiveSelf)
        {
            if (_brokenTime >= FragmentLifetime) GlassFragments.SetActive(false);
            else MoveShards(Time.DeltaTime);
        }
        if (_brokenTime < BrokenLifetime) return;
        if (_levelEndless != null) _levelEndless.ReturnArch(this);
        else Scene.Destroy(GameObject);
    }

    /// <summary>Makes a broken arch whole again, unplaced: the pane up, its pieces back in it, still and hidden.</summary>
    public void Restore()
    {
        GlassFragments?.SetActive(false);
        if (GlassFragments != null) GlassFragments.Transform.LocalPosition = _fragmentsAt;
        foreach (var (piece, position, rotation) in _fragmentPoses) piece.SetLocalPositionAndRotation(position, rotation);
        Array.Clear(_shardVelocity);
        Glass?.SetActive(true);
        _isBroken = false;
        _isPathAdusted = false;
        _brokenTime = 0f;
    }

    /// <summary>Puts the arch on the centre line at its distance once a live chunk covers it; only a per-frame success counts as placed.</summary>
    public void AdjustPosition(bool isFromUpdate)
    {
        var level = _levelEndless;
        var furthest = level?.FurthestChunk;
        if (level == null || furthest == null || furthest.LinkEnd == null) return;
        if (MathF.Abs(Transform.Position.Z - furthest.LinkEnd.Position.Z) > PlaceRange) return;
        var chunk = level.GetLevelChunk(Transform.Position);
        if (chunk == null) return;
        chunk.AdjustToPathCenter(Transform.Position.Z, out var centre, out var rotation);
        var parent = Transform.Parent;
        var localCentre = parent != null ? parent.InverseTransformPoint(centre) : centre;
        Transform.LocalPosition = new Vector3(localCentre.X, ArchY, _distance);
        float yaw = Quat.ToEuler(rotation).Y;
        yaw = ((yaw % 360f) + 360f) % 360f;
        Transform.Rotation = yaw > 90f ? Quaternion.Identity : rotation;
        if (isFromUpdate) _isPathAdusted = true;
    }

    // The shards' pattern is centred on where the hero's chest meets the pane (kept inside the pane); each flies out
    // from the centre and on with the hero.
    private void BurstShards(Transform fragments)
    {
        var chest = _player?.ChestBone;
        var at = _fragmentsAt;
        if (chest != null)
        {
            var local = Transform.InverseTransformPoint(chest.Position);
            at = new Vector3(Math.Clamp(local.X, -PaneHalfWidth, PaneHalfWidth), Math.Clamp(local.Y, PaneBottom, PaneTop), _fragmentsAt.Z);
        }
        fragments.LocalPosition = at;
        fragments.GameObject.SetActive(true);
        var carry = (_player?.ChestRb?.Velocity ?? Vector3.Zero) * ShardCarry;
        var centre = fragments.Position;
        for (int i = 0; i < _fragmentPoses.Count && i < _shardVelocity.Length; i++)
        {
            var outward = _fragmentPoses[i].Piece.Position - centre;
            float length = outward.Length();
            _shardVelocity[i] = carry + (length > 1e-4f ? outward / length * ShardBurst : Vector3.Zero);
        }
    }

    private void MoveShards(float dt)
    {
        var gravity = Scene.Physics.Gravity;
        for (int i = 0; i < _fragmentPoses.Count && i < _shardVelocity.Length; i++)
        {
            var piece = _fragmentPoses[i].Piece;
            _shardVelocity[i] += gravity * dt;
            piece.SetPositionAndRotation(piece.Position + _shardVelocity[i] * dt,
                Quaternion.CreateFromAxisAngle(_shardAxis[i], _shardRate[i] * dt) * piece.Rotation);
        }
    }

    /// <summary>Velocity of shard <paramref name="index"/> of a broken arch, m/s (zero while the arch is whole).</summary>
    public Vector3 ShardVelocity(int index) => _shardVelocity[index];

    public void OnTriggerEnter(Collider other)
    {
        if (_isBroken || !other.GameObject.CompareTag(Player.BodyTag)) return;
        if (_player == null || _player.IsDead) return;
        Break();
    }

    /// <summary>Shatters the glass: the shards burst round the hero and fly on with it, the HUD highlights the distance, an advert may be announced.</summary>
    public void Break()
    {
        _isBroken = true;
        _brokenTime = 0f;
        Glass?.SetActive(false);
        if (GlassFragments != null) BurstShards(GlassFragments.Transform);
        if (AudioSource != null)
        {
            AudioSource.Pitch = Random.Range(0.95f, 1.05f);
            if (BreakClip != null) AudioSource.PlayOneShot(BreakClip);
        }
        _levelEndless?.HighlightDistance(_displayDistance, _numbersColor);
        _levelEndless?.RemoveArch(this);
        _levelEndless?.CheckAd();
    }
}
