/*
 * Checks that engine components and materials read from JSON end up with the right values, and
 * that broken JSON is reported with its place. Each test writes files into a fresh
 * `ContentFolder`, loads a template or material through its `Resources`, and inspects either the
 * instantiated objects or the text of the `ContentException`. Values given inline in a template
 * and assets named by path are compared, because they differ in what the instances share.
 */
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Engine.Content;

/// <summary>
/// Pairs a field that the crate template fills by asset path with one it fills by an inline value.
/// `Curve` has a default, so the test can tell a bound curve from an untouched one.
/// </summary>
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
        content.Write("materials/Red.material.json", """{ "Color": "#FF0000", "EmissionColor": [0.5, 0, 0] }""");
        content.Write("gradients/Fire.json", """
            { "ColorKeys": [ { "Color": "#FFFF00", "Time": 0 }, { "Color": "#FF0000", "Time": 1 } ], "Mode": "Blend" }
            """);
        // `Also` creates the sounds folder while the arguments are being evaluated, before
        // `WriteAllBytes` runs; that call would fail on a missing folder, and
        // `ContentFolder.Write` takes only text.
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
        using var scene = new Scene();

        var a = scene.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        // Cloned from the live object `a`, not from the template, so the loop below checks both
        // ways of making an instance against the same expectations.
        var b = scene.Instantiate(a, new Vector3(-5, 0, 0), Quaternion.Identity);

        var red = content.Resources.Load<Material>("materials/Red")!;
        Assert.Equal(Color.Red, red.Color);
        Assert.True(red.IsEmissive);
        foreach (var crate in new[] { a, b })
        {
            var lid = crate.Transform.Find("Lid")!;
            // The lid's offset is relative to its crate: `a` at (10, 0, 0) puts it at (10, 1, 0),
            // and `b` at (-5, 0, 0) puts it at (-5, 1, 0).
            Assert.Equal(crate.Transform.Position + new Vector3(0, 1, 0), lid.Position);
            Assert.Equal((3f, false), (crate.GetComponent<Rigidbody>()!.Mass, crate.GetComponent<Rigidbody>()!.UseGravity));
            Assert.True(lid.GameObject.GetComponent<Rigidbody>()!.IsKinematic);
            Assert.Equal(new Vector3(2, 1, 1), crate.GetComponent<BoxCollider>()!.Size);
            var renderer = crate.GetComponent<MeshRenderer>()!;
            Assert.Same(red, renderer.SharedMaterial);
            // The "builtin/Cube" path has to resolve to the very mesh that `Mesh.Primitive` hands
            // out, not to an equal copy.
            Assert.Same(Mesh.Primitive(PrimitiveType.Cube), renderer.Mesh);
            var audio = crate.GetComponent<AudioSource>()!;
            Assert.Equal(0.5f, audio.Volume);
            Assert.Equal("Beep", audio.Clip!.Name);
            var holder = crate.GetComponent<GradientHolder>()!;
            // Halfway from yellow (1, 1, 0) to red (1, 0, 0) only green changes, from 1 to 0,
            // which gives 0.5.
            Assert.Equal(new Color(1, 0.5f, 0), holder.Ramp!.Evaluate(0.5f));
            // The keys run from 2 to 4, so the middle is 3. Had the default line from 0 to 1
            // stayed in place, the result would be 0.5. The last argument is the number of
            // decimals compared.
            Assert.Equal(3f, holder.Curve.Evaluate(0.5f), 3);
        }
        // Shared assets stay shared; records such as gradients belong to each instance.
        Assert.Same(a.GetComponent<AudioSource>()!.Clip, b.GetComponent<AudioSource>()!.Clip);
        Assert.NotSame(a.GetComponent<GradientHolder>()!.Curve, b.GetComponent<GradientHolder>()!.Curve);
        // `Ramp` was bound by path, so the instance holds the same object that a later load
        // returns, unlike the inline `Curve`, which differs between the two crates.
        Assert.Same(content.Resources.Load<Gradient>("gradients/Fire"), a.GetComponent<GradientHolder>()!.Ramp);
    }

    [Fact]
    public void AMaterialReadsTheSameFromItsFileAndInline()
    {
        // Kept without braces and without a name, so the same text can be wrapped as a whole file
        // or placed inside a template. The file version gets "Glow" from its file name, while the
        // inline one has to state it.
        const string body = """
            "Color": [0.4, 0.4, 0.5, 0.5], "EmissionColor": "#FF8000", "Unlit": true, "Blend": "Additive",
            "Keywords": ["_RIM"], "Floats": { "_Smoothness": 0.3 }, "Colors": { "_RimColor": "#00FF00" }
            """;
        using var content = new ContentFolder();
        content.Write("materials/Glow.material.json", "{ " + body + " }");
        content.Write("Box.template.json", """{ "components": [ { "type": "MeshRenderer", "SharedMaterial": { "Name": "Glow", """ + body + " } } ] }");
        content.Write("Plain.template.json", """{ "components": [ { "type": "MeshRenderer", "SharedMaterial": { "Name": "Ground" } } ] }""");

        var inline = new Scene().Instantiate(content.Resources.Load<Template>("Box")!).GetComponent<MeshRenderer>()!.SharedMaterial!;
        foreach (var m in new[] { content.Resources.Load<Material>("materials/Glow")!, inline })
        {
            // "#FF8000" has 0x80 = 128 in its green byte, hence 128 / 255 and not exactly 0.5.
            Assert.Equal(("Glow", new Color(0.4f, 0.4f, 0.5f, 0.5f), new Color(1f, 128 / 255f, 0f), true, BlendMode.Additive), (m.Name, m.Color, m.EmissionColor, m.Unlit, m.Blend));
            Assert.True(m.IsEmissive);
            Assert.True(m.IsKeywordEnabled("_RIM"));
            Assert.Equal((0.3f, Color.Green), (m.GetFloat("_Smoothness"), m.GetColor("_RimColor")));
        }
        var plain = new Scene().Instantiate(content.Resources.Load<Template>("Plain")!).GetComponent<MeshRenderer>()!.SharedMaterial!;
        // Only a name was given, so these are the defaults: white, lit and not emissive.
        Assert.Equal(("Ground", Color.White, false, false), (plain.Name, plain.Color, plain.Unlit, plain.IsEmissive));
    }

    [Fact]
    public void TheGeneratorKeyAtTheTopOfAFileIsIgnored()
    {
        using var content = new ContentFolder();
        // A material rejects keys it does not know, so loading this file without an error shows
        // that "$generated" is exempt. The template below covers the same key in the other kind of
        // file.
        content.Write("Red.material.json", """{ "$generated": "make.py: edit the script", "Color": "#FF0000" }""");
        content.Write("Box.template.json", """{ "$generated": "make.py: edit the script", "name": "Box", "components": [ { "type": "MeshRenderer", "SharedMaterial": "Red" } ] }""");

        var box = new Scene().Instantiate(content.Resources.Load<Template>("Box")!);

        Assert.Equal(("Box", Color.Red), (box.Name, box.GetComponent<MeshRenderer>()!.SharedMaterial!.Color));
    }

    /// <summary>
    /// The cases are a bad colour, a bad enum name, a key in the wrong letter case, which counts as
    /// unknown, and an array where an object belongs. Messages are compared in full, so any
    /// rewording has to be repeated here.
    /// </summary>
    [Theory]
    [InlineData("""{ "Color": "pink" }""", "materials/Bad.material.json: field \"Color\": \"pink\" is not a colour: expected \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("""{ "Blend": "Glow" }""", "materials/Bad.material.json: field \"Blend\": \"Glow\" is not one of Auto, Opaque, Transparent, Additive")]
    [InlineData("""{ "color": "#FF0000" }""", "materials/Bad.material.json: field \"color\": a material has no key \"color\" (the keys are Name, Color, EmissionColor, Unlit, Blend, Keywords, Floats, Colors)")]
    [InlineData("""[1, 2]""", "materials/Bad.material.json: expected a material (an object), got an array")]
    public void ABrokenMaterialNamesItsFileAndField(string text, string message)
    {
        using var content = new ContentFolder();
        content.Write("materials/Bad.material.json", text);
        Assert.Equal(message, Assert.Throws<ContentException>(() => content.Resources.Load<Material>("materials/Bad")).Message);
    }

    [Fact]
    public void AnUnknownKeyOfAnInlineMaterialNamesTheObjectComponentAndKey()
    {
        using var content = new ContentFolder();
        content.Write("Box.template.json", """{ "children": [ { "name": "Lid", "components": [ { "type": "MeshRenderer", "SharedMaterial": { "Name": "Lid", "Emission": [1, 0, 0] } } ] } ] }""");
        var e = Assert.Throws<ContentException>(() => content.Resources.Load<Template>("Box"));
        // The error is raised by loading, before anything is instantiated. "Box" comes from the
        // file name, since the root has no name of its own, and the dotted field path leads into
        // the inline object. Text after this prefix is not checked.
        Assert.StartsWith("Box.template.json: object \"Box/Lid\", component MeshRenderer, field \"SharedMaterial.Emission\": a material has no key \"Emission\"", e.Message);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Returns its input after running the action, so a side effect can sit inside an argument
    /// expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
