namespace Torvane.Engine.Physics;

/// <summary>Whether a pair of colliders began touching in this step, went on touching, or parted.</summary>
internal enum ContactPhase : byte { Stay, Enter, Exit }

/// <summary>A pair of colliders as one step saw it; <see cref="AsExit"/> is the same pair reported as parted.</summary>
internal interface IContactPair<TSelf> where TSelf : struct
{
    Collider A { get; }
    Collider B { get; }
    long Key { get; }
    ContactPhase Phase { get; }
    TSelf AsExit();
}

/// <summary>
/// The pairs touching in this step and in the last: each step's events are this step's pairs (enter or stay, in the
/// order of their keys) followed by the last step's pairs that are gone (exit, in the same order). The keys are made
/// of the colliders' ids, given in the order the colliders joined the world, so the events come in the same order in
/// every run, whatever order the broad phase found the pairs in (a blast that throws the first body part to touch it
/// depends on it). Sized up front for a busy level, so steps after the first few allocate nothing.
/// </summary>
internal sealed class PairTracker<T> where T : struct, IContactPair<T>
{
    private List<T> _pairs = new(128), _lastPairs = new(128);
    private HashSet<long> _keys = new(128), _lastKeys = new(128);

    /// <summary>This step's events, filled by <see cref="End"/>.</summary>
    public readonly List<T> Events = new(256);

    /// <summary>Starts a step: this step's pairs become the last step's.</summary>
    public void Begin()
    {
        (_pairs, _lastPairs) = (_lastPairs, _pairs);
        (_keys, _lastKeys) = (_lastKeys, _keys);
        _pairs.Clear();
        _keys.Clear();
        Events.Clear();
    }

    /// <summary>Whether the pair was already found in this step.</summary>
    public bool Has(long key) => _keys.Contains(key);

    /// <summary>Enter for a pair the last step did not have, stay for one it had.</summary>
    public ContactPhase PhaseOf(long key) => _lastKeys.Contains(key) ? ContactPhase.Stay : ContactPhase.Enter;

    public void Add(in T pair)
    {
        _keys.Add(pair.Key);
        _pairs.Add(pair);
    }

    private static readonly Comparison<T> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    /// <summary>Lists this step's events: its pairs, then the exits of the pairs that are gone.</summary>
    public void End()
    {
        _pairs.Sort(ByKey);
        for (int i = 0; i < _pairs.Count; i++) Events.Add(_pairs[i]);
        for (int i = 0; i < _lastPairs.Count; i++)
        {
            var old = _lastPairs[i];
            if (!_keys.Contains(old.Key)) Events.Add(old.AsExit());
        }
    }

    /// <summary>One key for a pair of colliders, whichever comes first.</summary>
    public static long KeyOf(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}

/// <summary>Calls one kind of handler (collision or trigger) on a listening component.</summary>
internal interface IContactCall<TArg>
{
    void Call(Component listener, ContactPhase phase, TArg arg);
}

/// <summary>Delivers one event to every live listener of a collider, in component order; a listener that throws is logged and skipped.</summary>
internal static class ContactDispatch
{
    public static void Send<TCall, TArg>(Collider target, ContactPhase phase, TArg arg) where TCall : struct, IContactCall<TArg>
    {
        target.Handlers.Refresh(target.GameObject, target.Attached?.GameObject);
        var items = target.Handlers.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var comp = items[i];
            if (!comp.IsAlive) continue;
            try
            {
                default(TCall).Call(comp, phase, arg);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
