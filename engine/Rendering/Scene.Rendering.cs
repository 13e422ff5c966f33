using Torvane.Engine.Rendering;

namespace Torvane.Engine;

public sealed partial class Scene
{
    private RenderWorld? _rendering;

    /// <summary>The scene's rendering registry and effect simulation (created on first use).</summary>
    public RenderWorld Rendering => _rendering ?? Install(ref _rendering, new RenderWorld(this));

    /// <summary>The scene's look: ambient light, fog, sky and sun.</summary>
    public RenderSettings RenderSettings => Rendering.Settings;

    /// <summary>Creates an object with a mesh renderer showing a built-in shape.</summary>
    public GameObject CreatePrimitive(PrimitiveType type, string? name = null, Transform? parent = null)
    {
        var go = CreateObject(name ?? type.ToString(), parent);
        go.AddComponent<MeshRenderer>().Mesh = Mesh.Primitive(type);
        return go;
    }
}
