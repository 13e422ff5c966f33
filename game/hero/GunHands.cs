using Torvane.Engine.Physics;

/// <summary>
/// The two-gun grappling mechanics that the hero and the AI bots share: making a gun in a hand and joining it to the
/// hand, the hook head flying out to its target and coming back, only one rope visible at a time, the hand forced by
/// a broken arm, the rope's spring pull and the forward cap. Each owner keeps one, for its hook points.
/// </summary>
/// <remarks>
/// What differs between the owners stays with them: where the aim comes from (a finger or a brain), sounds and
/// indicator timing, and the hero's extras (zip lines, forced hook and retract, rockets, slow motion).
/// </remarks>
public sealed class GunHands
{
    /// <summary>Hook points made ahead for each gun: the last targets of both hands and the next one.</summary>
    public const int PreparedHookPoints = 3;

    private readonly Func<Scene> _scene;
    private readonly Func<Transform?> _container;
    // Hook points this owner made, with the template each came from. A released point (switched off and neither
    // hook's target any more) is inert, so the next throw places it anew instead of creating one more marker.
    private readonly List<(GameObject Point, Template? Template)> _hookPoints = new();

    /// <param name="scene">The owner's scene.</param>
    /// <param name="container">Where hook points are created (the level's "HookPoints").</param>
    public GunHands(Func<Scene> scene, Func<Transform?> container)
    {
        _scene = scene;
        _container = container;
    }

    /// <summary>The scale of a new hook point relative to its template (the bots' points are smaller).</summary>
    public float HookPointScale = 1f;

    /// <summary>Removes a gun: its pull body leaves the body's list, a thrown hook head goes with it.</summary>
    public void UnequipGun(GrapplingGun? gun, BreakableBot? body)
    {
        if (gun == null || gun.GameObject.IsDestroyed) return;
        var scene = _scene();
        var pull = gun.GrapplingHook.PullRb;
        if (pull != null) body?.ModifyAllRb(pull, false);
        // A thrown hook head hangs under the level, outside the gun: it goes with its gun.
        var end = gun.GrapplingHook.HookEnd;
        if (end != null && !end.GameObject.IsDestroyed && !end.IsChildOf(gun.Transform)) scene.DestroyImmediate(end.GameObject);
        scene.DestroyImmediate(gun.GameObject);
    }

    /// <summary>Makes a gun from a template under a grab root, joins its pull body to the hand and prepares its hook.</summary>
    public GrapplingGun? EquipGun(Template template, Transform parent, Transform? grabRoot, Rigidbody? handRb, BreakableBot? body,
        float pullDelay, float retractDelay, HeroHooks.Tuning rope)
    {
        var obj = _scene().Instantiate(template, grabRoot ?? parent);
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
        gun.Initialize(pullDelay, retractDelay, false);
        if (hook.PullRb != null) body?.ModifyAllRb(hook.PullRb, true);

        Hide(hook);
        PropelOff(hook);
        if (hook.Rope != null)
        {
            hook.Rope.Stiffness = rope.ropeStiffness;
            hook.Rope.MidPointWeight = rope.ropeMidPointWeight;
            hook.Rope.MidPointPosition = rope.ropeMidPointPosition;
            hook.Rope.IsVerticalRope = true;
        }
        PrepareHookPoints(hook);
        return gun;
    }

    /// <summary>The hand a broken arm forces: false (right) with the left arm broken, true (left) with the right, else none.</summary>
    public static bool? ForcedHand(BreakableBot? body)
    {
        if (body == null) return null;
        if (body.isLeftArmBroken) return false;
        if (body.isRightArmBroken) return true;
        return null;
    }

    /// <summary>Places a hook point (a released one, or a new one) at the target and makes it the hook's target.</summary>
    public void PlaceHookPoint(GrapplingHook hook, Vector3 target, GrapplingHook? otherHook)
    {
        var point = ReleasedHookPoint(hook.HookPointTemplate, hook, otherHook) ?? MakeHookPoint(hook.HookPointTemplate);
        point.Transform.SetPositionAndRotation(target, Quaternion.Identity);
        if (!point.ActiveSelf) point.SetActive(true);
        hook.NextTarget = point.Transform;
    }

    /// <summary>
    /// Each held frame: the hook head goes under the level and moves the fraction <paramref name="t"/> of the remaining
    /// way to its target; the target's indicator shows.
    /// </summary>
    public static void FlyTowardsTarget(GrapplingHook hook, Transform? level, float t)
    {
        if (hook.NextTarget == null) return;
        var end = hook.HookEnd;
        if (end != null)
        {
            if (level != null && end.Parent != level) end.SetParent(level, true);
            end.Position = Vector3.Lerp(end.Position, hook.NextTarget.Position, Mathf.Clamp01(t));
        }
        hook.NextTarget.GameObject.GetComponent<HookPoint>()?.ToggleIndicator(true);
    }

    /// <summary>
    /// Each released frame: the hook head moves back towards the gun by clamp(ratio) of the remaining way while the
    /// rope shortens; once the ratio passes 1 the head is hidden and back on the gun.
    /// </summary>
    public static void ReturnTowardsGun(GrapplingHook hook, float ratio)
    {
        float t = Mathf.Clamp01(ratio);
        var end = hook.HookEnd;
        if (end != null && hook.HookStart != null)
            end.Position = Vector3.Lerp(end.Position, hook.HookStart.Position, t);
        if (hook.Rope != null)
        {
            float len = 0.2f * (1f - t);
            hook.Rope.RopeLength = len * len;
        }
        if (ratio <= 1f) return;
        Hide(hook);
        if (end != null && hook.HookStart != null)
        {
            if (end.Parent != hook.HookStart.Parent) end.SetParent(hook.HookStart.Parent, true);
            end.LocalRotation = Quaternion.Identity;
        }
    }

    /// <summary>Only one rope is ever visible: hides the other hook (its head back on its gun) and shows the current one.</summary>
    public static void ShowOnly(GrapplingHook? current, GrapplingHook? other)
    {
        if (other != null)
        {
            Hide(other);
            var end = other.HookEnd;
            if (end != null && other.HookStart != null)
            {
                if (end.Parent != other.HookStart.Parent) end.SetParent(other.HookStart.Parent, true);
                end.Position = other.HookStart.Position;
            }
        }
        if (current == null) return;
        PropelOff(current);
        if (current.Renderer != null) current.Renderer.Enabled = true;
        if (current.RopeMesh != null) current.RopeMesh.Enabled = true;
    }

    public static void Hide(GrapplingHook hook)
    {
        if (hook.Renderer != null) hook.Renderer.Enabled = false;
        if (hook.RopeMesh != null) hook.RopeMesh.Enabled = false;
    }

    /// <summary>Switches a hook's jet effect and loop sound off.</summary>
    public static void PropelOff(GrapplingHook? hook)
    {
        if (hook == null) return;
        if (hook.PropelEffect != null && hook.PropelEffect.ActiveSelf) hook.PropelEffect.SetActive(false);
        hook.ToggleLoopSFX(false);
    }

    /// <summary>The rope's spring: (d.x, vertical·d.y, forward·d.z) × hookSpeed × dt, a tenth of it before the pull time.</summary>
    public static Vector3 RopeForce(Vector3 toTarget, float hookSpeed, float dt, float verticalMulti, float forwardMulti, bool isPullTime)
    {
        float s = hookSpeed * dt;
        var force = new Vector3(toTarget.X * s, verticalMulti * toTarget.Y * s, forwardMulti * toTarget.Z * s);
        return isPullTime ? force : force / 10f;
    }

    /// <summary>Lowers the forward (z) velocity of every still-jointed segment to the limit; a negative limit caps nothing.</summary>
    public static void CapForward(BreakableBot? body, float limit)
    {
        if (limit < 0f || body == null) return;
        CapForward(body.CoreBodyParts, limit);
        CapForward(body.LeftArmBodyParts, limit);
        CapForward(body.RightArmBodyParts, limit);
        CapForward(body.LeftLegBodyParts, limit);
        CapForward(body.RightLegBodyParts, limit);
    }

    private static void CapForward(List<BreakableBot.BodyPart> parts, float limit)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part.isBroken || part.Rb == null) continue;
            var v = part.Rb.Velocity;
            if (v.Z > limit) part.Rb.Velocity = new Vector3(v.X, v.Y, limit);
        }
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
        var scene = _scene();
        var container = _container();
        var point = template != null ? scene.Instantiate(template, container) : scene.CreateObject("HookPoint", container);
        if (HookPointScale != 1f) point.Transform.LocalScale *= HookPointScale;
        _hookPoints.Add((point, template));
        return point;
    }

    private GameObject? ReleasedHookPoint(Template? template, GrapplingHook hook, GrapplingHook? otherHook)
    {
        for (int i = _hookPoints.Count - 1; i >= 0; i--)
        {
            var (point, madeFrom) = _hookPoints[i];
            if (point.IsDestroyed)
            {
                _hookPoints.RemoveAt(i);
                continue;
            }
            if (madeFrom != template || point.ActiveSelf || IsTargetOf(hook, point) || IsTargetOf(otherHook, point)) continue;
            return point;
        }
        return null;
    }

    private static bool IsTargetOf(GrapplingHook? hook, GameObject point) => hook?.NextTarget != null && hook.NextTarget.GameObject == point;
}
