using Torvane.Desktop;
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Desktop;

/// <summary>
/// The shadow cascades cover what the camera draws: every point of the drawn view within the shadow distance lands
/// inside the tile of the cascade the lit shader picks for it (the near one before the split distance), also while
/// the view is turned away from the camera's transform. A point outside its tile is drawn without its shadow.
/// </summary>
public sealed class ShadowFitTests
{
    private const float Distance = 256f, Split = 0.25f, Reach = 160f, Aspect = 540f / 960f;

    public static TheoryData<float, float, int> Views => new()
    {
        { 0f, 0f, 2 },      // as the transform looks
        { 0f, 55f, 2 },     // turned up to the statue's head
        { 50f, 30f, 2 },    // turned aside and up
        { 50f, 30f, 1 },    // one cascade
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_drawn_point_lies_in_its_cascade(float yawDegrees, float pitchDegrees, int cascades)
    {
        var scene = new Scene();
        var camera = scene.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Transform.Position = new Vector3(3f, 40f, -20f);
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25f * Mathf.Deg2Rad);
        camera.ViewTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * Mathf.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchDegrees * Mathf.Deg2Rad);
        var sun = Vector3.Normalize(new Vector3(-0.68f, -0.41f, 0.61f));
        var map = new ShadowMap();
        map.Layout(1024, cascades);

        float split = map.FitView(camera, Aspect, Distance, Split, sun, Reach);

        Assert.Equal(cascades == 2 ? Distance * Split : Distance, split, 3);
        float tan = MathF.Tan(camera.FieldOfView * Mathf.Deg2Rad * 0.5f);
        var drawn = camera.DrawnRotation;
        int outside = 0, points = 0;
        for (float u = -1f; u <= 1f; u += 0.125f)
        {
            for (float v = -1f; v <= 1f; v += 0.125f)
            {
                // A ray of the drawn view through this screen point, in camera space +Z forward.
                var ray = Vector3.Normalize(Vector3.Transform(new Vector3(u * tan * Aspect, v * tan, 1f), drawn));
                for (float d = 1f; d < Distance; d += 7f)
                {
                    var point = camera.Transform.Position + ray * d;
                    int cascade = cascades == 2 && d >= split ? 1 : 0;
                    var c = Vector3.Transform(point, map.TileMatrix[cascade]);
                    points++;
                    if (c.X <= 0f || c.X >= 1f || c.Y <= 0f || c.Y >= 1f || c.Z <= 0f || c.Z >= 1f) outside++;
                }
            }
        }
        Assert.True(outside == 0, $"{outside} of {points} drawn points fall outside their cascade");
    }
}
