using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>A camera-facing ribbon through a list of points, with widths and colours from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _points = new Vector3[2];
    private int _count;

    /// <summary>Whether the points are world positions (true) or local to the object's transform.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Width at the first point.</summary>
    public float StartWidth { get; set; } = 0.1f;

    /// <summary>Width at the last point.</summary>
    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Multiplier on both widths.</summary>
    public float WidthMultiplier { get; set; } = 1f;

    /// <summary>Colour at the first point (multiplied with the material colour).</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>Number of points; growing keeps the old points and adds zeros.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _points.Length) Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
            for (int i = _count; i < n; i++) _points[i] = default;
            _count = n;
        }
    }

    /// <summary>Sets one point.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {_count}");
        _points[index] = position;
    }

    /// <summary>Reads one point (as stored: world or local).</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"point {index} of {_count}");
        return _points[index];
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>Copies the points into a span and returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _points.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The stored points.</summary>
    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, _count);

    /// <summary>The points as a new array, for templates (<c>"Points": [[x, y, z], ...]</c>) and copies; per-frame code reads <see cref="Positions"/>.</summary>
    public Vector3[] Points
    {
        get => Positions.ToArray();
        set => SetPositions(value ?? []);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    /// <summary>Width at a fraction of the line's length.</summary>
    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;

    /// <summary>Colour at a fraction of the line's length.</summary>
    public Color ColorAt(float t) => Color.Lerp(StartColor, EndColor, t);

    /// <inheritdoc />
    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, default);
            var b = new Bounds(GetWorldPosition(0), default);
            for (int i = 1; i < _count; i++) b.Encapsulate(GetWorldPosition(i));
            float w = Math.Max(StartWidth, EndWidth) * WidthMultiplier;
            b.Extents += new Vector3(w * 0.5f);
            return b;
        }
    }
}
