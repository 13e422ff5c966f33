/*
 * Caches one GPU copy per engine mesh, keyed by object identity and checked against the mesh's
 * version. TryGet uploads or replaces copies and stamps them with the current frame; EndFrame,
 * called once a frame, moves that count on and frees copies left unused; Dispose frees the rest.
 * Uploading and unloading need the window's GL context, so Dispose must run before the window
 * closes.
 */
using Raylib_cs;
using RMesh = Raylib_cs.Mesh;
using EMesh = Torvane.Engine.Rendering.Mesh;

namespace Torvane.Desktop;

/// <summary>Uploads engine meshes to the GPU once and again whenever their version changes.</summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    /// <summary>
    /// Checked only every 120 frames, so a mesh last used at frame 0 survives the check at 600 (not
    /// more than 600) and goes at 720.
    /// </summary>
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<EMesh, (RMesh Mesh, int Version, long LastUsed)> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<EMesh> _stale = new();
    private long _frame;

    /// <summary>The GPU copy of a mesh (uploaded now if it is new or changed); false for an empty mesh.</summary>
    public bool TryGet(EMesh mesh, out RMesh gpu)
    {
        if (_cache.TryGetValue(mesh, out var entry))
        {
            if (entry.Version == mesh.Version)
            {
                gpu = entry.Mesh;
                // Stamps the entry once per frame, however many times the mesh is drawn in it.
                if (entry.LastUsed != _frame) _cache[mesh] = (gpu, entry.Version, _frame);
                return gpu.VertexCount > 0;
            }
            Raylib.UnloadMesh(entry.Mesh);
            _cache.Remove(mesh);
        }
        gpu = Upload(mesh);
        // Empty results are cached too, so an empty mesh is not rebuilt until its version changes.
        _cache[mesh] = (gpu, mesh.Version, _frame);
        return gpu.VertexCount > 0;
    }

    /// <summary>Advances the frame count and, now and then, frees meshes no camera drew for a while (left-over levels).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (mesh, entry) in _cache)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames) _stale.Add(mesh);
        }
        // Removal waits for this second pass so that the dictionary is not changed while it is
        // being walked.
        foreach (var mesh in _stale)
        {
            var gpu = _cache[mesh].Mesh;
            if (gpu.VertexCount > 0) Raylib.UnloadMesh(gpu);
            _cache.Remove(mesh);
        }
        _stale.Clear();
    }

    /// <summary>Builds and uploads a raylib mesh from engine geometry; vertex colours are kept when present.</summary>
    public static RMesh Upload(EMesh mesh)
    {
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tri = mesh.Triangles;
        if (v.Length == 0 || tri.Length < 3) return default;
        // Indices are 16-bit, so a larger mesh is unrolled to one vertex per index: 70,000
        // vertices with 300,000 indices become 300,000 vertices.
        bool indexed = v.Length <= ushort.MaxValue;
        int vertexCount = indexed ? v.Length : tri.Length;
        var m = new RMesh(vertexCount, tri.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (mesh.Colors != null) m.AllocColors();
        if (indexed) m.AllocIndices();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = mesh.Colors != null ? m.ColorsAs<byte>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            int src = indexed ? i : tri[i];
            pos[i] = v[src];
            // Missing normals point up and missing UVs are zero, but colours have no fallback:
            // when present they must cover every vertex read.
            nor[i] = src < n.Length ? n[src] : Vector3.UnitY;
            uv[i] = mesh.UV != null && src < mesh.UV.Length ? mesh.UV[src] : Vector2.Zero;
            if (mesh.Colors != null)
            {
                var c = mesh.Colors[src];
                col[i * 4] = ToByte(c.R);
                col[i * 4 + 1] = ToByte(c.G);
                col[i * 4 + 2] = ToByte(c.B);
                col[i * 4 + 3] = ToByte(c.A);
            }
        }
        if (indexed)
        {
            var idx = m.IndicesAs<ushort>();
            // Dividing first drops an incomplete last triangle: 7 indices copy 6.
            for (int i = 0; i < tri.Length / 3 * 3; i++) idx[i] = (ushort)tri[i];
        }
        // Passed by reference because the upload writes the GPU buffer ids into the struct; false
        // asks for static buffers.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Clamps out-of-range colours instead of wrapping: 0.5 gives 128, and 1.2 gives 306, held to
    /// 255.
    /// </summary>
    public static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (mesh, _, _) in _cache.Values)
        {
            if (mesh.VertexCount > 0) Raylib.UnloadMesh(mesh);
        }
        _cache.Clear();
    }
}
