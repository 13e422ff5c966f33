using EMaterial = Torvane.Engine.Rendering.Material;
using RMesh = Raylib_cs.Mesh;

namespace Torvane.Desktop;

/// <summary>One opaque draw of a camera's frame: a batch, a mesh or a body piece, at its distance from the camera.</summary>
internal readonly record struct OpaqueItem(float Distance, RMesh Mesh, EMaterial? Material, Matrix4x4 World, bool IsBatch);

/// <summary>Counts from the last drawn frame.</summary>
public struct RenderStats
{
    /// <summary>Mesh draw calls (batches and single meshes).</summary>
    public int MeshDraws;
    /// <summary>Renderers and batches left out by the view volume.</summary>
    public int Culled;
    /// <summary>Static batches drawn.</summary>
    public int BatchesDrawn;
    /// <summary>Particles drawn.</summary>
    public int Particles;
    /// <summary>Meshes drawn into the shadow map (all cascades).</summary>
    public int ShadowDraws;
    /// <summary>Static batch rebuilds so far.</summary>
    public int BatchRebuilds;
}
