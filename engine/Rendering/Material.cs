namespace Torvane.Engine.Rendering;

/// <summary>How a material's colour is combined with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Opaque, unless the base colour's alpha is below 1 (then blended).</summary>
    Auto,
    /// <summary>Always opaque; alpha is ignored.</summary>
    Opaque,
    /// <summary>Alpha-blended, drawn after opaque geometry, far to near.</summary>
    Transparent,
    /// <summary>Added onto the image (glows, flames, sparks).</summary>
    Additive,
}

/// <summary>
/// Surface settings of a renderer: base colour with alpha, emission colour (used while the "_EMISSION" keyword is on),
/// an unlit switch and a blend mode. Colour properties can also be set by the usual shader names
/// ("_BaseColor"/"_Color", "_EmissionColor"); other named numbers and colours are kept for the game's own use.
/// </summary>
public sealed class Material : IAsset
{
    /// <summary>The keyword that switches emission on.</summary>
    public const string EmissionKeyword = "_EMISSION";

    private Color _color = Color.White;
    private Color _emission = Color.Black;
    private bool _unlit;
    private BlendMode _blend;
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Color>? _colors;

    /// <summary>Creates a white opaque lit material (the form content files and records use).</summary>
    public Material() : this("Material")
    {
    }

    /// <summary>Creates a white opaque lit material.</summary>
    public Material(string name)
    {
        Name = name;
    }

    /// <summary>Creates a copy of another material (its colours, keywords and properties).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        _color = source._color;
        _emission = source._emission;
        _unlit = source._unlit;
        _blend = source._blend;
        _keywords.UnionWith(source._keywords);
        if (source._floats != null) _floats = new Dictionary<string, float>(source._floats, StringComparer.Ordinal);
        if (source._colors != null) _colors = new Dictionary<string, Color>(source._colors, StringComparer.Ordinal);
        Texture = source.Texture;
    }

    /// <summary>The material's name (instances end in " (Instance)").</summary>
    public string Name { get; set; }

    /// <summary>Bumped on every change, so renderers can tell when cached geometry must be rebuilt.</summary>
    public int Version { get; private set; }

    /// <summary>Base colour with alpha.</summary>
    public Color Color
    {
        get => _color;
        set { if (_color != value) { _color = value; Version++; } }
    }

    /// <summary>Emission colour, added to the lit colour while <see cref="EmissionKeyword"/> is enabled.</summary>
    public Color EmissionColor
    {
        get => _emission;
        set { if (_emission != value) { _emission = value; Version++; } }
    }

    /// <summary>When true the surface ignores lights and shows its base colour (plus emission).</summary>
    public bool Unlit
    {
        get => _unlit;
        set { if (_unlit != value) { _unlit = value; Version++; } }
    }

    /// <summary>How the colour is blended; <see cref="BlendMode.Auto"/> blends only when alpha is below 1.</summary>
    public BlendMode Blend
    {
        get => _blend;
        set { if (_blend != value) { _blend = value; Version++; } }
    }

    /// <summary>Optional picture or render target shown on the surface (sprites, photo cards).</summary>
    public object? Texture { get; set; }

    /// <summary>True when the material must be drawn in the transparent pass.</summary>
    public bool IsTransparent => _blend switch
    {
        BlendMode.Transparent or BlendMode.Additive => true,
        BlendMode.Opaque => false,
        _ => _color.A < 0.999f,
    };

    /// <summary>True while emission is switched on and the emission colour is not black.</summary>
    public bool IsEmissive => _keywords.Contains(EmissionKeyword) && (_emission.R > 0 || _emission.G > 0 || _emission.B > 0);

    /// <summary>The emission actually added: the emission colour while the keyword is on, else black.</summary>
    public Color EffectiveEmission => _keywords.Contains(EmissionKeyword) ? _emission : Color.Black;

    /// <summary>Switches a shader keyword on.</summary>
    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) Version++;
    }

    /// <summary>Switches a shader keyword off.</summary>
    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) Version++;
    }

    /// <summary>Whether a shader keyword is on.</summary>
    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    /// <summary>Sets a colour property by shader name ("_BaseColor", "_Color", "_EmissionColor" or any other).</summary>
    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case "_BaseColor" or "_Color" or "_TintColor":
                Color = value;
                break;
            case "_EmissionColor":
                EmissionColor = value;
                break;
            default:
                _colors ??= new Dictionary<string, Color>(StringComparer.Ordinal);
                _colors[name] = value;
                Version++;
                break;
        }
    }

    /// <summary>Reads a colour property by shader name (black when never set).</summary>
    public Color GetColor(string name) => name switch
    {
        "_BaseColor" or "_Color" or "_TintColor" => _color,
        "_EmissionColor" => _emission,
        _ => _colors != null && _colors.TryGetValue(name, out var c) ? c : Color.Black,
    };

    /// <summary>Sets a number property by name.</summary>
    public void SetFloat(string name, float value)
    {
        _floats ??= new Dictionary<string, float>(StringComparer.Ordinal);
        _floats[name] = value;
        Version++;
    }

    /// <summary>Reads a number property by name (0 when never set).</summary>
    public float GetFloat(string name) => _floats != null && _floats.TryGetValue(name, out var f) ? f : 0f;

    /// <summary>Whether a named colour or number property exists on this material.</summary>
    public bool HasProperty(string name) =>
        name is "_BaseColor" or "_Color" or "_TintColor" or "_EmissionColor"
        || (_colors?.ContainsKey(name) ?? false) || (_floats?.ContainsKey(name) ?? false);

    /// <summary>A copy named as an instance of this material.</summary>
    public Material CreateInstance() => new(this) { Name = Name.EndsWith(" (Instance)", StringComparison.Ordinal) ? Name : Name + " (Instance)" };

    public override string ToString() => $"Material({Name})";
}
