using System.Numerics;

namespace Torvane.Engine;

public sealed partial class Scene
{
    // The world-to-local matrices of the transforms that were asked for one, in slots that a destroyed transform
    // hands back for the next: most transforms are never inverted, and those that are need not each allocate.
    private Matrix4x4[] _inverses = [];
    private int _inverseSlotsUsed;
    private int[] _freeInverseSlots = [];
    private int _freeInverseCount;

    /// <summary>A slot for a transform's inverse matrix (1 and up; 0 means none).</summary>
    internal int TakeInverseSlot()
    {
        if (_freeInverseCount > 0) return _freeInverseSlots[--_freeInverseCount];
        if (_inverseSlotsUsed == _inverses.Length) Array.Resize(ref _inverses, Math.Max(64, _inverses.Length * 2));
        return ++_inverseSlotsUsed;
    }

    internal ref Matrix4x4 InverseSlot(int slot) => ref _inverses[slot - 1];

    internal void ReturnInverseSlot(int slot)
    {
        if (_freeInverseCount == _freeInverseSlots.Length) Array.Resize(ref _freeInverseSlots, Math.Max(64, _freeInverseSlots.Length * 2));
        _freeInverseSlots[_freeInverseCount++] = slot;
    }
}
