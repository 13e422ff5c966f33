/*
 * Checks material instancing, emission, post-process blending and the facing of mesh triangles.
 * The first tests work through the public properties of renderers, materials and volumes, with
 * EvaluatePostProcess turning the scene's volumes into one set of final values. The mesh tests
 * recompute a face direction for each triangle from its corner order and compare it with the
 * outward direction.
 */
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Rendering;

public class MaterialAndVolumeTests
{
    [Fact]
    public void Reading_Material_gives_the_renderer_its_own_copy_once()
    {
        using var scene = new Scene();
        var shared = new Material("Body") { Color = Color.Red };
        var a = scene.CreatePrimitive(PrimitiveType.Cube, "a").GetComponent<MeshRenderer>()!;
        var b = scene.CreatePrimitive(PrimitiveType.Cube, "b").GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read of Material makes the copy and puts it in the renderer's shared slot as
        // well. Code that only wants to look should read SharedMaterial, or it stops sharing.
        var instance = a.Material;
        instance.SetColor("_BaseColor", Color.Blue);
        Assert.Same(instance, a.Material);
        Assert.Same(instance, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal("Body (Instance)", instance.Name);

        // Assigning a shared material again drops the instance; the next read copies the new one.
        a.SharedMaterial = shared;
        Assert.NotSame(instance, a.Material);
        Assert.Equal(Color.Red, a.Material.Color);
    }

    [Fact]
    public void Emission_counts_only_while_its_keyword_is_on()
    {
        var m = new Material();
        m.SetColor("_EmissionColor", new Color(0.25f, 0.25f, 0.25f, 0.25f));
        // The colour is stored, but with the keyword off the effective emission is black, so
        // setting the colour alone lights nothing.
        Assert.Equal(Color.Black, m.EffectiveEmission);
        m.EnableKeyword("_EMISSION");
        Assert.True(m.IsEmissive);
        Assert.Equal(0.25f, m.EffectiveEmission.R);
        m.DisableKeyword("_EMISSION");
        Assert.False(m.IsEmissive);
    }

    [Fact]
    public void Volumes_blend_overridden_settings_by_weight_in_priority_order()
    {
        using var scene = new Scene();
        var baseVolume = scene.CreateObject("base").AddComponent<PostProcessVolume>();
        var adj = baseVolume.Profile.Add<ColorAdjustments>();
        adj.Saturation.Override(-15);
        adj.ColorFilter.Override(new Color(0.9f, 0.9f, 0.9f));
        // Assigning Value doesn't mark a setting as overridden, while Override does, so the
        // vignette stays at 0 below.
        baseVolume.Profile.Add<Vignette>().Intensity.Value = 0.8f; // not overridden: no effect

        var over = scene.CreateObject("over").AddComponent<PostProcessVolume>();
        over.Priority = 1;
        over.Weight = 0.5f;
        over.Profile.Add<ColorAdjustments>().Saturation.Override(-100);
        var lens = over.Profile.Add<LensDistortion>();
        lens.Intensity.Override(-0.4f);
        lens.Active = false; // a switched-off group counts for nothing

        var s = scene.Rendering.EvaluatePostProcess();
        // The base volume gives -15, then the one with higher priority pulls halfway to -100: -15
        // + 0.5 × (-85) = -57.5. Applied in the other order, the base at full weight would leave
        // -15.
        Assert.Equal(-57.5f, s.Saturation, 3);
        // The upper volume's colour group overrides only saturation, so the base volume's filter
        // passes through unblended.
        Assert.Equal(0.9f, s.ColorFilter.R, 3);
        Assert.Equal(0f, s.VignetteIntensity);
        Assert.Equal(0f, s.DistortionIntensity);
        Assert.False(s.IsNeutral);

        // Two ways of switching a volume off are covered, disabling the component and deactivating
        // its object. Both must drop it from the blend.
        baseVolume.Enabled = false;
        over.GameObject.SetActive(false);
        Assert.True(scene.Rendering.EvaluatePostProcess().IsNeutral);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void Primitive_faces_wind_clockwise_seen_from_outside(PrimitiveType type)
    {
        var m = Mesh.Primitive(type);
        Assert.True(m.Triangles.Length > 0);
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            // The cross product of the two edges from the first corner points outward when the
            // corners run clockwise in left-handed axes. For example (0,0,0), (0,1,0), (1,0,0)
            // gives (0,0,-1), towards a viewer on the negative Z side.
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // Strictly above zero, so a triangle with no area fails as well as one facing inward.
            Assert.True(Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0, $"{type} triangle {i / 3}");
        }
    }

    [Fact]
    public void Combining_under_a_mirror_keeps_front_faces_outward()
    {
        // The matrix mirrors X first and then moves by 3. A mirror reverses the corner order, so
        // Combine has to turn each triangle back or its faces would point inward.
        var mirrored = Mesh.Combine("m", [(Mesh.Primitive(PrimitiveType.Cube), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0))]);
        for (int i = 0; i < mirrored.Triangles.Length; i += 3)
        {
            int a = mirrored.Triangles[i], b = mirrored.Triangles[i + 1], c = mirrored.Triangles[i + 2];
            var face = Vector3.Cross(mirrored.Vertices[b] - mirrored.Vertices[a], mirrored.Vertices[c] - mirrored.Vertices[a]);
            // With the offset taken away the cube is centred on the origin, so a triangle's centre
            // doubles as its outward direction. That shortcut holds for a convex shape around the
            // origin.
            var centre = (mirrored.Vertices[a] + mirrored.Vertices[b] + mirrored.Vertices[c]) / 3 - new Vector3(3, 0, 0);
            Assert.True(Vector3.Dot(face, centre) > 0);
        }
        Assert.Equal(new Vector3(3, 0, 0), mirrored.Bounds.Center);
    }
}
