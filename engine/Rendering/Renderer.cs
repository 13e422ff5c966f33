namespace Torvane.Engine.Rendering;

/// <summary>
/// Base of everything that draws: holds the materials and registers with the scene's <see cref="RenderWorld"/>
/// while enabled and active. <see cref="SharedMaterial"/> is the material as assigned (possibly used by many
/// renderers); reading <see cref="Material"/> gives this renderer its own copy first, so changes to it touch
/// only this renderer.
/// </summary>
public abstract class Renderer : Component
{
    // The material slots: the first in a field, the others in an array that a copy of a renderer (an instance of a
    // template) shares with its original until either of them assigns one of those slots.
    private Material? _slot0;
    private Material?[] _more = [];
    private bool _moreShared;
    private uint _ownedBits;    // the slots below 32 holding this renderer's own instance
    private bool[]? _ownedHigh; // the same for slots from 32 up, made when the first of them gets one

    /// <summary>The first material as assigned, shared with whoever else uses it (null draws plain white).</summary>
    public Material? SharedMaterial
    {
        get => _slot0;
        set
        {
            _slot0 = value;
            _ownedBits &= ~1u;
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
        get
        {
            var result = new Material?[MaterialCount];
            result[0] = _slot0;
            _more.CopyTo(result, 1);
            return result;
        }
        set
        {
            var list = value ?? [];
            int more = Math.Max(1, list.Length) - 1;
            _slot0 = list.Length > 0 ? list[0] : null;
            if (_moreShared || _more.Length != more)
            {
                _more = more == 0 ? [] : new Material?[more];
                _moreShared = false;
            }
            for (int i = 0; i < more; i++) _more[i] = list[i + 1];
            _ownedBits = 0;
            _ownedHigh = null;
            MaterialsChanged();
        }
    }

    /// <summary>This renderer's own instances of every material slot; assigning replaces every slot.</summary>
    [NotSerialized]
    public Material[] Materials
    {
        get
        {
            var result = new Material[MaterialCount];
            for (int i = 0; i < result.Length; i++) result[i] = GetInstance(i);
            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>Number of material slots.</summary>
    public int MaterialCount => 1 + _more.Length;

    /// <summary>The material drawn in a slot without making an instance (null draws plain white).</summary>
    public Material? GetSharedMaterial(int index) => index == 0 ? _slot0 : index > 0 && index <= _more.Length ? _more[index - 1] : null;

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
        if (index < 0 || index >= MaterialCount) throw new ArgumentOutOfRangeException(nameof(index));
        var current = GetSharedMaterial(index);
        if (!IsOwned(index) || current == null)
        {
            var instance = current?.CreateInstance() ?? new Material("Default (Instance)");
            if (index == 0) _slot0 = instance;
            else
            {
                if (_moreShared)
                {
                    _more = (Material?[])_more.Clone();
                    _moreShared = false;
                }
                _more[index - 1] = instance;
            }
            SetOwned(index);
            MaterialsChanged();
        }
        return GetSharedMaterial(index)!;
    }

    private bool IsOwned(int index) =>
        index < 32 ? (_ownedBits & (1u << index)) != 0 : _ownedHigh != null && _ownedHigh[index - 32];

    private void SetOwned(int index)
    {
        if (index < 32) _ownedBits |= 1u << index;
        else (_ownedHigh ??= new bool[MaterialCount - 32])[index - 32] = true;
    }

    /// <summary>
    /// Gives a new copy of a renderer the original's material slots, sharing the array of the slots after the first
    /// until either assigns one. The copy owns no instance: a slot holding the original's own instance is the copy's
    /// shared material.
    /// </summary>
    internal void ShareSlotsOf(Renderer original)
    {
        _slot0 = original._slot0;
        _more = original._more;
        if (_more.Length > 0)
        {
            _moreShared = true;
            original._moreShared = true;
        }
        _ownedBits = 0;
        _ownedHigh = null;
    }

    private void MaterialsChanged()
    {
        MaterialSlotsVersion++;
        if (IsActiveAndEnabled && GameObjectOrNull != null) Scene.Rendering.NotifyChanged(this);
    }
}
