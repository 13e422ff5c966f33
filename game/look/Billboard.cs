using Torvane.Engine.Rendering;

/// <summary>
/// A flat picture in the level that always shows its face to the main camera (its pieces face local −z, so it turns
/// its +z away from the camera). With a <see cref="DisappearTime"/> above 0 it pops when it appears: it grows from
/// nothing to three times its size over that time while its <see cref="sprites"/> fade to 80 % opacity, and then
/// it goes, unless <see cref="isPreserve"/> keeps it (at its full size). With 0 or less it only turns.
/// </summary>
public class Billboard : Behaviour
{
    /// <summary>The size the pop grows to, times the authored size.</summary>
    public const float PopScale = 3f;
    /// <summary>How much of the sprites' opacity the pop takes away.</summary>
    public const float PopFade = 0.2f;

    public float DisappearTime = 0.3f;
    /// <summary>The pictures that fade during the pop (each gets its own, blended copy of its material).</summary>
    public MeshRenderer[] sprites = [];
    public bool isPreserve;

    [NotSerialized] public Transform? mainCamTransform;
    [NotSerialized] public float _elapsedTime;

    private Material?[] _materials = [];
    private bool _popped;

    protected override void Start()
    {
        mainCamTransform = Scene.Rendering.MainCamera?.Transform;
        if (DisappearTime <= 0f) return;
        _materials = new Material?[sprites.Length];
        for (int i = 0; i < sprites.Length; i++)
        {
            var r = sprites[i];
            if (r == null) continue;
            var m = (r.SharedMaterial ?? new Material("Sprite")).CreateInstance();
            m.Blend = BlendMode.Transparent;
            r.SharedMaterial = m;
            _materials[i] = m;
        }
        Pop(0f);
    }

    protected override void LateUpdate()
    {
        mainCamTransform ??= Scene.Rendering.MainCamera?.Transform;
        if (mainCamTransform != null) Face(mainCamTransform.Position);
        if (DisappearTime <= 0f || _popped) return;
        _elapsedTime += Scene.Time.DeltaTime;
        float p = _elapsedTime / DisappearTime;
        Pop(p);
        if (p <= 1f) return;
        _popped = true;
        if (!isPreserve) Scene.Destroy(GameObject);
    }

    /// <summary>Turns the picture's face to a camera at <paramref name="cameraPosition"/>.</summary>
    public void Face(Vector3 cameraPosition)
    {
        var away = Transform.Position - cameraPosition;
        if (away.LengthSquared() > 1e-8f) Transform.Forward = away;
    }

    private void Pop(float p)
    {
        float t = Math.Clamp(p, 0f, 1f);
        float s = PopScale * t;
        Transform.LocalScale = new Vector3(s, s, s);
        float alpha = 1f - PopFade * t;
        foreach (var m in _materials)
        {
            if (m == null) continue;
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }
}
