using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>
/// Leaves a fading ribbon behind its moving object. While <see cref="Emitting"/>, a point is added whenever the
/// object has moved <see cref="MinVertexDistance"/> from the last one; each point lives <see cref="Time"/> seconds
/// of scaled time. The ribbon runs from the object (start width and colour) to the oldest point (end width and colour).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private const int MaxPoints = 512;
    private readonly Vector3[] _pos = new Vector3[MaxPoints];
    private readonly float[] _born = new float[MaxPoints];
    private int _head; // index of the oldest point
    private int _count;
    private float _now;

    /// <summary>Seconds a point lives.</summary>
    public new float Time { get; set; } = 5f;

    /// <summary>Width at the object.</summary>
    public float StartWidth { get; set; } = 1f;

    /// <summary>Width at the oldest point.</summary>
    public float EndWidth { get; set; }

    /// <summary>Multiplier on both widths.</summary>
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour at the object (multiplied with the material colour).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the oldest point.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>Distance the object must move before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are added (old ones still fade out while false).</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Number of stored points (oldest first).</summary>
    public int PositionCount => _count;

    /// <summary>The scaled time of the last simulation step.</summary>
    public float CurrentTime => _now;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _count = 0;
        _head = 0;
    }

    /// <summary>A stored point, 0 being the oldest.</summary>
    public Vector3 GetPosition(int index) => _pos[Slot(index)];

    /// <summary>Moves a stored point.</summary>
    public void SetPosition(int index, Vector3 position) => _pos[Slot(index)] = position;

    /// <summary>Seconds since a stored point was added.</summary>
    public float GetAge(int index) => _now - _born[Slot(index)];

    /// <summary>Adds a point at the given world position now.</summary>
    public void AddPosition(Vector3 position)
    {
        if (_count == MaxPoints)
        {
            _head = (_head + 1) % MaxPoints;
            _count--;
        }
        int slot = (_head + _count) % MaxPoints;
        _pos[slot] = position;
        _born[slot] = _now;
        _count++;
    }

    /// <summary>Moves every stored point by an offset (a shift of the world's origin).</summary>
    public void ShiftPositions(Vector3 offset)
    {
        for (int i = 0; i < _count; i++) _pos[(_head + i) % MaxPoints] += offset;
    }

    /// <summary>Width at a fraction from the object (0) to the oldest point (1).</summary>
    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;

    /// <summary>Colour at a fraction from the object (0) to the oldest point (1).</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <summary>Advances the trail to a scaled time: drops expired points and adds one where the object moved.</summary>
    public void Simulate(float now)
    {
        _now = now;
        while (_count > 0 && now - _born[_head] > Time)
        {
            _head = (_head + 1) % MaxPoints;
            _count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (_count == 0 || Vector3.DistanceSquared(p, GetPosition(_count - 1)) >= MinVertexDistance * MinVertexDistance)
            AddPosition(p);
    }

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            for (int i = 0; i < _count; i++) b.Encapsulate(GetPosition(i));
            b.Extents += new Vector3(Math.Max(StartWidth, EndWidth) * WidthMultiplier * 0.5f);
            return b;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _now = Scene.Time.Elapsed;
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {_count}");
        return (_head + index) % MaxPoints;
    }
}
