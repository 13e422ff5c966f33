/*
 * Loads a GLSL program through raylib and sets its uniforms by name. Each setter asks Loc for the
 * uniform's location, which comes from a dictionary after the first lookup, and passes the value
 * on only when the location is not negative. Loading, setting and unloading call OpenGL, so the
 * window must be open throughout.
 */
using Raylib_cs;

namespace Torvane.Desktop;

/// <summary>A loaded shader with its uniform locations looked up once by name.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    /// <summary>
    /// A null vertexPath makes raylib use its built-in vertex shader.
    /// </summary>
    public ShaderProgram(string? vertexPath, string fragmentPath)
    {
        Shader = Raylib.LoadShader(vertexPath, fragmentPath);
        // When compiling fails, raylib can hand back its default shader, which passes as valid, so
        // the id is compared too.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"shader {Path.GetFileName(fragmentPath)} did not compile (see the log above)");
        Name = Path.GetFileNameWithoutExtension(fragmentPath);
    }

    public Shader Shader { get; }

    public string Name { get; }

    public int Loc(string name)
    {
        if (!_locations.TryGetValue(name, out int loc))
        {
            // A name the linked shader lacks gives -1, which is cached as well, so its setters do
            // nothing.
            loc = Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }
        return loc;
    }

    public void Set(string name, float v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    public void Set(string name, Vector2 v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec2);
    }

    public void Set(string name, Vector3 v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Set(string name, int v)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Int);
    }

    /// <summary>A matrix in the engine's row-vector form (transposed for GL here).</summary>
    public void Set(string name, in Matrix4x4 m)
    {
        int loc = Loc(name);
        if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(m));
    }

    public void SetTexture(string name, Texture2D texture)
    {
        int loc = Loc(name);
        // raylib keeps this texture only until its batch is drawn, so set it again for each batch.
        if (loc >= 0) Raylib.SetShaderValueTexture(Shader, loc, texture);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
