/*
 * Checks how a camera maps between screen pixels, viewport positions, rays and world points, and
 * how its frustum planes sort boxes into seen and unseen. MakeCamera sets the screen size and
 * places a camera in a new scene, and the expected values are worked out by hand from the field of
 * view and the aspect. The default screen is 540 by 960, so its centre is pixel (270, 480).
 */
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Rendering;

public class CameraRayTests
{
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, int width = 540, int height = 960, float fov = 60)
    {
        var scene = new Scene();
        scene.Rendering.ScreenWidth = width;
        scene.Rendering.ScreenHeight = height;
        var go = scene.CreateObject("cam");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        return cam;
    }

    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of the whole vector and not of each
    /// component.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ScreenCentre_ray_goes_along_the_camera_forward_from_the_near_plane()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), Quat.Euler(0, 90, 0)); // yawed to look along +X
        var ray = cam.ScreenPointToRay(new Vector2(270, 480));
        AssertNear(Vector3.UnitX, ray.Direction);
        AssertNear(new Vector3(1 + cam.NearClipPlane, 2, 3), ray.Origin);
    }

    // Left-handed: +X right, +Y up, +Z forward; screen pixels from the lower-left corner.
    [Theory]
    [InlineData(0, 0, -1, -1)]       // lower left
    [InlineData(540, 0, 1, -1)]      // lower right
    [InlineData(0, 960, -1, 1)]      // upper left
    [InlineData(540, 960, 1, 1)]     // upper right
    public void Corner_rays_open_by_the_field_of_view_and_aspect(float px, float py, float sx, float sy)
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var dir = cam.ScreenPointToRay(new Vector2(px, py)).Direction;
        // Half of the 60 degree vertical angle gives tanY of about 0.577, and the aspect of 0.5625
        // narrows it to a tanX of about 0.325. The lower left ray is thus (-0.325, -0.577, 1)
        // before normalising.
        float tanY = MathF.Tan(30 * Mathf.Deg2Rad), tanX = tanY * 540f / 960f;
        AssertNear(Vector3.Normalize(new Vector3(sx * tanX, sy * tanY, 1)), dir);
    }

    [Fact]
    public void Vertical_field_of_view_spans_the_screen_height()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: 90);
        var top = cam.ScreenPointToRay(new Vector2(270, 960)).Direction;
        var bottom = cam.ScreenPointToRay(new Vector2(270, 0)).Direction;
        Assert.Equal(90f, Vec3.Angle(top, bottom), 2);
    }

    [Theory]
    [InlineData(10, 20, 5)]
    [InlineData(500, 900, 40)]
    [InlineData(270, 480, 0.5f)]
    public void WorldToScreenPoint_inverts_ScreenToWorldPoint(float x, float y, float depth)
    {
        var cam = MakeCamera(new Vector3(-4, 7, 2), Quat.Euler(20, -35, 0));
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        // X and Y are pixels here, with values in the hundreds, so the tolerance is wider than for
        // unit directions.
        AssertNear(new Vector3(x, y, depth), cam.WorldToScreenPoint(world), 1e-2f);
        // The point lies on the ray through the same pixel.
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Projecting onto the ray gives the distance along it to the nearest point, which must
        // then coincide with the world point. This relies on the direction having length 1.
        var along = Vector3.Dot(world - ray.Origin, ray.Direction);
        AssertNear(ray.GetPoint(along), world, 1e-3f);
    }

    [Fact]
    public void A_point_to_the_right_of_the_camera_lands_on_the_right_half_of_the_screen()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var p = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        // By the same tangents the point lands near (353, 563), about 83 pixels right of and above
        // the centre, and its Z is the depth of 10.
        Assert.True(p.X > 270 && p.Y > 480 && p.Z > 9.99f, p.ToString());
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0, "a point behind has negative depth");
    }

    [Fact]
    public void Render_target_size_decides_the_aspect()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.TargetTexture = new RenderTexture(200, 100);
        // The 200 by 100 target gives 2, where the screen would give 0.5625. The ray below,
        // through the middle of the right edge, must open by that aspect too.
        Assert.Equal(2f, cam.Aspect);
        var dir = cam.ViewportPointToRay(new Vector2(1, 0.5f)).Direction;
        AssertNear(Vector3.Normalize(new Vector3(2 * MathF.Tan(30 * Mathf.Deg2Rad), 0, 1)), dir);
    }

    [Fact]
    public void Frustum_keeps_boxes_in_view_and_drops_those_behind_or_beyond_far()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        cam.FarClipPlane = 100;
        Span<System.Numerics.Plane> planes = stackalloc System.Numerics.Plane[6];
        // The planes are written into the span from the camera's present state, so the far
        // distance has to be set before this call.
        cam.CalculateFrustumPlanes(planes);
        Assert.True(Frustum.Intersects(planes, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        Assert.False(Frustum.Intersects(planes, new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        Assert.False(Frustum.Intersects(planes, new Bounds(new Vector3(0, 0, 150), Vector3.One)));
        // At this depth the view is only about 3.4 wide to each side, so a box at x = 50 is
        // outside although its distance is within range.
        Assert.False(Frustum.Intersects(planes, new Bounds(new Vector3(50, 0, 10), Vector3.One)));
        Assert.True(Frustum.Intersects(planes, new Bounds(new Vector3(0, 0, 99), new Vector3(4))), "straddles the far plane");
    }
}
