using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>
/// A rope between two transforms. Its middle hangs by the slack <see cref="RopeLength"/> and follows the ends like a
/// weight on a spring (<see cref="Stiffness"/>, <see cref="MidPointWeight"/>), so a rope that is thrown or released
/// swings before it settles. The rope keeps <see cref="PointCount"/> points on a smooth curve through its ends and
/// middle, copies them into <see cref="Line"/> when one is set, and answers <see cref="GetPointAt"/>.
/// Drawing is done by a <see cref="RopeMesh"/> (or the line).
/// </summary>
public sealed class Rope : Component
{
    private Vector3[] _points = new Vector3[20];
    private Vector3 _mid;
    private Vector3 _midVelocity;
    private bool _hasMid;

    /// <summary>Where the rope starts.</summary>
    public Transform? StartPoint { get; set; }

    /// <summary>Where the rope ends.</summary>
    public Transform? EndPoint { get; set; }

    /// <summary>Number of points along the rope (at least 3).</summary>
    public int PointCount
    {
        get => _points.Length;
        set
        {
            int n = Math.Clamp(value, 3, 1000);
            if (n != _points.Length) _points = new Vector3[n];
        }
    }

    /// <summary>Slack: how much longer the rope is than the distance between its ends (0 = taut).</summary>
    public float RopeLength { get; set; } = 0.2f;

    /// <summary>Spring strength that pulls the middle to its resting place.</summary>
    public float Stiffness { get; set; } = 350f;

    /// <summary>Mass of the middle (heavier swings slower).</summary>
    public float MidPointWeight { get; set; } = 1f;

    /// <summary>Where along the rope the middle sits, in (0, 1).</summary>
    public float MidPointPosition { get; set; } = 0.5f;

    /// <summary>Hang the slack straight down in world space (true) or sideways from the rope (false).</summary>
    public bool IsVerticalRope { get; set; } = true;

    /// <summary>Fraction of the middle's speed lost per second of swing.</summary>
    public float Damping { get; set; } = 6f;

    /// <summary>Optional line that receives the rope's points each frame.</summary>
    public LineRenderer? Line { get; set; }

    /// <summary>The rope's points, from start to end, as of the last simulation step.</summary>
    public ReadOnlySpan<Vector3> Points => _points;

    /// <summary>The point at a fraction of the rope, 0 at the start and 1 at the end (between stored points, interpolated).</summary>
    public Vector3 GetPointAt(float fraction)
    {
        float f = Mathf.Clamp01(fraction) * (_points.Length - 1);
        int i = Math.Min((int)f, _points.Length - 2);
        return Vector3.Lerp(_points[i], _points[i + 1], f - i);
    }

    /// <summary>Where the middle would rest for the current ends and slack.</summary>
    public Vector3 RestingMidPoint(Vector3 a, Vector3 b)
    {
        float t = Mathf.Clamp(MidPointPosition, 0.05f, 0.95f);
        var straight = Vector3.Lerp(a, b, t);
        float d = Vector3.Distance(a, b);
        float slack = Math.Max(0, RopeLength);
        if (slack <= 0 || d <= 1e-5f) return straight;
        // A gently hanging rope: sag of a parabola whose arc is longer than the chord by the slack.
        float sag = MathF.Sqrt(3f * d * slack / 8f) * (4f * t * (1 - t));
        Vector3 down;
        if (IsVerticalRope)
        {
            down = -Vector3.UnitY;
        }
        else
        {
            var dir = (b - a) / d;
            down = Vector3.Cross(dir, Vector3.UnitY);
            if (down.LengthSquared() < 1e-6f) down = Vector3.UnitX;
            down = Vector3.Normalize(Vector3.Cross(down, dir));
            if (down.Y > 0) down = -down;
        }
        return straight + down * sag;
    }

    /// <summary>Advances the middle's swing by dt seconds and recomputes the points.</summary>
    public void Simulate(float dt)
    {
        if (StartPoint == null || EndPoint == null) return;
        var a = StartPoint.Position;
        var b = EndPoint.Position;
        var rest = RestingMidPoint(a, b);
        if (!_hasMid || !float.IsFinite(dt))
        {
            _mid = rest;
            _midVelocity = Vector3.Zero;
            _hasMid = true;
        }
        else if (dt > 0)
        {
            // Sub-steps keep the stiff spring stable at low frame rates.
            int steps = Math.Clamp((int)MathF.Ceiling(dt / (1f / 120f)), 1, 8);
            float h = dt / steps, mass = Math.Max(0.01f, MidPointWeight);
            for (int s = 0; s < steps; s++)
            {
                var accel = (rest - _mid) * (Stiffness / mass) - _midVelocity * Damping;
                _midVelocity += accel * h;
                _mid += _midVelocity * h;
            }
            if (!Vec3.IsFinite(_mid)) { _mid = rest; _midVelocity = Vector3.Zero; }
        }
        FillPoints(a, b);
    }

    /// <summary>Forgets the swing so the next step starts at rest.</summary>
    public void ResetSwing() => _hasMid = false;

    private void FillPoints(Vector3 a, Vector3 b)
    {
        // Quadratic curve through a, the middle at parameter t, and b.
        float t = Mathf.Clamp(MidPointPosition, 0.05f, 0.95f);
        var control = (_mid - (1 - t) * (1 - t) * a - t * t * b) / (2 * t * (1 - t));
        int n = _points.Length;
        for (int i = 0; i < n; i++)
        {
            float u = i / (float)(n - 1);
            float iu = 1 - u;
            _points[i] = iu * iu * a + 2 * iu * u * control + u * u * b;
        }
        if (Line != null)
        {
            Line.UseWorldSpace = true;
            Line.SetPositions(_points);
        }
    }

    protected override void OnEnable()
    {
        _hasMid = false;
        Scene.Rendering.Add(this);
    }

    protected override void OnDisable() => Scene.Rendering.Remove(this);
}

/// <summary>
/// Draws a <see cref="Rendering.Rope"/> as a round cord; in wavy mode the cord ripples sideways with
/// <see cref="WaveAmplitude"/>, <see cref="WaveFrequency"/> (waves along the rope) and <see cref="WaveSpeed"/>
/// (waves per second), fading to nothing at both ends.
/// </summary>
public sealed class RopeMesh : Renderer
{
    private Vector3[] _display = [];
    private float _phase;

    /// <summary>The rope followed; when null, the <see cref="Rendering.Rope"/> on the same object.</summary>
    public Rope? Rope { get; set; }

    /// <summary>Radius of the cord.</summary>
    public float Radius { get; set; } = 0.04f;

    /// <summary>Whether the cord ripples.</summary>
    public bool IsWavy { get; set; } = true;

    /// <summary>Sideways size of the ripples.</summary>
    public float WaveAmplitude { get; set; } = 0.3f;

    /// <summary>Ripples along the whole rope.</summary>
    public float WaveFrequency { get; set; } = 3f;

    /// <summary>Ripples passing per second.</summary>
    public float WaveSpeed { get; set; } = 2f;

    /// <summary>The cord's centre line as drawn (the rope's points plus the ripples).</summary>
    public ReadOnlySpan<Vector3> DisplayPoints => _display;

    // An instance of a template has its line ready before the first frame that draws it.
    protected override void OnInstantiated()
    {
        base.OnInstantiated();
        var rope = Rope ?? GetComponent<Rope>();
        if (rope != null) SizeDisplay(rope.Points.Length);
    }

    private void SizeDisplay(int points)
    {
        if (_display.Length != points) _display = new Vector3[points];
    }

    /// <summary>Advances the ripples by dt seconds and recomputes the drawn line.</summary>
    public void Simulate(float dt)
    {
        var rope = Rope ?? GetComponent<Rope>();
        if (rope == null) return;
        var pts = rope.Points;
        SizeDisplay(pts.Length);
        if (float.IsFinite(dt)) _phase = Mathf.Repeat(_phase + dt * WaveSpeed, 1f);
        var along = pts[^1] - pts[0];
        var side = Vector3.Cross(along, Vector3.UnitY);
        if (side.LengthSquared() < 1e-8f) side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        var up = Vector3.Cross(side, along.LengthSquared() > 1e-8f ? Vector3.Normalize(along) : Vector3.UnitZ);
        for (int i = 0; i < pts.Length; i++)
        {
            float u = i / (float)(pts.Length - 1);
            var p = pts[i];
            if (IsWavy && WaveAmplitude != 0)
            {
                float envelope = MathF.Sin(MathF.PI * u);
                float w = 2 * MathF.PI * (WaveFrequency * u - _phase);
                p += (side * MathF.Sin(w) + up * MathF.Cos(w) * 0.5f) * (WaveAmplitude * envelope);
            }
            _display[i] = p;
        }
    }

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            if (_display.Length == 0) return new Bounds(Transform.Position, default);
            var b = new Bounds(_display[0], default);
            foreach (var p in _display) b.Encapsulate(p);
            b.Extents += new Vector3(Radius + Math.Abs(WaveAmplitude));
            return b;
        }
    }
}
