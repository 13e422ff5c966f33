using Torvane.Engine.Rendering;

/// <summary>
/// Level dressing drawn as one static mesh, built when the level is created from a short description in its
/// template: boxes, single faces and walls cut into storeys of windows, each piece in its own colours. The colours
/// live in the mesh's vertices, so one white material serves every piece and the renderer can merge the mesh with
/// the level's other static blocks. Only the faces named are built (a course leaves out those the follow camera never
/// sees), and neighbouring strips of a wall meet edge to edge, so no pixel is drawn twice. Dressing has no collider.
/// Positions are in the object's own space; a course places its dressing objects at the level's origin.
/// </summary>
public class LookMesh : Component, IInstantiatedFrom
{
    /// <summary>
    /// A box: centre, size and colour; <see cref="Faces"/> names the faces built ("+x -x +y -y +z -z"). When
    /// <see cref="TopColor"/> is set (alpha above 0) the side faces shade to it at their upper edge.
    /// </summary>
    public sealed class Box
    {
        public Vector3 Centre;
        public Vector3 Size = Vector3.One;
        public Color Color = Color.White;
        public Color TopColor;
        public string Faces = "+x -x +y -y +z -z";
    }

    /// <summary>One rectangle facing <see cref="Axis"/>; its extent along that axis is ignored.</summary>
    public sealed class Face
    {
        public Vector3 Centre;
        public Vector3 Size = Vector3.One;
        public string Axis = "-z";
        public Color Color = Color.White;
        public Color TopColor;
    }

    /// <summary>
    /// A wall facing <see cref="Axis"/> through <see cref="Centre"/> (its y is ignored), <see cref="Width"/> wide, from
    /// <see cref="Base"/> up to <see cref="Top"/>, cut into plain strips and window strips (see the storey fields of
    /// <see cref="LookMesh"/>); a window shades from <see cref="GlassColor"/> at its foot to <see cref="GlassTopColor"/>.
    /// </summary>
    public sealed class WindowWall
    {
        public Vector3 Centre;
        public string Axis = "-z";
        public float Width = 1f;
        public float Base;
        public float Top = 1f;
        public Color WallColor = Color.White;
        public Color GlassColor = Color.Gray;
        public Color GlassTopColor = Color.White;
    }

    /// <summary>
    /// A flat disc facing <see cref="Axis"/> (a cloud's puff, a sprite's round part), cut into
    /// <see cref="Segments"/> wedges; <see cref="Squash"/> scales its height against its width.
    /// </summary>
    public sealed class Disc
    {
        public Vector3 Centre;
        public float Radius = 1f;
        public float Squash = 1f;
        public string Axis = "-z";
        public int Segments = 16;
        public Color Color = Color.White;
    }

    /// <summary>Whether the dressing stays where the level put it (merged with the level's other static blocks).</summary>
    public bool Static = true;

    /// <summary>A window strip every this many units up a wall.</summary>
    public float Storey = 7f;
    /// <summary>Height of a window strip.</summary>
    public float GlassHeight = 2.8f;
    /// <summary>The first window's foot sits this far above the wall's base.</summary>
    public float FootHeight = 6f;
    /// <summary>No window reaches closer than this to the wall's top.</summary>
    public float CrownHeight = 3f;

    // The description is read-only once loaded: instances share their template's lists rather than copy them, so a
    // list is made only when first asked for (a copy is handed its template's before anyone asks).
    [SharedByCopies] public List<Box> Boxes { get => _boxes ??= new(); set => _boxes = value; }
    [SharedByCopies] public List<Face> Faces { get => _faces ??= new(); set => _faces = value; }
    [SharedByCopies] public List<WindowWall> Walls { get => _walls ??= new(); set => _walls = value; }
    [SharedByCopies] public List<Disc> Discs { get => _discs ??= new(); set => _discs = value; }
    private List<Box>? _boxes;
    private List<Face>? _faces;
    private List<WindowWall>? _walls;
    private List<Disc>? _discs;

    // The component the description was copied from: a template's prototype, whose built mesh every instance of
    // the template shares (it goes when the template is unloaded and its prototype with it). None for dressing made
    // in code, which builds its own.
    private LookMesh? _source;
    private Mesh? _built;

    void IInstantiatedFrom.OnInstantiatedFrom(Component original)
    {
        var look = (LookMesh)original;
        _source = look._source ?? look;
    }

    protected override void Awake()
    {
        var renderer = GameObject.GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        renderer.IsStatic = Static;
        renderer.Mesh = SharedMesh;
    }

    /// <summary>
    /// The dressing mesh this component draws: built once per original description and shared by every copy of it.
    /// It is read-only: moving the dressing moves its transform, never its vertices.
    /// </summary>
    public Mesh SharedMesh
    {
        get
        {
            var owner = _source ?? this;
            return owner._built ??= owner.Build();
        }
    }

    /// <summary>
    /// Builds the shared dressing meshes of every description in a template now, so that its first instance does
    /// not build them in the middle of play.
    /// </summary>
    public static void PrepareShared(Template template, List<LookMesh> buffer)
    {
        buffer.Clear();
        template.GetComponentsInChildren(buffer);
        foreach (var look in buffer) _ = look.SharedMesh;
        buffer.Clear();
    }

    /// <summary>Builds the mesh the description gives (a new mesh each call).</summary>
    public Mesh Build()
    {
        var b = new Builder();
        foreach (var box in Boxes)
        {
            foreach (var axis in ParseFaces(box.Faces))
            {
                var n = AxisVector(axis);
                b.Face(box.Centre + n * (Vector3.Abs(n) * box.Size).Length() * 0.5f, n, box.Size, box.Color, n.Y == 0f ? box.TopColor : default);
            }
        }
        foreach (var face in Faces) b.Face(face.Centre, AxisVector(face.Axis), face.Size, face.Color, face.TopColor);
        foreach (var wall in Walls) AddWall(b, wall);
        foreach (var disc in Discs) b.Disc(disc.Centre, AxisVector(disc.Axis), disc.Radius, disc.Squash, Math.Max(3, disc.Segments), disc.Color);
        return b.Build(GameObject.Name);
    }

    /// <summary>The window strips of a wall from <paramref name="wallBase"/> to <paramref name="top"/>: (foot, head) pairs.</summary>
    public IEnumerable<(float Foot, float Head)> WindowStrips(float wallBase, float top)
    {
        if (Storey <= 0f || GlassHeight <= 0f) yield break;
        for (float y = wallBase + FootHeight; y + GlassHeight < top - CrownHeight; y += Storey) yield return (y, y + GlassHeight);
    }

    private void AddWall(Builder b, WindowWall wall)
    {
        var n = AxisVector(wall.Axis);
        // The wall's extent along its width: x for walls facing along z, z for walls facing along x.
        var across = MathF.Abs(n.Z) > 0.5f ? new Vector3(wall.Width, 0f, 0f) : new Vector3(0f, 0f, wall.Width);
        float y = wall.Base;
        void Strip(float from, float to, Color colour, Color top)
        {
            if (to - from <= 1e-4f) return;
            b.Face(new Vector3(wall.Centre.X, (from + to) * 0.5f, wall.Centre.Z), n, across + new Vector3(0f, to - from, 0f), colour, top);
        }
        foreach (var (foot, head) in WindowStrips(wall.Base, wall.Top))
        {
            Strip(y, foot, wall.WallColor, default);
            Strip(foot, head, wall.GlassColor, wall.GlassTopColor);
            y = head;
        }
        Strip(y, wall.Top, wall.WallColor, default);
    }

    private static string[] ParseFaces(string faces) =>
        (faces ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private static Vector3 AxisVector(string axis) => axis switch
    {
        "+x" => Vector3.UnitX,
        "-x" => -Vector3.UnitX,
        "+y" => Vector3.UnitY,
        "-y" => -Vector3.UnitY,
        "+z" => Vector3.UnitZ,
        "-z" => -Vector3.UnitZ,
        _ => throw new FormatException($"\"{axis}\" is not a face: write +x, -x, +y, -y, +z or -z"),
    };

    // Faces wound as the built-in cube's, so front faces face out.
    private sealed class Builder
    {
        private readonly List<Vector3> _v = new();
        private readonly List<Vector3> _n = new();
        private readonly List<Color> _c = new();
        private readonly List<int> _t = new();

        public void Face(Vector3 centre, Vector3 n, Vector3 size, Color colour, Color top)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            float su = (Vector3.Abs(u) * size).Length() * 0.5f;
            float sw = (Vector3.Abs(w) * size).Length() * 0.5f;
            int start = _v.Count;
            Corner(centre - u * su - w * sw);
            Corner(centre + u * su - w * sw);
            Corner(centre + u * su + w * sw);
            Corner(centre - u * su + w * sw);
            _t.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);

            void Corner(Vector3 p)
            {
                _v.Add(p);
                _n.Add(n);
                _c.Add(top.A > 0f && p.Y > centre.Y + 1e-4f ? top : colour);
            }
        }

        public void Disc(Vector3 centre, Vector3 n, float radius, float squash, int segments, Color colour)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var w = Vector3.Cross(n, u);
            int start = _v.Count;
            _v.Add(centre);
            _n.Add(n);
            _c.Add(colour);
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                _v.Add(centre + w * (MathF.Cos(a) * radius) + u * (MathF.Sin(a) * radius * squash));
                _n.Add(n);
                _c.Add(colour);
            }
            // Wound as Face's corners (−u−w, +u−w, +u+w): from w towards u is clockwise seen from the front.
            for (int i = 0; i < segments; i++) _t.AddRange([start, start + 1 + (i + 1) % segments, start + 1 + i]);
        }

        public Mesh Build(string name) => new(name) { Vertices = _v.ToArray(), Normals = _n.ToArray(), Colors = _c.ToArray(), Triangles = _t.ToArray() };
    }
}
