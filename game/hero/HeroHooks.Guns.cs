using Torvane.Engine.Physics;

// What the hooks are made of: the guns in the hands and the hook points the throws hang on.
public sealed partial class HeroHooks
{
    /// <summary>Hook points made ahead for each gun: the last targets of both hands and the next one.</summary>
    public const int PreparedHookPoints = 3;

    // Hook points this hero made, with the template each came from. A released point (switched off and neither
    // hook's target any more) is inert, so the next throw places it anew instead of creating one more marker.
    private readonly List<(GameObject Point, Template? Template)> _hookPoints = new();

    /// <summary>(Re)creates both guns from <paramref name="gunTemplate"/> and joins them to the hands.</summary>
    public void InitializeGrapplingGun(Template? gunTemplate)
    {
        var hero = Hero;
        UnequipGun(hero.LeftGun);
        UnequipGun(hero.RightGun);
        hero.LeftGun = null;
        hero.RightGun = null;
        var bot = Body;
        if (gunTemplate == null || bot == null) return;

        hero.LeftGun = EquipGun(gunTemplate, hero.LeftGrabRoot, bot.LeftHandRb);
        hero.RightGun = EquipGun(gunTemplate, hero.RightGrabRoot, bot.RightHandRb);
        PrepareHook(hero.LeftGun?.GrapplingHook);
        PrepareHook(hero.RightGun?.GrapplingHook);
        SwitchCurrentHook();
    }

    private void UnequipGun(GrapplingGun? gun)
    {
        if (gun == null || gun.GameObject.IsDestroyed) return;
        var pull = gun.GrapplingHook.PullRb;
        if (pull != null) Body?.ModifyAllRb(pull, false);
        // A thrown hook head hangs under the level, outside the gun: it goes with its gun.
        var end = gun.GrapplingHook.HookEnd;
        if (end != null && !end.GameObject.IsDestroyed && !end.IsChildOf(gun.Transform)) Scene.DestroyImmediate(end.GameObject);
        Scene.DestroyImmediate(gun.GameObject);
    }

    private GrapplingGun? EquipGun(Template template, Transform? grabRoot, Rigidbody? handRb)
    {
        var parent = grabRoot ?? Hero.Transform;
        var obj = Scene.Instantiate(template, parent);
        var gun = obj.GetComponentInChildren<GrapplingGun>(true);
        if (gun == null)
        {
            Log.Error($"Gun template {obj.Name} has no GrapplingGun");
            return null;
        }
        var hook = gun.GrapplingHook;
        var fixedJoint = hook.PullRb?.GameObject.GetComponent<FixedJoint>();
        if (fixedJoint != null) fixedJoint.ConnectedBody = handRb;
        hook.GrabRoot = grabRoot;
        gun.Initialize(Hero.pullDelay, Hero.retractDelay, false);
        if (hook.PullRb != null) Body?.ModifyAllRb(hook.PullRb, true);
        return gun;
    }

    private void PrepareHook(GrapplingHook? hook)
    {
        if (hook == null) return;
        if (hook.Renderer != null) hook.Renderer.Enabled = false;
        if (hook.RopeMesh != null) hook.RopeMesh.Enabled = false;
        PropelOff(hook);
        if (hook.Rope != null)
        {
            hook.Rope.Stiffness = tuning.ropeStiffness;
            hook.Rope.MidPointWeight = tuning.ropeMidPointWeight;
            hook.Rope.MidPointPosition = tuning.ropeMidPointPosition;
            hook.Rope.IsVerticalRope = true;
        }
        PrepareHookPoints(hook);
    }

    private void CreateHookPoint(GrapplingHook hook, Vector3 target)
    {
        var point = ReleasedHookPoint(hook.HookPointTemplate) ?? MakeHookPoint(hook.HookPointTemplate);
        point.Transform.SetPositionAndRotation(target, Quaternion.Identity);
        if (!point.ActiveSelf) point.SetActive(true);
        hook.NextTarget = point.Transform;
    }

    // With the guns, so that throws in play create nothing.
    private void PrepareHookPoints(GrapplingHook hook)
    {
        int made = 0;
        foreach (var (point, template) in _hookPoints)
            if (template == hook.HookPointTemplate && !point.IsDestroyed) made++;
        for (; made < PreparedHookPoints; made++) MakeHookPoint(hook.HookPointTemplate).SetActive(false);
    }

    private GameObject MakeHookPoint(Template? template)
    {
        Transform? container = Hero.Level?.HookPoints;
        var point = template != null ? Scene.Instantiate(template, container) : Scene.CreateObject("HookPoint", container);
        _hookPoints.Add((point, template));
        return point;
    }

    private GameObject? ReleasedHookPoint(Template? template)
    {
        for (int i = _hookPoints.Count - 1; i >= 0; i--)
        {
            var (point, madeFrom) = _hookPoints[i];
            if (point.IsDestroyed)
            {
                _hookPoints.RemoveAt(i);
                continue;
            }
            if (madeFrom != template || point.ActiveSelf || IsTargetOf(Hero.Left, point) || IsTargetOf(Hero.Right, point)) continue;
            return point;
        }
        return null;
    }

    private static bool IsTargetOf(GrapplingHook? hook, GameObject point) => hook?.NextTarget != null && hook.NextTarget.GameObject == point;
}
