using Color = Torvane.Engine.Color;
using EMaterial = Torvane.Engine.Rendering.Material;
using RColor = Raylib_cs.Color;

namespace Torvane.Desktop;

/// <summary>The engine's colours as the shaders and raylib take them.</summary>
internal static class RenderColors
{
    /// <summary>A material's tint; white without a material.</summary>
    public static Color Tint(EMaterial? m) => m?.Color ?? Color.White;

    /// <summary>The colour's red, green and blue as a shader vector.</summary>
    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>The colour as raylib's 8-bit colour.</summary>
    public static RColor ToRaylib(Color c) => new(GpuMeshes.ToByte(c.R), GpuMeshes.ToByte(c.G), GpuMeshes.ToByte(c.B), GpuMeshes.ToByte(c.A));
}
