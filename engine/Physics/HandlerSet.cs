namespace Torvane.Engine.Physics;

/// <summary>
/// The components that listen to a collider's events: those on the collider's object and, when different, on its
/// rigid body's object. Rescanned when either object's component list changes.
/// </summary>
internal sealed class HandlerSet
{
    public const int CollisionEnter = 1, CollisionStay = 2, CollisionExit = 4, TriggerEnter = 8, TriggerStay = 16, TriggerExit = 32;
    public const int AnyCollision = CollisionEnter | CollisionStay | CollisionExit;
    public const int AnyTrigger = TriggerEnter | TriggerStay | TriggerExit;

    public readonly List<Component> Items = new();
    public int Mask;
    private GameObject? _a, _b;
    private int _countA = -1, _countB = -1;

    /// <summary>Brings the list up to date and returns the mask of handler kinds present.</summary>
    public int Refresh(GameObject a, GameObject? b)
    {
        if (b == a) b = null;
        if (a == _a && b == _b && a.ComponentCount == _countA && (b == null ? _countB == -1 : b.ComponentCount == _countB) && !AnyDestroyed())
            return Mask;
        _a = a; _b = b;
        _countA = a.ComponentCount;
        _countB = b?.ComponentCount ?? -1;
        Items.Clear();
        Mask = 0;
        Scan(a);
        if (b != null) Scan(b);
        return Mask;
    }

    private bool AnyDestroyed()
    {
        for (int i = 0; i < Items.Count; i++)
        {
            if (Items[i].IsDestroyed) return true;
        }
        return false;
    }

    private void Scan(GameObject go)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            int m = MaskOf(c);
            if (m == 0) continue;
            Items.Add(c);
            Mask |= m;
        }
    }

    public static int MaskOf(Component c)
    {
        int m = 0;
        if (c is ICollisionEnterHandler) m |= CollisionEnter;
        if (c is ICollisionStayHandler) m |= CollisionStay;
        if (c is ICollisionExitHandler) m |= CollisionExit;
        if (c is ITriggerEnterHandler) m |= TriggerEnter;
        if (c is ITriggerStayHandler) m |= TriggerStay;
        if (c is ITriggerExitHandler) m |= TriggerExit;
        return m;
    }
}
