namespace Torvane.Engine;

/// <summary>
/// The project's table of 32 named layers. Objects carry a layer index; cameras, ray casts and the
/// physics collision matrix filter by masks of these indices.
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
    /// <summary>The hero's body parts.</summary>
    public const int Player = 8;
    /// <summary>The AI bots' body parts.</summary>
    public const int Enemy = 9;
    /// <summary>Hook-point markers.</summary>
    public const int HookPoint = 10;
    /// <summary>Surfaces that hook aiming ignores.</summary>
    public const int NoHook = 11;
    /// <summary>Objects left out of cameras that ask so (photo capture).</summary>
    public const int NoCamCapture = 12;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var n = new string[32];
        for (int i = 0; i < n.Length; i++) n[i] = string.Empty;
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[Player] = "Player";
        n[Enemy] = "Enemy";
        n[HookPoint] = "HookPoint";
        n[NoHook] = "NoHook";
        n[NoCamCapture] = "NoCamCapture";
        n[13] = "Ground";
        n[14] = "Trigger";
        n[15] = "Throwable";
        n[16] = "Boss";
        n[17] = "Effects";
        n[18] = "Ragdoll";
        return n;
    }

    /// <summary>The layer index for a name, or -1 if no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(Names, name);
    }

    /// <summary>The name of a layer index ("" for an unnamed or out-of-range layer).</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    /// <summary>Whether the index names a valid layer slot (0..31).</summary>
    public static bool IsValid(int layer) => layer is >= 0 and < 32;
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
