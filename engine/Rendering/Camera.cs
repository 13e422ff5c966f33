using System.Numerics;

namespace Torvane.Engine.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearMode
{
    /// <summary>The scene's sky (skybox material or sky gradient).</summary>
    Skybox,
    /// <summary>A plain <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Keep the colours drawn by earlier cameras, clear depth only.</summary>
    Depth,
}

/// <summary>
/// A perspective camera at its object's transform, looking along the transform's +Z with +Y up and +X to the right.
/// Screen coordinates are pixels from the lower-left corner of the camera's target (the window, or
/// <see cref="TargetTexture"/>); viewport coordinates run from (0, 0) lower left to (1, 1) upper right.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Layers this camera draws.</summary>
    public LayerMask CullingMask { get; set; } = LayerMask.Everything;

    /// <summary>What is drawn behind the scene.</summary>
    public CameraClearMode ClearFlags { get; set; } = CameraClearMode.Skybox;

    /// <summary>Background colour for <see cref="CameraClearMode.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth; the highest-depth camera on screen is drawn last.</summary>
    public float Depth { get; set; }

    /// <summary>When set, the camera draws into this off-screen target instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Whether the post-processing volumes apply to this camera's image.</summary>
    public bool PostProcessing { get; set; } = true;

    /// <summary>
    /// A turn of the drawn view against the camera's transform, for a short look away that must not move anything
    /// aimed through the camera: rays, screen points and culling queries keep using the transform alone.
    /// </summary>
    public Quaternion ViewTurn { get; set; } = Quaternion.Identity;

    /// <summary>The rotation the view is drawn with: the transform's, turned by <see cref="ViewTurn"/>.</summary>
    public Quaternion DrawnRotation => Transform.Rotation * ViewTurn;

    /// <summary>Number of one-shot renders asked for with <see cref="Render"/> and not yet served.</summary>
    public int PendingRenders { get; private set; }

    /// <summary>Width in pixels of what the camera draws into.</summary>
    public int PixelWidth => TargetTexture?.Width ?? (GameObjectOrNull != null ? Scene.Screen.Width : 540);

    /// <summary>Height in pixels of what the camera draws into.</summary>
    public int PixelHeight => TargetTexture?.Height ?? (GameObjectOrNull != null ? Scene.Screen.Height : 960);

    /// <summary>Width divided by height of the target.</summary>
    public float Aspect => PixelHeight > 0 ? PixelWidth / (float)PixelHeight : 1f;

    /// <summary>
    /// Asks for one render of this camera into its <see cref="TargetTexture"/> at the end of the current frame,
    /// even while the camera is disabled; the pixels are read back into the texture.
    /// </summary>
    public void Render()
    {
        PendingRenders++;
        if (GameObjectOrNull != null) Scene.Rendering.QueueRender(this);
    }

    /// <summary>Called by the renderer once the pending one-shot renders were served.</summary>
    public void MarkRendered() => PendingRenders = 0;

    /// <summary>World to camera space: +Z forward, +Y up, +X right, no scale (row-vector matrix).</summary>
    public Matrix4x4 WorldToCameraMatrix => ViewMatrix(Transform.Rotation);

    /// <summary>World to camera space of the drawn view (<see cref="DrawnRotation"/>).</summary>
    public Matrix4x4 DrawnWorldToCameraMatrix => ViewMatrix(DrawnRotation);

    private Matrix4x4 ViewMatrix(Quaternion rotation)
    {
        var camToWorld = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(Transform.Position);
        Matrix4x4.Invert(camToWorld, out var view);
        return view;
    }

    /// <summary>
    /// Camera space to clip space for OpenGL-style depth (near plane at −1, far at +1), keeping +X right and +Y up
    /// on screen (row-vector matrix).
    /// </summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>The projection for a vertical field of view in degrees, an aspect ratio and two clip distances.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>The ray from the near plane through a viewport point ((0, 0) lower left, (1, 1) upper right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var local = ViewportToCameraDirection(viewport);
        var t = Transform;
        var dir = Vector3.Transform(local, t.Rotation);
        return new Ray(t.Position + dir * NearClipPlane, dir);
    }

    /// <summary>The ray from the near plane through a screen point in pixels from the lower-left corner.</summary>
    public Ray ScreenPointToRay(Vector2 pixels) => ViewportPointToRay(ScreenToViewportPoint(pixels));

    /// <summary>Pixels to viewport coordinates.</summary>
    public Vector2 ScreenToViewportPoint(Vector2 pixels) => new(pixels.X / Math.Max(1, PixelWidth), pixels.Y / Math.Max(1, PixelHeight));

    /// <summary>
    /// A world point as (x, y) in viewport coordinates and z = its distance in front of the camera along the view axis
    /// (negative behind the camera).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, WorldToCameraMatrix);
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
        float nx = c.X / (z * tan * Aspect), ny = c.Y / (z * tan);
        return new Vector3((nx + 1) * 0.5f, (ny + 1) * 0.5f, c.Z);
    }

    /// <summary>A world point as (x, y) in pixels from the lower-left corner and z = its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var local = ViewportToCameraDirection(new Vector2(viewport.X, viewport.Y)) * viewport.Z;
        var t = Transform;
        return t.Position + Vector3.Transform(local, t.Rotation);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var v = ScreenToViewportPoint(new Vector2(screen.X, screen.Y));
        return ViewportToWorldPoint(new Vector3(v.X, v.Y, screen.Z));
    }

    /// <summary>Fills six inward-facing planes of the view volume (left, right, bottom, top, near, far).</summary>
    public void CalculateFrustumPlanes(Span<Plane> planes) =>
        Frustum.FromMatrix(WorldToCameraMatrix * ProjectionMatrix, planes);

    // Camera-space direction with z = 1 through a viewport point.
    private Vector3 ViewportToCameraDirection(Vector2 viewport)
    {
        float tan = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        return new Vector3((viewport.X * 2 - 1) * tan * Aspect, (viewport.Y * 2 - 1) * tan, 1f);
    }

    protected override void OnEnable() => Scene.Rendering.Add(this);

    protected override void OnDisable() => Scene.Rendering.Remove(this);
}
