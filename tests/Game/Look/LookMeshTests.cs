/*
 * Checks the geometry that LookMesh builds from boxes, single faces and window walls, and how
 * templates and their instances share it. Make gives the geometry tests an activated component,
 * whose mesh they read from the renderer or from Build. The sharing tests write templates to a
 * temporary content folder, compare mesh references between instances, and check that the mesh can
 * be collected after its template is unloaded. The last test goes through the default courses and
 * requires a dressing round each block that has no renderer.
 */
using System.Runtime.CompilerServices;
using Torvane.Engine.Rendering;
using Torvane.Tests.Engine.Content;

namespace Torvane.Tests.Game.Look;

public class LookMeshTests
{
    /// <summary>
    /// The object is created inactive so that the description is filled in before activation;
    /// activating first would set the component up while its lists were still empty.
    /// </summary>
    private static LookMesh Make(Action<LookMesh> describe)
    {
        var scene = new Scene();
        var obj = scene.CreateObject("Dressing", active: false);
        var look = obj.AddComponent<LookMesh>();
        describe(look);
        obj.SetActive(true);
        return look;
    }

    // Which way each triangle's corners turn, seen along its vertex normal (+1 or -1).
    private static IEnumerable<int> Windings(Mesh m)
    {
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            var a = m.Vertices[m.Triangles[i]];
            var b = m.Vertices[m.Triangles[i + 1]];
            var c = m.Vertices[m.Triangles[i + 2]];
            // The cross product of two edges points along or against the normal depending on the
            // turning direction. A triangle without area gives 0 and so matches neither. The first
            // corner's normal is enough because a face is flat.
            yield return Math.Sign(Vector3.Dot(Vector3.Cross(b - a, c - a), m.Normals[m.Triangles[i]]));
        }
    }

    [Fact]
    public void A_full_box_is_a_coloured_static_cube_wound_like_the_built_in_one()
    {
        // Six faces of 4 corners make 24 vertices, and two triangles each make 36 indices. The
        // bounds are the centre plus and minus half the size: 10 ± 2, 5 ± 5 and -3 ± 1.
        var look = Make(l => l.Boxes.Add(new LookMesh.Box { Centre = new(10, 5, -3), Size = new(4, 10, 2), Color = Color.Red }));
        var renderer = look.GameObject.GetComponent<MeshRenderer>()!;
        var mesh = renderer.Mesh!;
        Assert.True(renderer.IsStatic);
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(36, mesh.Triangles.Length);
        Assert.Equal(new Vector3(8, 0, -4), mesh.Bounds.Min);
        Assert.Equal(new Vector3(12, 10, -2), mesh.Bounds.Max);
        Assert.All(mesh.Colors!, c => Assert.Equal(Color.Red, c));
        // The built-in cube serves as the reference, so the test does not fix a sign of its own.
        // Single throws if the cube's triangles did not all turn the same way.
        int cube = Windings(Mesh.Primitive(PrimitiveType.Cube)).Distinct().Single();
        Assert.All(Windings(mesh), w => Assert.Equal(cube, w));
        // Each face's corners sit on the side its normal points to.
        for (int i = 0; i < mesh.VertexCount; i++)
            Assert.True(Vector3.Dot(mesh.Vertices[i] - new Vector3(10, 5, -3), mesh.Normals[i]) > 0.99f);
    }

    [Theory]
    [InlineData("+y -z", 2)]
    [InlineData("+x -x +y -y -z", 5)]
    [InlineData("", 0)]
    public void Only_the_named_faces_of_a_box_are_built(string faces, int count)
    {
        var look = Make(l => l.Boxes.Add(new LookMesh.Box { Size = new(2, 2, 2), Faces = faces }));
        // Each face has its own 4 corners, so five names give 20 vertices. An empty string means
        // no faces, unlike a box whose Faces is left unset, which gets all six.
        Assert.Equal(count * 4, look.Build().VertexCount);
    }

    [Fact]
    public void A_face_named_wrongly_is_refused_with_its_name()
    {
        // Activated while empty and given the bad face afterwards, so the exception comes from the
        // explicit Build call and not from Make.
        var look = Make(_ => { });
        look.Faces.Add(new LookMesh.Face { Axis = "up" });
        var e = Assert.Throws<FormatException>(() => look.Build());
        Assert.Contains("\"up\"", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    // Height of the wall, then the window strips: feet 6, 13, 20... above the base while a strip ends more than 3 below the top.
    [InlineData(8f, 0)]
    [InlineData(12f, 1)]
    [InlineData(60f, 7)]
    [InlineData(95f, 12)]
    public void A_window_wall_is_tiled_by_plain_and_window_strips_edge_to_edge(float height, int windows)
    {
        var glass = new Color(0.2f, 0.3f, 0.5f);
        var sky = new Color(0.7f, 0.9f, 1f);
        // At height 12 a window starts at 6 and the next foot, 13, is already above the wall, so
        // there is one. At height 60 the feet run from 6 to 48, which makes seven; a window from
        // 55 would end too close to the top.
        var look = Make(l => l.Walls.Add(new LookMesh.WindowWall
        {
            Centre = new(5, 0, -10), Axis = "-z", Width = 20, Base = 2, Top = 2 + height,
            WallColor = Color.Red, GlassColor = glass, GlassTopColor = sky,
        }));
        var mesh = look.Build();
        var strips = new List<(float Low, float High, bool Glass)>();
        // Each strip is one quad of 4 vertices, so its lowest and highest y give its extent. All
        // of them must lie in the wall's plane, z = -10, and span its full width.
        for (int v = 0; v < mesh.VertexCount; v += 4)
        {
            var ys = Enumerable.Range(v, 4).Select(i => mesh.Vertices[i].Y).ToArray();
            Assert.All(Enumerable.Range(v, 4), i => Assert.Equal(-10f, mesh.Vertices[i].Z));
            Assert.All(Enumerable.Range(v, 4), i => Assert.Equal(-Vector3.UnitZ, mesh.Normals[i]));
            Assert.Equal(20f, Enumerable.Range(v, 4).Max(i => mesh.Vertices[i].X) - Enumerable.Range(v, 4).Min(i => mesh.Vertices[i].X), 3);
            // Neither glass colour is red, so the first corner is enough to tell a window from
            // plain wall, whichever end of the shading it has.
            bool isGlass = mesh.Colors![v] != Color.Red;
            if (isGlass)
            {
                // A window shades from its foot colour to its head colour.
                Assert.All(Enumerable.Range(v, 4), i => Assert.Equal(mesh.Vertices[i].Y > ys.Min() ? sky : glass, mesh.Colors[i]));
            }
            strips.Add((ys.Min(), ys.Max(), isGlass));
        }
        // The strips are ordered by height first, since the checks below compare neighbours and
        // the order in the mesh is not part of the rule.
        strips.Sort((a, b) => a.Low.CompareTo(b.Low));
        Assert.Equal(windows, strips.Count(s => s.Glass));
        Assert.Equal(2f, strips[0].Low, 3);
        Assert.Equal(2f + height, strips[^1].High, 3);
        for (int i = 1; i < strips.Count; i++)
        {
            // Each strip begins where the one below ends, without gap or overlap, and plain wall
            // and window alternate.
            Assert.Equal(strips[i - 1].High, strips[i].Low, 3);
            Assert.NotEqual(strips[i - 1].Glass, strips[i].Glass);
        }
        Assert.All(strips.Where(s => s.Glass), s => Assert.Equal(look.GlassHeight, s.High - s.Low, 3));
    }

    [Fact]
    public void A_template_describes_the_dressing_and_its_instances_share_one_mesh()
    {
        using var content = new ContentFolder();
        content.Write("T.template.json", """
            { "name": "T", "children": [ { "name": "Look", "components": [ { "type": "LookMesh",
              "Boxes": [ { "Centre": [0, 1, 0], "Size": [2, 2, 2], "Color": "#FF0000", "TopColor": "#00FF00", "Faces": "+x -z" } ],
              "Faces": [ { "Centre": [0, 0.05, 5], "Size": [1, 0, 4], "Axis": "+y", "Color": "#FFFFFF" } ] } ] } ] }
            """);
        var template = content.Resources.Load<Template>("T")!;
        var scene = new Scene();
        var a = scene.Instantiate(template).Transform.Find("Look")!.GameObject.GetComponent<MeshRenderer>()!;
        var b = scene.Instantiate(template).Transform.Find("Look")!.GameObject.GetComponent<MeshRenderer>()!;
        // The same reference, not merely equal geometry: two instances cost one mesh.
        Assert.Same(a.Mesh, b.Mesh);
        // Two box faces and one painted face of 4 corners each. The box comes first, so vertices 0
        // to 7 are its sides and 8 to 11 the painted face. The box reaches from y = 0 to 2, so y >
        // 1 picks out the upper edge.
        Assert.Equal(12, a.Mesh!.VertexCount);
        // The side faces shade to the top colour at their upper edge; the painted face is one colour.
        var sides = Enumerable.Range(0, 8).Select(i => (a.Mesh.Vertices[i].Y, a.Mesh.Colors![i])).ToList();
        Assert.All(sides, s => Assert.Equal(s.Y > 1f ? new Color(0, 1, 0) : new Color(1, 0, 0), s.Item2));
        Assert.All(Enumerable.Range(8, 4), i => Assert.Equal(Vector3.UnitY, a.Mesh.Normals[i]));
    }

    [Fact]
    public void The_shared_mesh_is_built_once_per_template_and_goes_with_the_template()
    {
        using var content = new ContentFolder();
        content.Write("T.template.json", """
            { "name": "T", "children": [ { "name": "Look", "components": [ { "type": "LookMesh",
              "Boxes": [ { "Centre": [0, 1, 0], "Size": [2, 2, 2] } ] } ] } ] }
            """);
        content.Write("U.template.json", """
            { "name": "U", "components": [ { "type": "LookMesh", "Faces": [ { "Size": [1, 1, 0] } ] } ] }
            """);
        // The work is done in a separate method so that no local here holds the template or its
        // mesh; just a copy of the vertices and a weak reference come back.
        var (before, weak) = InstantiateAndUnload(content);
        // Unloading must come before the collection: while the resources still hold the template,
        // its mesh stays reachable.
        Assert.True(content.Resources.UnloadUnused() >= 1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.TryGetTarget(out _), "the unloaded template's mesh is still held");
        // Loading the template again builds the same geometry afresh.
        var again = new Scene().Instantiate(content.Resources.Load<Template>("T")!);
        Assert.Equal(before, again.Transform.Find("Look")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!.Vertices);
    }

    /// <summary>
    /// Must not be inlined: its locals could then live on in the caller's frame and keep the mesh
    /// alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Vector3[] Vertices, WeakReference<Mesh> Mesh) InstantiateAndUnload(ContentFolder content)
    {
        var scene = new Scene();
        var template = content.Resources.Load<Template>("T")!;
        // Builds the mesh on the template ahead of time; the instances made below must pick up
        // this one and not build their own.
        LookMesh.PrepareShared(template, new List<LookMesh>());
        var built = template.GetComponentInChildren<LookMesh>()!.SharedMesh;

        var first = scene.Instantiate(template);
        Assert.Same(built, first.Transform.Find("Look")!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
        // A copy of an instance shares the template's mesh too; another template builds its own.
        var copy = scene.Instantiate(first);
        Assert.Same(built, copy.Transform.Find("Look")!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
        var other = scene.Instantiate(content.Resources.Load<Template>("U")!);
        Assert.NotSame(built, other.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(4, other.GetComponent<MeshRenderer>()!.Mesh!.VertexCount);

        // Moving an instance moves its transform; the shared vertices stay where the template put them.
        var before = built.Vertices.ToArray();
        first.Transform.Position += new Vector3(0f, 0f, -500f);
        Assert.Equal(before, built.Vertices);
        // All three instances go before the method returns, because a live one would still refer
        // to the shared mesh.
        scene.DestroyImmediate(first);
        scene.DestroyImmediate(copy);
        scene.DestroyImmediate(other);
        return (before, new WeakReference<Mesh>(built));
    }

    [Theory]
    [MemberData(nameof(LevelLookTests.DefaultLevels), MemberType = typeof(LevelLookTests))]
    public void Every_block_of_a_default_course_that_has_no_renderer_is_drawn_by_a_dressing_mesh_round_it(string levelName)
    {
        var resources = new Resources(Resources.LocateContentRoot()!);
        var scene = new Scene();
        // Set before instantiating, so the level's components find the real content through the
        // scene.
        scene.Resources = resources;
        var level = scene.Instantiate(resources.Load<Template>(levelName)!);
        var course = level.Transform.Find("Course")!;
        int dressed = 0;
        for (int i = 0; i < course.ChildCount; i++)
        {
            var block = course.GetChild(i);
            // A block with its own renderer is already visible and needs no dressing.
            if (block.GameObject.GetComponent<MeshRenderer>() != null) continue;
            // Dressings are found by name: a block called Tower3 needs Decor/Tower3Look. Renaming
            // one without the other fails here.
            var look = level.Transform.Find("Decor/" + block.GameObject.Name + "Look");
            Assert.True(look != null, $"{levelName}: {block.GameObject.Name} has a collider but nothing draws it");
            var bounds = look!.GameObject.GetComponent<MeshRenderer>()!.Bounds;
            // Takes the block as an unrotated unit cube stretched by its scale. Two opposite
            // corners inside the axis-aligned bounds then mean that the whole block is inside.
            var half = block.LocalScale * 0.5f;
            Assert.True(Covers(bounds, block.Position - half) && Covers(bounds, block.Position + half),
                $"{levelName}: the dressing of {block.GameObject.Name} ({bounds.Min}..{bounds.Max}) does not cover the block ({block.Position - half}..{block.Position + half})");
            dressed++;
        }
        // Keeps the test from passing on a course where the loop found nothing to check; at least
        // 11 blocks must have been dressed.
        Assert.True(dressed > 10, $"{levelName}: only {dressed} towers dressed");
    }

    /// <summary>
    /// The borders count as inside, with 0.01 to spare on each side, so a dressing exactly as large
    /// as its block passes despite rounding.
    /// </summary>
    private static bool Covers(Bounds b, Vector3 p) =>
        p.X >= b.Min.X - 0.01f && p.Y >= b.Min.Y - 0.01f && p.Z >= b.Min.Z - 0.01f && p.X <= b.Max.X + 0.01f && p.Y <= b.Max.Y + 0.01f && p.Z <= b.Max.Z + 0.01f;
}
