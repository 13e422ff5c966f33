namespace Torvane.Engine;

/// <summary>
/// The table of 32 named layers. Objects carry a layer index; cameras, ray casts and the physics collision matrix
/// filter by masks of these indices. The engine names only its built-in slots (0-7); a game names the others at
/// start-up with <see cref="Register"/>, before it loads content that refers to them by name.
/// </summary>
public static class Layers
{
    /// <summary>The layer of new objects.</summary>
    public const int Default = 0;
    /// <summary>Transparent effects.</summary>
    public const int TransparentFX = 1;
    /// <summary>Ignored by default ray casts.</summary>
    public const int IgnoreRaycast = 2;
    /// <summary>Water surfaces.</summary>
    public const int Water = 4;
    /// <summary>User interface objects.</summary>
    public const int UI = 5;
    /// <summary>The first slot a game may name; the slots below are the engine's.</summary>
    public const int FirstUserLayer = 8;
    /// <summary>The number of layer slots.</summary>
    public const int Count = 32;

    private static readonly string[] Names = BuildNames();
    private static readonly object Gate = new();

    private static string[] BuildNames()
    {
        var n = new string[Count];
        for (int i = 0; i < n.Length; i++) n[i] = string.Empty;
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        return n;
    }

    /// <summary>
    /// Names a layer slot (<see cref="FirstUserLayer"/>..31). Naming a slot again with the same name does nothing; a
    /// slot that already has another name, a name already given to another slot, an empty name or an engine slot is
    /// refused with an <see cref="ArgumentException"/> that says which.
    /// </summary>
    public static void Register(string name, int layer)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a layer name must not be empty", nameof(name));
        if (layer is < FirstUserLayer or >= Count)
            throw new ArgumentException($"layer {layer} (\"{name}\") is outside {FirstUserLayer}..{Count - 1}; slots 0..{FirstUserLayer - 1} are the engine's", nameof(layer));
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer].Length > 0)
                throw new ArgumentException($"layer {layer} is already named \"{Names[layer]}\"; cannot name it \"{name}\"", nameof(layer));
            int other = Array.IndexOf(Names, name);
            if (other >= 0) throw new ArgumentException($"the name \"{name}\" is already given to layer {other}; cannot give it to layer {layer}", nameof(name));
            Names[layer] = name;
        }
    }

    /// <summary>The layer index for a name, or -1 if no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer index ("" for an unnamed or out-of-range layer).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : string.Empty;

    /// <summary>Whether the index names a valid layer slot (0..31).</summary>
    public static bool IsValid(int layer) => layer is >= 0 and < Count;
}

/// <summary>A set of layers as a 32-bit mask.</summary>
public readonly record struct LayerMask(int Value)
{
    /// <summary>Every layer.</summary>
    public static readonly LayerMask Everything = new(~0);

    /// <summary>No layer.</summary>
    public static readonly LayerMask Nothing = new(0);

    /// <summary>A mask of the named layers; unknown names are ignored.</summary>
    public static LayerMask GetMask(params string[] names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int l = Layers.NameToLayer(n);
            if (l >= 0) v |= 1 << l;
        }
        return new LayerMask(v);
    }

    /// <summary>A mask of one layer index.</summary>
    public static LayerMask Of(int layer) => new(1 << layer);

    /// <summary>Whether the mask contains the layer index.</summary>
    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    /// <summary>The mask without the given layer.</summary>
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    /// <summary>The mask with the given layer.</summary>
    public LayerMask With(int layer) => new(Value | (1 << layer));

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
}
