/*
 * Each test writes template JSON into a content folder, loads it through the folder's Resources,
 * instantiates it into a Scene and checks the objects that come out. The probe components record
 * what they held when Awake ran, which is how the tests tell that binding comes before waking.
 * Loaded templates keep a prototype of their own, so several tests also check that changes to an
 * instance do not leak back into it. The cases go from a plain template to nesting with overrides,
 * inheritance, placement under a parent, and unloading.
 */
namespace Torvane.Tests.Engine.Content;

public class TemplateTests
{
    /// <summary>
    /// Shared by most tests here, so a changed value has to be changed in their asserts too.
    /// References are paths from the root of the template: "Body/Hand" names an object,
    /// "Body:ProbeOther" a component on an object, ":ProbeComponent" a component on the root, and
    /// "" the root itself. The records leave out some keys on purpose, so that the defaults of
    /// their types show through.
    /// </summary>
    private const string Hero = """
        {
          "name": "Hero",
          "tag": "Player",
          "layer": "Player",
          "position": [0, 1, 0],
          "components": [
            {
              "type": "ProbeComponent",
              "power": 7.5,
              "flag": true,
              "tint": "#FF000080",
              "mood": "Angry",
              "mask": ["Player", "Enemy"],
              "target": "Body/Hand",
              "anchor": "Body",
              "other": "Body:ProbeOther",
              "points": ["Body", "Body/Hand", ""],
              "settings": { "count": 4, "anchor": "Body/Hand" },
              "steps": [ { "speed": 2 }, { "count": 9 } ],
              "_hidden": 42
            }
          ],
          "children": [
            {
              "name": "Body",
              "rotation": [0, 90, 0],
              "components": [ { "type": "ProbeOther", "id": 1, "back": ":ProbeComponent" } ],
              "children": [ { "name": "Hand", "active": false, "scale": [2, 2, 2] } ]
            }
          ]
        }
        """;

    /// <summary>
    /// Two instances are made from one template so that each reference can be checked against its
    /// own instance; a reference resolved once and shared would pass for one of them and fail for
    /// the other.
    /// </summary>
    [Fact]
    public void AnInstanceIsBoundWithReferencesInsideItselfBeforeAwake()
    {
        using var content = new ContentFolder();
        content.Write("templates/Hero.template.json", Hero);
        var template = content.Resources.Load<Template>("templates/Hero")!;
        using var scene = new Scene();

        var a = scene.Instantiate(template);
        var b = scene.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);

        foreach (var hero in new[] { a, b })
        {
            var p = hero.GetComponent<ProbeComponent>()!;
            var body = hero.Transform.Find("Body")!;
            var hand = hero.Transform.Find("Body/Hand")!;
            Assert.Equal(("Hero", "Player", GameLayers.Player), (hero.Name, hero.Tag, hero.Layer));
            Assert.Equal((7.5f, true, ProbeMood.Angry, 42), (p.power, p.flag, p.mood, p.Hidden));
            // The last pair of hex digits is alpha: 80 is 128, hence 128 / 255.
            Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
            // Layer names become bits, one per listed layer, joined with OR.
            Assert.Equal((1 << GameLayers.Player) | (1 << GameLayers.Enemy), p.mask.Value);
            Assert.Same(hand.GameObject, p.target);
            Assert.Same(body, p.anchor);
            Assert.Same(body.GameObject.GetComponent<ProbeOther>(), p.other);
            Assert.Same(p, p.other!.back);
            // The third entry of "points" is the empty path, which gives the root's own transform
            // and not null.
            Assert.Equal(new[] { body, hand, hero.Transform }, p.points);
            Assert.Same(hand, p.settings.anchor);
            Assert.Equal((1f, 4), (p.settings.speed, p.settings.count));
            // Keys missing from a record keep the defaults of its type, speed 1 and count 2: {
            // "speed": 2 } becomes (2, 2) and { "count": 9 } becomes (1, 9).
            Assert.Equal(new[] { (2f, 2), (1f, 9) }, p.steps.Select(s => (s.speed, s.count)));
            Assert.False(hand.GameObject.ActiveSelf);
            Assert.Equal(new Vector3(2, 2, 2), hand.LocalScale);
            // Compared to three decimals, because the angle goes through a quaternion and back and
            // picks up rounding.
            Assert.Equal(90f, Quat.ToEuler(body.LocalRotation).Y, 3);
            // Awake ran once, after every field was bound.
            Assert.Equal((1, 7.5f), (p.awakeCount, p.powerAtAwake));
            Assert.Same(hand.GameObject, p.targetAtAwake);
        }
        // Without a position argument the template's own root position holds; with one, the
        // argument replaces it.
        Assert.Equal(new Vector3(0, 1, 0), a.Transform.Position);
        Assert.Equal(new Vector3(10, 0, 0), b.Transform.Position);
        // Each instance owns its records; the template's prototype is untouched.
        a.GetComponent<ProbeComponent>()!.settings.count = 100;
        Assert.Equal(4, b.GetComponent<ProbeComponent>()!.settings.count);
        Assert.Equal(4, template.GetComponent<ProbeComponent>()!.settings.count);
        // The prototype carries bound fields but has not been woken, so loading a template runs no
        // Awake code.
        Assert.Equal(0, template.GetComponent<ProbeComponent>()!.awakeCount);
    }

    /// <summary>
    /// Two path bases meet in one override block. The keys, such as "Body:ProbeOther", are looked
    /// up from the root of the nested Hero, while a value such as "Goal" is looked up from the root
    /// of Level0, which lets a nested object point at a sibling in the outer template.
    /// </summary>
    [Fact]
    public void NestedTemplatesTakeOverridesThatPointIntoTheOuterFile()
    {
        using var content = new ContentFolder();
        content.Write("templates/Hero.template.json", Hero);
        content.Write("templates/Spark.template.json", """{ "components": [ { "type": "ProbeOther", "id": 77 } ] }""");
        content.Write("Level0.template.json", """
            {
              "components": [ { "type": "ProbeOther", "id": 5 } ],
              "children": [
                { "name": "Goal", "position": [0, 0, 50] },
                {
                  "template": "templates/Hero",
                  "name": "Player1",
                  "position": [1, 2, 3],
                  "overrides": {
                    ":ProbeComponent": { "power": 9, "target": "Goal", "spawn": "templates/Spark", "settings": { "speed": 3 } },
                    "Body:ProbeOther": { "id": 8, "enabled": false },
                    "Body/Hand": { "active": true, "tag": "Hand" }
                  }
                }
              ]
            }
            """);
        using var scene = new Scene();
        var level = scene.Instantiate(content.Resources.Load<Template>("Level0")!);

        // The Level0 root gives no "name", so it takes the file name without its ".template.json"
        // ending; Spark below gets its name the same way.
        Assert.Equal("Level0", level.Name);
        var hero = level.Transform.Find("Player1")!;
        var p = hero.GameObject.GetComponent<ProbeComponent>()!;
        Assert.Equal(9f, p.power);
        // The overridden power was already there when Awake ran, so overrides are applied before
        // waking and not patched in afterwards.
        Assert.Equal(9f, p.powerAtAwake);
        Assert.Same(level.Transform.Find("Goal")!.GameObject, p.target);
        Assert.Equal("Spark", p.spawn!.Name);
        // The override merged into the record: "count" and the inner reference were kept.
        Assert.Equal((3f, 4), (p.settings.speed, p.settings.count));
        // References written in Hero itself still resolve inside the nested hero, even though the
        // override block around them uses paths of the outer template.
        Assert.Same(hero.Find("Body/Hand"), p.settings.anchor);
        Assert.Same(hero.Find("Body"), p.anchor);
        var other = hero.Find("Body")!.GameObject.GetComponent<ProbeOther>()!;
        Assert.Equal((8, false), (other.id, other.Enabled));
        Assert.True(hero.Find("Body/Hand")!.GameObject.ActiveSelf);
        Assert.Equal("Hand", hero.Find("Body/Hand")!.GameObject.Tag);
        Assert.Equal(new Vector3(1, 2, 3), hero.LocalPosition);
        // The hero template itself is unchanged.
        var fresh = scene.Instantiate(content.Resources.Load<Template>("templates/Hero")!);
        Assert.Equal(7.5f, fresh.GetComponent<ProbeComponent>()!.power);
        // Climbs from Hand to Body to the hero root, whose parent is null. This holds only if
        // target is the hero's own hand again and not the Goal that the level's override put
        // there.
        Assert.Null(fresh.GetComponent<ProbeComponent>()!.target!.Transform.Parent!.Parent!.Parent);
    }

    /// <summary>
    /// A variant starts from everything its parent has. "overrides" changes inherited parts, while
    /// "components" and "children" add to them.
    /// </summary>
    [Fact]
    public void AVariantInheritsItsParentAndAddsToIt()
    {
        using var content = new ContentFolder();
        content.Write("templates/Hero.template.json", Hero);
        content.Write("templates/RedHero.template.json", """
            {
              "parent": "templates/Hero",
              "name": "RedHero",
              "active": false,
              "overrides": { ":ProbeComponent": { "label": "red", "steps": [] } },
              "components": [ { "type": "ProbeOther", "id": 2, "back": ":ProbeComponent" } ],
              "children": [ { "name": "Hat", "position": [0, 2, 0] } ]
            }
            """);
        var template = content.Resources.Load<Template>("templates/RedHero")!;
        // The root's active flag can be read from the template before anything is instantiated.
        Assert.False(template.RootActive);
        using var scene = new Scene();
        var red = scene.Instantiate(template);

        Assert.Equal("RedHero", red.Name);
        Assert.False(red.ActiveSelf);
        var p = red.GetComponent<ProbeComponent>()!;
        Assert.Equal(("red", 7.5f), (p.label, p.power));
        // An empty array replaces the two inherited steps, unlike a record, which is merged key by
        // key.
        Assert.Empty(p.steps);
        // The root is inactive from the start, so Awake is held back until SetActive below, and
        // then runs once.
        Assert.Equal(0, p.awakeCount);
        // Single also checks that the added ProbeOther is the only one on the root; the inherited
        // one sits on Body. Its ":ProbeComponent" path reaches a component that came from the
        // parent template.
        Assert.Same(p, red.GetComponents<ProbeOther>().Single().back);
        Assert.NotNull(red.Transform.Find("Hat"));
        Assert.NotNull(red.Transform.Find("Body/Hand"));
        red.SetActive(true);
        Assert.Equal(1, p.awakeCount);
    }

    [Fact]
    public void InstancesUnderAParentKeepTheirLocalPlacementAndWakeOnlyWhenActive()
    {
        using var content = new ContentFolder();
        content.Write("templates/Hero.template.json", Hero);
        var template = content.Resources.Load<Template>("templates/Hero")!;
        using var scene = new Scene();
        // The holder is inactive, so the hero below it stays asleep although its own template is
        // active.
        var holder = scene.CreateObject("Main", active: false);
        holder.Transform.Position = new Vector3(100, 0, 0);

        // The generic form returns the component instead of the object. The template's position is
        // taken as local to the holder, so (0, 1, 0) under (100, 0, 0) ends up at (100, 1, 0) in
        // the world.
        var hero = scene.Instantiate<ProbeComponent>(template, holder.Transform);

        Assert.Equal(new Vector3(0, 1, 0), hero.Transform.LocalPosition);
        Assert.Equal(new Vector3(100, 1, 0), hero.Transform.Position);
        Assert.Equal(0, hero.awakeCount);
        holder.SetActive(true);
        Assert.Equal(1, hero.awakeCount);
    }

    /// <summary>
    /// Loading Rocket meets its own path in "spawn". The field must end up with the very template
    /// being loaded, or loading would never come to an end.
    /// </summary>
    [Fact]
    public void ATemplateMayNameItselfInAFieldAndUnusedTemplatesAreReleased()
    {
        using var content = new ContentFolder();
        content.Write("templates/Rocket.template.json", """{ "components": [ { "type": "ProbeComponent", "spawn": "templates/Rocket" } ] }""");
        var r = content.Resources;
        using var scene = new Scene();
        var rocket = scene.Instantiate<ProbeComponent>(r.Load<Template>("templates/Rocket")!);
        Assert.Same(r.Load<Template>("templates/Rocket"), rocket.spawn);
        var second = scene.Instantiate<ProbeComponent>(rocket.spawn!);
        Assert.Same(rocket.spawn, second.spawn);

        content.Write("templates/Spark.template.json", "{}");
        // Loaded in a method of its own so that this one holds no reference to Spark when unused
        // templates are released.
        LoadAndForget(r);
        // Counted after Spark is loaded, because its prototype is one of the roots; the unload
        // must then remove that one and leave Rocket's.
        int prototypes = r.PrototypeScene.RootCount;
        Assert.True(r.UnloadUnused() >= 1);
        Assert.Equal(prototypes - 1, r.PrototypeScene.RootCount);
        // The rocket is still referenced by its instances and stays loaded.
        Assert.Same(rocket.spawn, r.Load<Template>("templates/Rocket"));
    }

    /// <summary>
    /// Must stay out of line. If it were inlined, the caller's frame could still hold the loaded
    /// template while UnloadUnused runs, and Spark might count as used.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void LoadAndForget(Resources r) => Assert.NotNull(r.Load<Template>("templates/Spark"));
}
