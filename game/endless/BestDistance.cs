using Torvane.Engine.Physics;

/// <summary>
/// The marker that stands on the endless course at the player's best distance (a second one at the weekly best):
/// it waits <see cref="MaxDistanceZ"/> metres ahead of the hero while the best is further, shrinks as it comes
/// near, and plays the best-distance sound when the hero passes it.
/// </summary>
public class BestDistance : Component, ITriggerEnterHandler
{
    public const float MaxDistanceZ = 1900f, MinDistanceZ = 200f;
    /// <summary>Local z of a marker with no best to show (behind the course).</summary>
    public const float HiddenZ = -1000f;

    /// <summary>The distance shown on the marker, in 3D numbers.</summary>
    public Numbers3D? BestDistanceText;
    /// <summary>The part of the marker that shrinks as the hero comes near.</summary>
    public Transform? CanvasTransform;

    private bool _isAchieved;
    private float _bestDistance;
    private float _originalScale = 1f;
    private EndlessManager? _endlessManager;

    public bool isAchieved => _isAchieved;
    public float bestDistance => _bestDistance;

    /// <summary>At the start of a run: the distance to stand at.</summary>
    public void Initialize(EndlessManager? endlessManager, float bestDistance)
    {
        _endlessManager = endlessManager;
        _bestDistance = bestDistance;
        _isAchieved = false;
        BestDistanceText?.SetNumber((int)MathF.Floor(bestDistance));
        if (CanvasTransform != null) _originalScale = CanvasTransform.LocalScale.X;
        UpdatePosition(0f);
    }

    /// <summary>Every frame with the run's total distance.</summary>
    public void UpdatePosition(float playerDistance)
    {
        float b = _bestDistance;
        float c = _endlessManager?.CheckpointDistance ?? 0f;
        float z;
        if (b <= 0f) z = HiddenZ;
        else if (b - playerDistance > MaxDistanceZ) z = playerDistance - c + MaxDistanceZ;
        else z = b - c;
        Transform.LocalPosition = new Vector3(0f, 0f, z);
        if (CanvasTransform != null)
        {
            float a = Math.Clamp((b - playerDistance - MaxDistanceZ) / (MinDistanceZ - MaxDistanceZ), 0f, 1f);
            float s = _originalScale * (1f - 0.9f * a);
            CanvasTransform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (_isAchieved || !other.GameObject.CompareTag(Player.BodyTag)) return;
        _isAchieved = true;
        _endlessManager?.OnBestDistanceAchieved();
    }
}
