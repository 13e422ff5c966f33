using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;
using Torvane.Engine.Tweening;

/// <summary>
/// The star power-up: for <see cref="Duration"/> seconds the body cannot break, glows through a cycling rainbow,
/// plays power-up music and shows a shrinking star; in the last <see cref="BlinkPhase"/> seconds it blinks between
/// its own colour and a pale glow, faster and faster, and in endless mode is pulled back towards the course's middle.
/// </summary>
public sealed class HeroStar : HeroPart
{
    /// <summary>The authored look and sound of the power-up.</summary>
    public sealed class Tuning
    {
        /// <summary>The star effect object shown around the hero.</summary>
        public Transform? StarPowerEffect;
        /// <summary>Body colours cycled through during the power-up.</summary>
        public Gradient? RainbowColors;
        public AudioClip? PowerUpMusicRock;
        public AudioClip? PowerUpMusicCuba;
        public AudioClip? PowerUpMusicChill;
    }

    public const string StartLog = "star power-up: {0:0.0} s";

    /// <summary>How long the power-up lasts, seconds.</summary>
    public const float Duration = 5.2f;
    /// <summary>Length of the blinking end, seconds (0.4 of the duration).</summary>
    public const float BlinkPhase = 0.4f * Duration;
    /// <summary>How long the body is pulled to the course's middle at the start of the blinking, seconds.</summary>
    public const float RecoveryLength = BlinkPhase / 2f;
    /// <summary>After the effect ends, the state lasts this much longer, seconds.</summary>
    public const float TailTime = 0.5f;

    public static readonly Color RainbowEmissionScale = new(0.08f, 0.08f, 0.08f, 0.08f);
    public static readonly Color BlinkGlow = new(0.25f, 0.25f, 0.25f, 0.25f);
    public static readonly Color NoEmission = new(0f, 0f, 0f, 1f);

    public Tuning tuning = new();

    private bool _isStarPowerup;
    private Routine? _routine;
    private Tween? _scaleTween;
    private float _endTime;
    private float _gradientPosition;
    private float _blinkPosition;
    private float _recoveryTime;

    public HeroStar(Player hero) : base(hero) { }

    /// <summary>The power-up is active (its effect and the half second after it).</summary>
    public bool isStarPowerup => _isStarPowerup;

    /// <summary>Where the blinking stands; the colour shows the hero's own when its ping-pong is above 0.5.</summary>
    public float BlinkPosition => _blinkPosition;

    /// <summary>The running power-up routine, if any.</summary>
    public Routine? StarPowerUpRoutine => _routine;

    /// <summary>The running shrink of the star effect, if any.</summary>
    public Tween? ScaleTween => _scaleTween;

    /// <summary>Starts (or restarts) the power-up.</summary>
    public void OnStarPowerUp()
    {
        _isStarPowerup = true;
        var endless = Hero.Level as LevelEndless;
        endless?.OnStarPowerUp();
        Body?.SetUnbreakable(Duration);
        Log.Message(string.Format(System.Globalization.CultureInfo.InvariantCulture, StartLog, Duration));

        _scaleTween?.Kill();
        var star = tuning.StarPowerEffect;
        if (star != null)
        {
            star.LocalScale = Vector3.One;
            star.GameObject.SetActive(true);
            _scaleTween = star.TweenScale(0f, Duration).SetEase(Ease.InCubic).SetLink(star.GameObject);
        }
        endless?.TogglePostProcess(true);
        BodyMaterial?.EnableKeyword(Material.EmissionKeyword);

        if (_routine != null) Hero.StopRoutine(_routine);
        _routine = Hero.StartRoutine(PowerUpRoutine());
    }

    /// <summary>The music for the driver's power-up music variant: "Cuba", "Rock", else the chill one.</summary>
    public AudioClip? MusicFor(string? variant) => variant switch
    {
        "Cuba" => tuning.PowerUpMusicCuba,
        "Rock" => tuning.PowerUpMusicRock,
        _ => tuning.PowerUpMusicChill,
    };

    /// <summary>How fast the blink position advances <paramref name="remaining"/> seconds before the end: 5 to 32 units/s.</summary>
    public static float BlinkSpeed(float remaining)
    {
        float x = 1f - remaining / BlinkPhase;
        return x < 0f ? 5f : 5f + 27f * Mathf.Clamp01(x);
    }

    private Material? BodyMaterial => Hero.BodyRenderer?.Material;

    private IEnumerator PowerUpRoutine()
    {
        _endTime = Time.Elapsed + Duration;
        _gradientPosition = 0f;
        _blinkPosition = 0f;
        _recoveryTime = 0f;
        var music = MusicFor(Hero.Main?.PowerUpMusicAb);
        if (music != null) Hero.NearMissAudioSource?.PlayOneShot(music);

        while (Time.Elapsed < _endTime)
        {
            float r = _endTime - Time.Elapsed;
            float dt = Time.DeltaTime;
            var material = BodyMaterial;
            if (r > BlinkPhase)
            {
                var c = tuning.RainbowColors?.Evaluate(_gradientPosition) ?? Color.White;
                if (material != null)
                {
                    material.Color = c;
                    material.EmissionColor = new Color(c.R * 0.08f, c.G * 0.08f, c.B * 0.08f, c.A * 0.08f);
                }
                _blinkPosition = 0f;
            }
            else
            {
                if (_recoveryTime / RecoveryLength <= 1f) PullToPathCentre(dt);
                _recoveryTime += dt;
                _blinkPosition += dt * BlinkSpeed(r);
                if (material != null)
                {
                    if (Mathf.PingPong(_blinkPosition, 1f) > 0.5f)
                    {
                        material.Color = Hero.OriginalColor;
                        material.EmissionColor = NoEmission;
                    }
                    else material.EmissionColor = BlinkGlow;
                }
            }
            _gradientPosition = (_gradientPosition + dt) % 1f;
            yield return null;
        }

        var end = BodyMaterial;
        if (end != null)
        {
            end.Color = Hero.OriginalColor;
            end.DisableKeyword(Material.EmissionKeyword);
            end.EmissionColor = NoEmission;
        }
        (Hero.Level as LevelEndless)?.TogglePostProcess(false);
        tuning.StarPowerEffect?.GameObject.SetActive(false);
        yield return new WaitForSeconds(TailTime);
        _isStarPowerup = false;
        _routine = null;
    }

    // Endless mode: the body drifts back to the course's middle 50 units ahead.
    private void PullToPathCentre(float dt)
    {
        if (Hero.Level is not LevelEndless endless || endless.CurrentChunk is not { } chunk) return;
        var chest = Hero.ChestBone;
        var all = Hero.AllRb;
        if (chest == null || all == null) return;
        var centre = chunk.GetPathCenterPos(chest.Position.Z + 50f, 10f);
        float damp = MathF.Pow(0.06f, dt);
        foreach (var rb in all)
        {
            rb.Velocity *= damp;
            var d = centre - rb.Position;
            if (d.Length() < 0.00001f) continue;
            rb.AddForce(d * 0.08f, Torvane.Engine.Physics.ForceMode.VelocityChange);
        }
    }
}
