/*
 * Makes instances from a template or from a live object, writes to one of them, and then compares
 * the others by reference and by value. The material tests and the late-children test use the
 * `Crate` template, while the rest build their objects in code with the probe components. The
 * order inside each test matters: values are captured before the write or the destruction, so that
 * a leak shows up as a difference afterwards.
 */
using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Engine.Content;

/// <summary>
/// Instances share what they can with their template (material slots), make lists only when first needed and take
/// over what destroyed objects leave (inverse-matrix slots, one-shot lists); these check that a write to one instance
/// never reaches the template or another instance, and that nothing taken over still speaks for its old owner.
/// </summary>
public class InstanceSharingTests
{
    /// <summary>
    /// The root has one material slot and the lid has two with the same material, so a write to the
    /// first slot can be told apart from a write to all of them.
    /// </summary>
    private const string Crate = """
        {
          "components": [ { "type": "MeshRenderer", "Mesh": "builtin/Cube", "SharedMaterial": "mats/Red" } ],
          "children": [ { "name": "Lid", "components": [ { "type": "MeshRenderer", "SharedMaterials": ["mats/Red", "mats/Red"] } ] } ]
        }
        """;

    /// <summary>
    /// Each name selects a case in the switch below, and its spelling also sets the expectation:
    /// the prefix "Shared" means blue instead of green, and a final "s" means that all slots are
    /// written. A name without a case would write nothing and fail at the first colour check.
    /// </summary>
    public static TheoryData<string> Writes => new() { "Material", "Materials", "SharedMaterial", "SharedMaterials" };

    [Theory]
    [MemberData(nameof(Writes))]
    public void A_write_to_one_instances_material_slots_leaves_the_template_and_the_other_instances_alone(string write)
    {
        using var folder = new ContentFolder()
            .Write("mats/Red.material.json", """{ "Color": "#E03020" }""")
            .Write("mats/Blue.material.json", """{ "Color": "#2030E0" }""")
            .Write("t/Crate.template.json", Crate);
        var template = folder.Resources.Load<Template>("t/Crate")!;
        var red = folder.Resources.Load<Material>("mats/Red")!;
        var blue = folder.Resources.Load<Material>("mats/Blue")!;
        // Taken before any write, so the last checks can show that the loaded material itself was
        // not recoloured.
        var redColor = red.Color;
        using var scene = new Scene { Resources = folder.Resources };
        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template);
        var lidA = a.Transform.Find("Lid")!.GameObject.GetComponent<MeshRenderer>()!;
        var lidB = b.Transform.Find("Lid")!.GameObject.GetComponent<MeshRenderer>()!;
        var rootA = a.GetComponent<MeshRenderer>()!;

        foreach (var r in new[] { rootA, lidA })
        {
            switch (write)
            {
                case "Material": r.Material.Color = Color.Green; break;
                case "Materials": foreach (var m in r.Materials) m.Color = Color.Green; break;
                case "SharedMaterial": r.SharedMaterial = blue; break;
                // Three entries match neither the root's one slot nor the lid's two, so this also
                // covers an array of another length than the template's.
                case "SharedMaterials": r.SharedMaterials = [blue, blue, blue]; break;
            }
        }

        // The written instance sees its change in every slot it wrote.
        var expected = write.StartsWith("Shared", StringComparison.Ordinal) ? blue.Color : Color.Green;
        Assert.Equal(expected, rootA.GetSharedMaterial(0)!.Color);
        Assert.Equal(expected, lidA.GetSharedMaterial(0)!.Color);
        bool everySlot = write.EndsWith('s');
        // After "Material" or "SharedMaterial" the lid's second slot must still be red; after the
        // plural forms it must have changed as well.
        Assert.Equal(everySlot ? expected : redColor, lidA.GetSharedMaterial(1)!.Color);
        // The other instance, the template and the loaded material are as they were.
        Assert.Same(red, b.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(new Material?[] { red, red }, lidB.SharedMaterials);
        Assert.Same(red, template.GetComponent<MeshRenderer>()!.SharedMaterial);
        var templateLids = new List<MeshRenderer>();
        // The list begins with the root's own renderer, so index 1 below is the lid.
        template.GetComponentsInChildren(templateLids);
        Assert.Equal(new Material?[] { red, red }, templateLids[1].SharedMaterials);
        Assert.Equal(redColor, red.Color);
        // A third instance made after the writes starts from the template again.
        var c = scene.Instantiate(template);
        // If a write had reached the template, this new crate would start out green or blue
        // instead of with the loaded red material.
        Assert.Same(red, c.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Equal(new Material?[] { red, red }, c.Transform.Find("Lid")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterials);
    }

    [Fact]
    public void A_copy_of_a_live_renderer_and_its_original_part_at_the_first_write_of_either()
    {
        using var scene = new Scene();
        var shared = new Material("Body") { Color = Color.Red };
        var original = scene.CreateObject("Car").AddComponent<MeshRenderer>();
        original.SharedMaterial = shared;
        var own = original.Material; // the original's own instance, which its copies draw as their shared material

        var copy = scene.Instantiate(original);
        Assert.Same(own, copy.SharedMaterial);

        original.SharedMaterial = shared; // the original writes: the copy keeps what it was given
        // Setting `original.SharedMaterial` replaces only the original's slot; the copy still
        // refers to `own`, although the original no longer does.
        Assert.Same(own, copy.SharedMaterial);
        var copyOwn = copy.Material; // the copy writes: it makes its own instance, the original is untouched
        Assert.NotSame(own, copyOwn);
        Assert.Same(shared, original.SharedMaterial);
        copyOwn.Color = Color.Blue;
        // `copyOwn` is now blue, so red here shows that reading `copy.Material` made a separate
        // material and did not hand out `own`.
        Assert.Equal(Color.Red, own.Color);
        Assert.Equal(Color.Red, shared.Color);
    }

    [Fact]
    public void A_leaf_of_an_instance_takes_children_later_and_they_move_wake_and_are_destroyed_with_it()
    {
        using var folder = new ContentFolder()
            .Write("mats/Red.material.json", """{ "Color": "#E03020" }""")
            .Write("t/Crate.template.json", Crate);
        using var scene = new Scene { Resources = folder.Resources };
        var crate = scene.Instantiate(folder.Resources.Load<Template>("t/Crate")!);
        var lid = crate.Transform.Find("Lid")!;
        // The template gives the lid no children, so counting and searching must work before it
        // has ever had one.
        Assert.Equal(0, lid.ChildCount);
        Assert.Null(lid.Find("Handle"));

        var handle = scene.CreateObject("Handle", lid);
        handle.Transform.LocalPosition = new Vector3(0, 1, 0);
        var knob = scene.CreateObject("Knob");
        // The handle is created under the lid and the knob is attached afterwards, which covers
        // both ways a leaf can gain a child.
        knob.Transform.SetParent(lid, worldPositionStays: false);
        var probe = knob.AddComponent<ProbeComponent>();

        // The handle came first and has index 0, so the knob is at index 1.
        Assert.Equal((2, 1), (lid.ChildCount, knob.Transform.SiblingIndex));
        Assert.Same(handle.Transform, lid.Find("Handle"));
        Assert.Same(knob.Transform, crate.Transform.FindDeep("Knob"));
        crate.Transform.Position = new Vector3(4, 0, 0);
        // The lid sits at the crate's origin, so the handle's local (0, 1, 0) lands at (4, 1, 0).
        // Seen from the handle, the world origin is therefore at (-4, -1, 0).
        Assert.Equal(new Vector3(4, 1, 0), handle.Transform.Position);
        Assert.Equal(new Vector3(-4, -1, 0), handle.Transform.InverseTransformPoint(Vector3.Zero));
        crate.SetActive(false);
        Assert.False(knob.ActiveInHierarchy);
        crate.SetActive(true);
        Assert.True(knob.ActiveInHierarchy && probe.IsActiveAndEnabled);
        // Switching the crate off and on again must not run `Awake` a second time.
        Assert.Equal(1, probe.awakeCount);

        // Detached before the crate is destroyed, so the knob survives, while the handle, still a
        // child, goes with it.
        knob.Transform.SetParent(null);
        Assert.Equal(1, lid.ChildCount);
        scene.DestroyImmediate(crate);
        Assert.True(handle.IsDestroyed);
        Assert.False(knob.IsDestroyed);
    }

    [Fact]
    public void Removing_a_component_from_the_middle_keeps_the_others_in_order_and_adding_grows_past_the_exact_room()
    {
        using var scene = new Scene();
        var original = scene.CreateObject("Probe");
        original.AddComponent<ProbeComponent>();
        original.AddComponent<ProbeOther>();
        var copy = scene.Instantiate(original); // room for exactly two
        var extra = copy.AddComponent<MeshRenderer>();
        var last = copy.AddComponent<ProbeOther>();

        // The copy holds `ProbeComponent`, `ProbeOther`, `extra` and `last`. Lookup by type finds
        // the first `ProbeOther`, at index 1, so removing it must move `extra` to 1 and `last` to
        // 2.
        scene.DestroyImmediate(copy.GetComponent<ProbeOther>());

        Assert.Equal(3, copy.ComponentCount);
        Assert.IsType<ProbeComponent>(copy.GetComponentAt(0));
        Assert.Same(extra, copy.GetComponentAt(1));
        Assert.Same(last, copy.GetComponentAt(2));
        Assert.Same(last, copy.GetComponent<ProbeOther>());
        // Index 3 held `last` before the removal, so it must now count as out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => copy.GetComponentAt(3));
    }

    public readonly record struct ProbeRange(float Min, float Max);

    /// <summary>A struct with a setter that does more than store: copies must still go through it.</summary>
    public struct ProbeCounted
    {
        private int _value;
        private int _writes;
        /// <summary>
        /// Counting the writes reveals how a copy was made, which the value alone would not.
        /// </summary>
        public int Value { readonly get => _value; set { _value = value; _writes++; } }
        public readonly int Writes => _writes;
    }

    /// <summary>
    /// Covers the shapes a copied field can take here: a plain struct, an array and lists of
    /// structs, a struct with a setter, and a nullable.
    /// </summary>
    public sealed class ProbeValues : Component
    {
        public ProbeRange range;
        public ProbeRange[] ranges = [];
        public List<ProbeRange> rangeList = new();
        public List<Vector3> points = new();
        public ProbeCounted counted;
        public Color? tint;
    }

    [Fact]
    public void Plain_structs_arrays_and_lists_of_them_are_copied_whole_into_storage_of_the_copys_own()
    {
        using var scene = new Scene();
        var p = scene.CreateObject("Values").AddComponent<ProbeValues>();
        p.range = new ProbeRange(1, 2);
        p.ranges = [new ProbeRange(3, 4), new ProbeRange(5, 6)];
        p.rangeList.Add(new ProbeRange(7, 8));
        p.points.AddRange([Vector3.UnitX, Vector3.UnitY]);
        p.counted.Value = 9;
        p.tint = Color.Red;

        var copy = scene.Instantiate(p);

        Assert.Equal((p.range, p.tint), (copy.range, copy.tint));
        Assert.Equal(p.ranges, copy.ranges);
        Assert.Equal(p.rangeList, copy.rangeList);
        Assert.Equal(p.points, copy.points);
        Assert.Equal((9, 1), (p.counted.Value, p.counted.Writes));
        // Copying the fields alone would leave 1 write, and so would calling the setter on a fresh
        // struct. Only a whole copy followed by the setter gives 1 + 1 = 2.
        Assert.Equal((9, 2), (copy.counted.Value, copy.counted.Writes)); // the copy went through the setter once more
        // These three writes go to the copy; the original's array and lists must not show them.
        copy.ranges[0] = default;
        copy.rangeList.Add(default);
        copy.points[1] = Vector3.Zero;
        Assert.Equal(new ProbeRange(3, 4), p.ranges[0]);
        Assert.Single(p.rangeList);
        Assert.Equal(Vector3.UnitY, p.points[1]);
    }

    [Fact]
    public void What_a_destroyed_object_hands_back_serves_the_next_one_and_never_speaks_for_the_old()
    {
        using var scene = new Scene();
        var loop = new GameLoop(scene);
        var beep = AudioClip.CreateSilent("beep", 5f);
        var oldObject = scene.CreateObject("Old");
        oldObject.Transform.Position = new Vector3(3, 0, 0);
        // Read while the object is alive, so there is an inverse to compare with after
        // destruction.
        var oldInverse = oldObject.Transform.WorldToLocalMatrix;
        var oldSource = oldObject.AddComponent<AudioSource>();
        oldSource.PlayOneShot(beep);
        Assert.True(oldSource.IsPlaying);

        // The next object is created right after this, so that it is the one to take over whatever
        // the old one released.
        scene.DestroyImmediate(oldObject);
        var next = scene.CreateObject("Next");
        next.Transform.Position = new Vector3(-7, 0, 0);
        var nextSource = next.AddComponent<AudioSource>();
        nextSource.PlayOneShot(beep);
        loop.Tick(0.1f);

        // The destroyed transform still answers for itself; the new one has its own inverse.
        Assert.Equal(new Vector3(7, 0, 0), next.Transform.InverseTransformPoint(Vector3.Zero));
        Assert.Equal(oldInverse, oldObject.Transform.WorldToLocalMatrix);
        // Moving the destroyed transform must give it a new inverse of its own, -1 on x, without
        // disturbing the 7 that belongs to `next`.
        oldObject.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(-1, 0, 0), oldObject.Transform.InverseTransformPoint(Vector3.Zero));
        Assert.Equal(new Vector3(7, 0, 0), next.Transform.InverseTransformPoint(Vector3.Zero));
        // The destroyed source is silent and lists no voice of the new one's.
        var voices = new List<AudioVoice>();
        oldSource.GetVoices(voices);
        Assert.Empty(voices);
        Assert.False(oldSource.IsPlaying);
        // The list is still empty from the check above, so the single voice counted here comes
        // from the new source.
        nextSource.GetVoices(voices);
        Assert.Single(voices);
    }
}
