namespace Torvane.Engine.Rendering;

/// <summary>
/// Base of everything that draws: holds the materials and registers with the scene's <see cref="RenderWorld"/>
/// while enabled and active. <see cref="SharedMaterial"/> is the material as assigned (possibly used by many
/// renderers); reading <see cref="Material"/> gives this renderer its own copy first, so changes to it touch
/// only this renderer.
/// </summary>
public abstract class Renderer : Component
{
    // The material slots. A copy of a renderer (an instance of a template) shares its original's array until either
    // of them assigns a slot; a new renderer starts on one shared empty slot. Writes go through WritableSlots.
    private static readonly Material?[] OneEmptySlot = new Material?[1];
    private Material?[] _materials = OneEmptySlot;
    private bool _slotsShared = true;
    private bool[]? _owned; // the slots holding this renderer's own instance; null while none does

    /// <summary>The first material as assigned, shared with whoever else uses it (null draws plain white).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) Resize(1);
            WritableSlots()[0] = value;
            if (_owned != null) _owned[0] = false;
            MaterialsChanged();
        }
    }

    /// <summary>This renderer's own instance of its first material (created from the shared one on first use).</summary>
    [NotSerialized]
    public Material Material
    {
        get => GetInstance(0);
        set => SharedMaterial = value;
    }

    /// <summary>A copy of the assigned material list; assigning replaces every slot.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            var list = value ?? [];
            int n = Math.Max(1, list.Length);
            if (_slotsShared || _materials.Length != n)
            {
                _materials = new Material?[n];
                _slotsShared = false;
            }
            for (int i = 0; i < n; i++) _materials[i] = i < list.Length ? list[i] : null;
            _owned = null;
            MaterialsChanged();
        }
    }

    /// <summary>This renderer's own instances of every material slot; assigning replaces every slot.</summary>
    [NotSerialized]
    public Material[] Materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (int i = 0; i < result.Length; i++) result[i] = GetInstance(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>The material drawn in a slot without making an instance (null draws plain white).</summary>
    public Material? GetSharedMaterial(int index) => index >= 0 && index < _materials.Length ? _materials[index] : null;

    /// <summary>Order among transparent renderers at equal distance; higher draws later.</summary>
    public int SortingOrder { get; set; }

    /// <summary>False leaves the renderer out of every camera without disabling it.</summary>
    public bool ForceRenderingOff { get; set; }

    /// <summary>The renderer's world-space box (for culling).</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The layer of the owner (cameras filter by it).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>Set by the desktop renderer: whether any camera drew this renderer in the last frame.</summary>
    public bool IsVisible { get; set; }

    /// <summary>Bumped when a material slot is reassigned (the static batcher watches it).</summary>
    public int MaterialSlotsVersion { get; private set; }

    protected override void OnEnable() => Scene.Rendering.Add(this);

    protected override void OnDisable() => Scene.Rendering.Remove(this);

    private Material GetInstance(int index)
    {
        if (index < 0 || index >= _materials.Length) throw new ArgumentOutOfRangeException(nameof(index));
        if (_owned == null || !_owned[index] || _materials[index] == null)
        {
            var instance = _materials[index]?.CreateInstance() ?? new Material("Default (Instance)");
            WritableSlots()[index] = instance;
            (_owned ??= new bool[_materials.Length])[index] = true;
            MaterialsChanged();
        }
        return _materials[index]!;
    }

    /// <summary>The slots, copied first when another renderer shares them.</summary>
    private Material?[] WritableSlots()
    {
        if (_slotsShared)
        {
            _materials = (Material?[])_materials.Clone();
            _slotsShared = false;
        }
        return _materials;
    }

    private void Resize(int n)
    {
        Array.Resize(ref _materials, n);
        _slotsShared = false;
        if (_owned != null) Array.Resize(ref _owned, n);
    }

    /// <summary>
    /// Gives a new copy of a renderer the original's material slots: both share the array until either assigns a
    /// slot. The copy owns no instance: a slot holding the original's own instance is the copy's shared material.
    /// </summary>
    internal void ShareSlotsOf(Renderer original)
    {
        _materials = original._materials;
        _slotsShared = true;
        original._slotsShared = true;
        _owned = null;
    }

    private void MaterialsChanged()
    {
        MaterialSlotsVersion++;
        if (IsActiveAndEnabled && GameObjectOrNull != null) Scene.Rendering.NotifyChanged(this);
    }
}
