using Raylib_cs;
using Color = Torvane.Engine.Color;
using Torvane.Engine.Rendering;
using EMesh = Torvane.Engine.Rendering.Mesh;
using RMesh = Raylib_cs.Mesh;

namespace Torvane.Desktop;

/// <summary>
/// Merges the scene's static, opaque, non-emissive mesh renderers into a few large meshes, one per grid cell and
/// layer, with the material colours baked into the vertex colours. One draw call then covers a whole block of the
/// level, and each block is culled against the camera as one box. The batches are rebuilt when a static renderer
/// is added, removed, moved or recoloured.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    private const float CellSize = 48f;
    private const int MaxVerticesPerBatch = 60000;

    internal sealed class Batch
    {
        public RMesh Mesh;
        public Bounds Bounds;
        public int Layer;
        public int RendererCount;
        public MeshRenderer[] Members = [];
    }

    private readonly List<Batch> _batches = new();
    private readonly List<MeshRenderer> _loose = new(); // static renderers that cannot be merged
    private readonly List<(MeshRenderer Renderer, int TransformVersion, int MaterialVersion, int SlotsVersion, int MeshVersion, int Layer, bool Hidden)> _snapshot = new();
    private int _worldVersion = -1;
    private RenderWorld? _world;

    /// <summary>The merged batches.</summary>
    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Static renderers drawn one by one (transparent, emissive, unlit or textured materials).</summary>
    public IReadOnlyList<MeshRenderer> Loose => _loose;

    /// <summary>Number of rebuilds so far (for the frame statistics).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Rebuilds the batches if anything static changed since the last call.</summary>
    public void Update(RenderWorld world)
    {
        if (!ReferenceEquals(world, _world) || world.StaticVersion != _worldVersion || Changed())
        {
            _world = world;
            Rebuild(world);
        }
    }

    private bool Changed()
    {
        foreach (var s in _snapshot)
        {
            var r = s.Renderer;
            var m = r.SharedMaterial;
            if (r.Transform.Version != s.TransformVersion || (m?.Version ?? 0) != s.MaterialVersion
                || r.MaterialSlotsVersion != s.SlotsVersion || (r.Mesh?.Version ?? 0) != s.MeshVersion
                || r.Layer != s.Layer || r.ForceRenderingOff != s.Hidden)
                return true;
        }
        return false;
    }

    private void Rebuild(RenderWorld world)
    {
        Rebuilds++;
        Release();
        _worldVersion = world.StaticVersion;
        var groups = new Dictionary<(int X, int Y, int Z, int Layer), List<MeshRenderer>>();
        foreach (var r in world.StaticMeshes)
        {
            var m = r.SharedMaterial;
            _snapshot.Add((r, r.Transform.Version, m?.Version ?? 0, r.MaterialSlotsVersion, r.Mesh?.Version ?? 0, r.Layer, r.ForceRenderingOff));
            if (r.Mesh == null || r.ForceRenderingOff) continue;
            if (m != null && (m.IsTransparent || m.IsEmissive || m.Unlit || m.Texture != null))
            {
                _loose.Add(r);
                continue;
            }
            var c = r.Bounds.Center;
            var key = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellSize), (int)MathF.Floor(c.Z / CellSize), r.Layer);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (key, list) in groups)
        {
            int start = 0;
            while (start < list.Count)
            {
                int vertices = 0, end = start;
                while (end < list.Count && (end == start || vertices + list[end].Mesh!.VertexCount <= MaxVerticesPerBatch))
                {
                    vertices += list[end].Mesh!.VertexCount;
                    end++;
                }
                BuildBatch(list, start, end, key.Layer);
                start = end;
            }
        }
    }

    private void BuildBatch(List<MeshRenderer> list, int start, int end, int layer)
    {
        var parts = new List<(EMesh, Matrix4x4)>(end - start);
        var bounds = list[start].Bounds;
        for (int i = start; i < end; i++)
        {
            var r = list[i];
            var src = r.Mesh!;
            var color = r.SharedMaterial?.Color ?? Color.White;
            var colored = new EMesh(src.Name) { Normals = src.Normals, Triangles = src.Triangles, UV = src.UV, Colors = new Color[src.VertexCount] };
            colored.Vertices = src.Vertices;
            for (int k = 0; k < src.VertexCount; k++)
            {
                var vc = src.Colors != null ? src.Colors[k] * color : color;
                colored.Colors[k] = vc.WithAlpha(1f);
            }
            parts.Add((colored, r.Transform.LocalToWorldMatrix));
            bounds.Encapsulate(r.Bounds);
        }
        var merged = EMesh.Combine("StaticBatch", parts);
        var gpu = GpuMeshes.Upload(merged);
        if (gpu.VertexCount == 0) return;
        _batches.Add(new Batch { Mesh = gpu, Bounds = bounds, Layer = layer, RendererCount = end - start, Members = list.GetRange(start, end - start).ToArray() });
    }

    private void Release()
    {
        foreach (var b in _batches) Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
        _loose.Clear();
        _snapshot.Clear();
    }

    public void Dispose() => Release();
}
