using Torvane.Engine.Physics;

public partial class Player
{
    public const string HitNoneLog = "hitNone: {0}";

    /// <summary>
    /// Aims a hook at the pointer (once per press): a ray from the camera through a point a little above the
    /// finger. A miss still attaches the hook in mid-air, further ahead the faster the hero flies forward.
    /// </summary>
    public void RaycastHookTarget(GrapplingHook? hook, Vector2 pointerPos)
    {
        if (hook == null) return;
        if (_mainCamera == null)
        {
            // Without a camera there is nothing to aim with: no target rather than the last, released one.
            hook.NextTarget = null;
            return;
        }
        var aim = AimPoint(pointerPos);
        var ray = _mainCamera.ScreenPointToRay(aim);
        Vector3 target;
        if (Scene.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, maxHookDistance, _hookMask))
        {
            target = hit.Point;
            Log.Message(hit.Collider != null ? hit.Collider.GameObject.Name : "(none)");
        }
        else
        {
            float distance = MissedAimDistance();
            target = ray.Origin + ray.Direction * distance;
            Log.Message(string.Format(HitNoneLog, distance));
        }
        CreateHookPoint(hook, target);
    }

    /// <summary>How far along the aiming ray a missed aim attaches, from the hero's forward speed.</summary>
    public float MissedAimDistance()
    {
        float speed = 0f;
        var main = MainRb;
        if (main != null && main.Velocity.Z > 0f) speed = main.Velocity.Length();
        float t = speedAdjustEnd != speedAdjustBegin
            ? Mathf.Clamp01((speed - speedAdjustBegin) / (speedAdjustEnd - speedAdjustBegin))
            : 0f;
        return minHookDistance + t * (maxHookDistance - minHookDistance);
    }

    // Screen positions count pixels up from the lower-left corner, so "above the finger" is +y.
    private Vector2 AimPoint(Vector2 pointerPos) => new(pointerPos.X, pointerPos.Y + yAdjustMultiplier);

    private void CreateHookPoint(GrapplingHook hook, Vector3 target)
    {
        var point = ReleasedHookPoint(hook.HookPointTemplate) ?? MakeHookPoint(hook.HookPointTemplate);
        point.Transform.SetPositionAndRotation(target, Quaternion.Identity);
        if (!point.ActiveSelf) point.SetActive(true);
        hook.NextTarget = point.Transform;
    }

    // Hook points this hero made, with the template each came from. A released point (switched off and neither
    // hook's target any more) is inert, so the next throw places it anew instead of creating one more marker.
    private readonly List<(GameObject Point, Template? Template)> _hookPoints = new();

    /// <summary>Hook points made ahead for each gun: the last targets of both hands and the next one.</summary>
    public const int PreparedHookPoints = 3;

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
        Transform? container = _level?.HookPoints;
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
            if (madeFrom != template || point.ActiveSelf || IsTargetOf(Left, point) || IsTargetOf(Right, point)) continue;
            return point;
        }
        return null;
    }

    private static bool IsTargetOf(GrapplingHook? hook, GameObject point) => hook?.NextTarget != null && hook.NextTarget.GameObject == point;

    /// <summary>Each held frame: the hook head flies to its target, arriving exactly after <see cref="pullDelay"/>.</summary>
    public void ThrowHook(GrapplingHook? hook)
    {
        if (hook == null || hook.NextTarget == null) return;
        SwitchHookVisual();
        var end = hook.HookEnd;
        float ratio = pullDelay > 0f ? _hookThrowTimer / pullDelay : 1f;
        if (end != null)
        {
            if (_level != null && end.Parent != _level.Transform) end.SetParent(_level.Transform, true);
            end.Position = Vector3.Lerp(end.Position, hook.NextTarget.Position, Mathf.Clamp01(ratio));
        }
        if (ratio < 1f) _isHookPulled = false;
        if (!lastPointerState && !_isForcedHook) hook.PlaySFX(hook.HookThrowClip);
        hook.NextTarget.GameObject.GetComponent<HookPoint>()?.ToggleIndicator(true);
    }

    /// <summary>Each released frame: lets go of the target and brings the hook head back within <see cref="retractDelay"/>.</summary>
    public void RetractHook(GrapplingHook? hook)
    {
        if (hook == null) return;
        if (hook.NextTarget != null)
        {
            var point = hook.NextTarget.GameObject.GetComponent<HookPoint>();
            if (HookOnZipline != null && !ReleaseZipline()) return;
            point?.ToggleIndicator(false);
            if (hook.NextTarget.GameObject.ActiveSelf) hook.NextTarget.GameObject.SetActive(false);
        }

        float ratio = retractDelay > 0f ? _hookRetractTimer / retractDelay : 2f;
        float t = Mathf.Clamp01(ratio);
        var end = hook.HookEnd;
        if (end != null && hook.HookStart != null)
            end.Position = Vector3.Lerp(end.Position, hook.HookStart.Position, t);
        if (hook.Rope != null)
        {
            float len = 0.2f * (1f - t);
            hook.Rope.RopeLength = len * len;
        }
        if (ratio > 1f)
        {
            HideHook(hook);
            if (end != null && hook.HookStart != null)
            {
                if (end.Parent != hook.HookStart.Parent) end.SetParent(hook.HookStart.Parent, true);
                end.LocalRotation = Quaternion.Identity;
            }
        }
        if (lastPointerState && !_isForcedRetract) hook.PlaySFX(hook.HookRetractClip);
    }

    /// <summary>Only one rope is ever visible: hides the other hook and shows the current one.</summary>
    public void SwitchHookVisual()
    {
        var other = OtherHook;
        if (other != null)
        {
            HideHook(other);
            var end = other.HookEnd;
            if (end != null && other.HookStart != null)
            {
                if (end.Parent != other.HookStart.Parent) end.SetParent(other.HookStart.Parent, true);
                end.Position = other.HookStart.Position;
            }
        }
        var current = _currentHook;
        if (current == null) return;
        PropelOff(current);
        if (current.Renderer != null) current.Renderer.Enabled = true;
        if (current.RopeMesh != null) current.RopeMesh.Enabled = true;
    }

    private static void HideHook(GrapplingHook hook)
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
}
