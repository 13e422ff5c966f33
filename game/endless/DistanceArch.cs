using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

/// <summary>
/// A glass gate across the endless course with its distance in 3D numbers. It places itself on the course's
/// centre line once a live chunk covers its distance; the hero flying through shatters the glass, which highlights
/// the distance on the HUD and is when an advert may be announced. The pieces go after <see cref="FragmentLifetime"/>
/// and the broken arch after <see cref="BrokenLifetime"/>, back to its level to stand again as a later arch.
/// </summary>
public class DistanceArch : Behaviour, ITriggerEnterHandler
{
    public const string ColorProperty = "_BaseColor";
    /// <summary>Arches further than this from the newest chunk's exit wait before placing themselves, metres.</summary>
    public const float PlaceRange = 1900f;
    /// <summary>Height of the arch's origin under its container, metres.</summary>
    public const float ArchY = -10f;
    public const float GlassAlpha = 0.1f;
    public const float FragmentImpulseFactor = 0.2f;
    public const float FragmentLifetime = 3f, BrokenLifetime = 6f;

    public GameObject? Glass;
    public GameObject? GlassFragments;
    public AudioClip? BreakClip;
    public AudioSource? AudioSource;
    public Numbers3D? Numbers3D;
    public Gradient FrameGradient = new();
    public Gradient NumbersGradient = new();
    public MeshRenderer? FrameRenderer;
    public MeshRenderer? GlassRenderer;

    private float _distance;
    private int _displayDistance;
    private readonly float _minDistance = 500f;
    private readonly float _maxDistance = 10000f;
    private readonly List<Rigidbody> _glassFragmentRbs = new();
    // Where each piece sits in the whole pane, put back when the arch stands again.
    private readonly List<(Transform Piece, Vector3 Position, Quaternion Rotation)> _fragmentPoses = new();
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
        _glassFragmentRbs.Clear();
        GlassFragments?.GetComponentsInChildren(_glassFragmentRbs, includeInactive: true);
        if (_fragmentPoses.Count == 0)
        {
            foreach (var rb in _glassFragmentRbs) _fragmentPoses.Add((rb.Transform, rb.Transform.LocalPosition, rb.Transform.LocalRotation));
        }
        _player = levelEndless.Player;
        Numbers3D?.SetNumber(displayDistance);
        ApplyColors();
        AdjustPosition(isFromUpdate: false);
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
            foreach (var r in renderers) r.Material.SetColor(ColorProperty, glass);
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
        if (_brokenTime >= FragmentLifetime && GlassFragments != null && GlassFragments.ActiveSelf) GlassFragments.SetActive(false);
        if (_brokenTime < BrokenLifetime) return;
        if (_levelEndless != null) _levelEndless.ReturnArch(this);
        else Scene.Destroy(GameObject);
    }

    /// <summary>Makes a broken arch whole again, unplaced: the pane up, its pieces back in it, still and hidden.</summary>
    public void Restore()
    {
        GlassFragments?.SetActive(false);
        foreach (var (piece, position, rotation) in _fragmentPoses) piece.SetLocalPositionAndRotation(position, rotation);
        foreach (var rb in _glassFragmentRbs)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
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

    public void OnTriggerEnter(Collider other)
    {
        if (_isBroken || !other.GameObject.CompareTag(Player.BodyTag)) return;
        if (_player == null || _player.IsDead) return;
        Break();
    }

    /// <summary>Shatters the glass: fragments fly with a fifth of the hero's speed, the HUD highlights the distance, an advert may be announced.</summary>
    public void Break()
    {
        _isBroken = true;
        _brokenTime = 0f;
        Glass?.SetActive(false);
        GlassFragments?.SetActive(true);
        if (AudioSource != null)
        {
            AudioSource.Pitch = Random.Range(0.95f, 1.05f);
            if (BreakClip != null) AudioSource.PlayOneShot(BreakClip);
        }
        _levelEndless?.HighlightDistance(_displayDistance, _numbersColor);
        var push = (_player?.ChestRb?.Velocity ?? Vector3.Zero) * FragmentImpulseFactor;
        foreach (var rb in _glassFragmentRbs) rb.AddForce(push, ForceMode.Impulse);
        _levelEndless?.RemoveArch(this);
        _levelEndless?.CheckAd();
    }
}
