using Torvane.Engine.Rendering;

/// <summary>Fades the goal marker in as the hero approaches; its distance is the race display's measure.</summary>
public class AppearingGoal : Component
{
    public float Distance;
    public float Alpha;
    /// <summary>Distances (from, to) over which the alpha goes from <see cref="AlphaMap"/>.X to .Y.</summary>
    public Vector2 DistanceMap = new(120f, 20f);
    public Vector2 AlphaMap = new(60f, 255f);
    /// <summary>The transform whose world z is the goal line; the goal's own when unset.</summary>
    public Transform? GoalZ;
    private Player? _player;
    private Material? _goalMat;

    public void ManualStart(Player player)
    {
        _player = player;
        var renderer = GetComponent<MeshRenderer>();
        _goalMat = renderer?.Material;
        GameObject.Layer = GameLayers.NoCamCapture;
    }

    public void ManualUpdate()
    {
        var chest = _player?.ChestBone;
        if (chest == null || chest.GameObject.IsDestroyed) return;
        Distance = MathF.Abs(GetDistance(chest.Position.Z));
        float span = DistanceMap.Y - DistanceMap.X;
        float t = span == 0f ? 0f : Math.Clamp((Distance - DistanceMap.X) / span, 0f, 1f);
        Alpha = AlphaMap.X + (AlphaMap.Y - AlphaMap.X) * t;
        if (_goalMat != null) _goalMat.Color = _goalMat.Color.WithAlpha(Alpha / 255f);
    }

    /// <summary>How far the goal line lies ahead of a world z (positive before the goal).</summary>
    public float GetDistance(float zPos) => (GoalZ ?? Transform).Position.Z - zPos;
}
