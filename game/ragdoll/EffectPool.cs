/// <summary>
/// Reuses the instances of one-off effect templates, so that crashes and near misses create no objects in play: an
/// instance whose <see cref="TimedDestroy"/> has switched it off is placed and switched on again. Instances of a
/// template without a <see cref="TimedDestroy"/> never end by themselves and are made afresh each time.
/// </summary>
public sealed class EffectPool
{
    private readonly Scene _scene;
    private readonly Dictionary<Template, List<GameObject>> _instances = new();

    public EffectPool(Scene scene) => _scene = scene;

    /// <summary>Instances of a template that the pool holds (in use or switched off).</summary>
    public int CountOf(Template template) => _instances.TryGetValue(template, out var list) ? list.Count : 0;

    /// <summary>Makes switched-off instances ahead of need (at level start), up to <paramref name="count"/> in all.</summary>
    public void Prewarm(Template? template, int count, Transform? parent)
    {
        if (template == null) return;
        var list = InstancesOf(template);
        while (list.Count < count)
        {
            var made = _scene.Instantiate(template, parent);
            if (!Adopt(made, list))
            {
                _scene.DestroyImmediate(made); // not an effect that ends by itself: made when needed instead
                return;
            }
            made.SetActive(false);
        }
    }

    /// <summary>An instance of the template at a world position and rotation under a parent: a switched-off one if there is one.</summary>
    public GameObject Spawn(Template template, Transform? parent, Vector3 position, Quaternion rotation)
    {
        var list = InstancesOf(template);
        for (int i = 0; i < list.Count; i++)
        {
            var obj = list[i];
            if (obj.IsDestroyed)
            {
                list.RemoveAt(i--);
                continue;
            }
            if (obj.ActiveSelf) continue;
            var t = obj.Transform;
            if (t.Parent != parent) t.SetParent(parent, false);
            t.SetPositionAndRotation(position, rotation);
            obj.SetActive(true);
            return obj;
        }
        var made = _scene.Instantiate(template, parent, position, rotation);
        Adopt(made, list);
        return made;
    }

    private List<GameObject> InstancesOf(Template template)
    {
        if (!_instances.TryGetValue(template, out var list))
        {
            list = new List<GameObject>();
            _instances[template] = list;
        }
        return list;
    }

    private static bool Adopt(GameObject made, List<GameObject> list)
    {
        var timer = made.GetComponent<TimedDestroy>();
        if (timer == null) return false;
        timer.IsPooled = true;
        list.Add(made);
        return true;
    }
}
