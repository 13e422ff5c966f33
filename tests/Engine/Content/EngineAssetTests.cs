using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Engine.Content;

public class GradientHolder : Component
{
    public Gradient? Ramp;
    public AnimationCurve Curve = AnimationCurve.Linear(0, 0, 1, 1);
}

public class EngineAssetTests
{
    [Fact]
    public void EngineComponentsAndAssetsBindFromATemplateAndClonesKeepTheirPlacement()
    {
        using var content = new ContentFolder();
        content.Write("materials/Red.material.json", """{ "color": "#FF0000", "emission": [0.5, 0, 0] }""");
        content.Write("gradients/Fire.json", """
            { "ColorKeys": [ { "Color": "#FFFF00", "Time": 0 }, { "Color": "#FF0000", "Time": 1 } ], "Mode": "Blend" }
            """);
        File.WriteAllBytes(Path.Combine(content.Root, "sounds", "Beep.wav").Also(p => Directory.CreateDirectory(Path.GetDirectoryName(p)!)),
            AudioDecoder.EncodeWav16(AudioClip.CreateTone("Beep", 440, 0.1f)));
        content.Write("Crate.template.json", """
            {
              "components": [
                { "type": "Rigidbody", "Mass": 3, "UseGravity": false },
                { "type": "BoxCollider", "Size": [2, 1, 1] },
                { "type": "MeshRenderer", "Mesh": "builtin/Cube", "SharedMaterial": "materials/Red" },
                { "type": "AudioSource", "Clip": "sounds/Beep", "Volume": 0.5 },
                { "type": "GradientHolder", "Ramp": "gradients/Fire", "Curve": { "Keys": [ { "Time": 0, "Value": 2 }, { "Time": 1, "Value": 4 } ] } }
              ],
              "children": [
                {
                  "name": "Lid",
                  "position": [0, 1, 0],
                  "components": [ { "type": "Rigidbody", "Mass": 1, "IsKinematic": true }, { "type": "SphereCollider", "Radius": 0.5 } ]
                }
              ]
            }
            """);
        var template = content.Resources.Load<Template>("Crate")!;
        var scene = new Scene();

        var a = scene.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var b = scene.Instantiate(a, new Vector3(-5, 0, 0), Quaternion.Identity);

        var red = content.Resources.Load<Material>("materials/Red")!;
        Assert.Equal(Color.Red, red.Color);
        Assert.True(red.IsEmissive);
        foreach (var crate in new[] { a, b })
        {
            var lid = crate.Transform.Find("Lid")!;
            Assert.Equal(crate.Transform.Position + new Vector3(0, 1, 0), lid.Position);
            Assert.Equal((3f, false), (crate.GetComponent<Rigidbody>()!.Mass, crate.GetComponent<Rigidbody>()!.UseGravity));
            Assert.True(lid.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(new Vector3(2, 1, 1), crate.GetComponent<BoxCollider>()!.Size);
            var renderer = crate.GetComponent<MeshRenderer>()!;
            Assert.Same(red, renderer.SharedMaterial);
            Assert.Same(Mesh.Primitive(PrimitiveType.Cube), renderer.Mesh);
            var audio = crate.GetComponent<AudioSource>()!;
            Assert.Equal(0.5f, audio.Volume);
            Assert.Equal("Beep", audio.Clip!.Name);
            var holder = crate.GetComponent<GradientHolder>()!;
            Assert.Equal(new Color(1, 0.5f, 0), holder.Ramp!.Evaluate(0.5f));
            Assert.Equal(3f, holder.Curve.Evaluate(0.5f), 3);
        }
        // Shared assets stay shared; records such as gradients belong to each instance.
        Assert.Same(a.GetComponent<AudioSource>()!.Clip, b.GetComponent<AudioSource>()!.Clip);
        Assert.NotSame(a.GetComponent<GradientHolder>()!.Curve, b.GetComponent<GradientHolder>()!.Curve);
        Assert.Same(content.Resources.Load<Gradient>("gradients/Fire"), a.GetComponent<GradientHolder>()!.Ramp);
    }

    [Fact]
    public void AnInlineMaterialIsBuiltThroughItsConstructor()
    {
        using var content = new ContentFolder();
        content.Write("Box.template.json", """
            { "components": [ { "type": "MeshRenderer", "SharedMaterial": { "Name": "Ground", "Color": [0.4, 0.4, 0.5, 1] } } ] }
            """);
        var box = new Scene().Instantiate(content.Resources.Load<Template>("Box")!);
        var material = box.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(("Ground", new Color(0.4f, 0.4f, 0.5f)), (material.Name, material.Color));
        Assert.False(material.IsEmissive);
        material.EnableKeyword(Material.EmissionKeyword);
    }

    [Theory]
    [InlineData("""{ "color": "pink" }""", "materials/Bad.material.json: field \"color\": \"pink\" is not a colour: expected \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("""{ "blend": "Glow" }""", "materials/Bad.material.json: field \"blend\": \"Glow\" is not one of Auto, Opaque, Transparent, Additive")]
    public void ABrokenMaterialNamesItsFileAndField(string text, string message)
    {
        using var content = new ContentFolder();
        content.Write("materials/Bad.material.json", text);
        Assert.Equal(message, Assert.Throws<ContentException>(() => content.Resources.Load<Material>("materials/Bad")).Message);
    }
}

internal static class TestExtensions
{
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
