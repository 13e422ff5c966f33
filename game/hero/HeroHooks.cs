using Torvane.Engine.Physics;

/// <summary>
/// The hooks: a gun in each hand, the current hand, aiming at the point a little above the finger, the hook head
/// flying to its target while the finger is down and returning once it is lifted, and the hook points it hangs on.
/// </summary>
public sealed partial class HeroHooks : HeroPart
{
    /// <summary>The rope's look, set on both hooks when the guns are created.</summary>
    public sealed class Tuning
    {
        public float ropeStiffness = 450f;
        public float ropeMidPointWeight = 1.3f;
        public float ropeMidPointPosition = 0.5f;
    }

    public const string HitNoneLog = "hitNone: {0}";

    public Tuning tuning = new();

    private GrapplingHook? _currentHook;
    private float _hookThrowTimer;
    private float _hookRetractTimer;
    private bool _isHookPulled;
    private LayerMask _hookMask;
    private TutorialManager? _tutorialManager;

    /// <summary>How far above the finger the aim point lies, pixels (screen height / 20).</summary>
    public float yAdjustMultiplier;

    public HeroHooks(Player hero) : base(hero) { }

    public GrapplingHook? CurrentHook => _currentHook;
    /// <summary>Time since the current hold began; 0 while released.</summary>
    public float HookThrowTimer => _hookThrowTimer;
    /// <summary>Time since the last release; 0 while held.</summary>
    public float HookRetractTimer => _hookRetractTimer;

    /// <summary>At the hero's start: the tutorial to report taps to, the aiming mask and the aim's lift above the finger.</summary>
    public void Start()
    {
        _tutorialManager = Scene.FindObjectOfType<TutorialManager>(true);
        _hookMask = ~LayerMask.Of(GameLayers.Player).With(GameLayers.HookPoint).With(GameLayers.NoHook).Value;
        yAdjustMultiplier = Scene.Rendering.ScreenHeight / 20f;
    }

    /// <summary>A held frame (or a forced hook): the hook is aimed on the press and flies to its target.</summary>
    public void Hold(float deltaTime, bool pointerDown, Vector2 pointerPos, Vector2 pointerNormalized)
    {
        var hero = Hero;
        _hookThrowTimer += deltaTime;
        hero.SlowMotion.ResetFloat();
        if (!hero.isForcedHook) SwitchCurrentHook();
        if (!hero.lastPointerState) hero.firstTapPos = pointerNormalized;
        hero.currentTapPos = pointerNormalized;

        if (hero.isForcedRetract)
        {
            _hookThrowTimer = 0f;
            _hookRetractTimer += deltaTime;
            RetractHook(_currentHook);
        }
        else
        {
            if (!hero.isForcedHook)
            {
                _hookRetractTimer = 0f;
                if (!hero.lastPointerState || hero.isAfterForcedRetract)
                {
                    hero.isAfterForcedRetract = false;
                    RaycastHookTarget(_currentHook, pointerPos);
                }
            }
            ThrowHook(_currentHook);
            _tutorialManager?.CheckTapClear();
            if (_hookThrowTimer >= hero.pullDelay) hero.IsPullingCallback?.Invoke();
        }
        if (!pointerDown)
        {
            PropelOff(hero.Left);
            PropelOff(hero.Right);
        }
    }

    /// <summary>A released frame: the hook returns, slow motion may set in, and the hand for the next throw is chosen.</summary>
    public void Release(float deltaTime)
    {
        if (_currentHook != null) RetractHook(_currentHook);
        _hookThrowTimer = 0f;
        _hookRetractTimer += deltaTime;
        Hero.SlowMotion.AdjustFloat();
        SetAvailableHook();
        _tutorialManager?.SetState(0);
        PropelOff(Hero.Left);
        PropelOff(Hero.Right);
    }

    /// <summary>Makes the hook of the current hand the current hook.</summary>
    public void SwitchCurrentHook() => _currentHook = Hero.isLeftHook ? Hero.Left : Hero.Right;

    /// <summary>Chooses the hand for the next throw (every released frame): hands alternate with each release.</summary>
    public void SetAvailableHook()
    {
        var hero = Hero;
        if (GunHands.ForcedHand(Body) is bool forced)
        {
            hero.isLeftHook = forced;
            return;
        }
        bool leftShooting = hero.Left != null && hero.Left.isShooting;
        bool rightShooting = hero.Right != null && hero.Right.isShooting;
        if (hero.lastPointerState && !leftShooting && !rightShooting) hero.isLeftHook = !hero.isLeftHook;
        if (hero.isRocketAvailable) hero.isLeftHook = rightShooting || !leftShooting;
        if (hero.isFreezeAtStart && hero.isFreeze) hero.isLeftHook = false;
    }

    /// <summary>Moves the current hook's end back along world z when the endless level shifts the world.</summary>
    public void RepositionHook(float value)
    {
        var end = _currentHook?.HookEnd;
        if (end != null) end.Position -= new Vector3(0f, 0f, value);
    }

    /// <summary>The clutch sound, once per throw, when the full pull begins.</summary>
    public void PlayClutchOnce()
    {
        if (_isHookPulled || _currentHook == null) return;
        _currentHook.PlaySFX(_currentHook.HookClutchClip);
        _isHookPulled = true;
    }

    /// <summary>
    /// Aims a hook at the pointer (once per press): a ray from the camera through a point a little above the
    /// finger. A miss still attaches the hook in mid-air, further ahead the faster the hero flies forward.
    /// </summary>
    public void RaycastHookTarget(GrapplingHook? hook, Vector2 pointerPos)
    {
        if (hook == null) return;
        var camera = Hero.MainCamera;
        if (camera == null)
        {
            // Without a camera there is nothing to aim with: no target rather than the last, released one.
            hook.NextTarget = null;
            return;
        }
        var aim = AimPoint(pointerPos);
        var ray = camera.ScreenPointToRay(aim);
        Vector3 target;
        if (Scene.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, Hero.maxHookDistance, _hookMask))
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
        var stats = Hero.EquipmentStats;
        float speed = 0f;
        var main = Hero.MainRb;
        if (main != null && main.Velocity.Z > 0f) speed = main.Velocity.Length();
        float t = stats.speedAdjustEnd != stats.speedAdjustBegin
            ? Mathf.Clamp01((speed - stats.speedAdjustBegin) / (stats.speedAdjustEnd - stats.speedAdjustBegin))
            : 0f;
        return stats.minHookDistance + t * (stats.maxHookDistance - stats.minHookDistance);
    }

    // Screen positions count pixels up from the lower-left corner, so "above the finger" is +y.
    private Vector2 AimPoint(Vector2 pointerPos) => new(pointerPos.X, pointerPos.Y + yAdjustMultiplier);

    /// <summary>Each held frame: the hook head flies to its target, arriving exactly after the hero's pullDelay.</summary>
    public void ThrowHook(GrapplingHook? hook)
    {
        if (hook == null || hook.NextTarget == null) return;
        SwitchHookVisual();
        float pullDelay = Hero.pullDelay;
        float ratio = pullDelay > 0f ? _hookThrowTimer / pullDelay : 1f;
        GunHands.FlyTowardsTarget(hook, Hero.Level?.Transform, ratio);
        if (ratio < 1f) _isHookPulled = false;
        if (!Hero.lastPointerState && !Hero.isForcedHook) hook.PlaySFX(hook.HookThrowClip);
    }

    /// <summary>Each released frame: lets go of the target and brings the hook head back within the hero's retractDelay.</summary>
    public void RetractHook(GrapplingHook? hook)
    {
        if (hook == null) return;
        if (hook.NextTarget != null)
        {
            var point = hook.NextTarget.GameObject.GetComponent<HookPoint>();
            if (Hero.HookOnZipline != null && !Hero.ReleaseZipline()) return;
            point?.ToggleIndicator(false);
            if (hook.NextTarget.GameObject.ActiveSelf) hook.NextTarget.GameObject.SetActive(false);
        }

        float retractDelay = Hero.retractDelay;
        GunHands.ReturnTowardsGun(hook, retractDelay > 0f ? _hookRetractTimer / retractDelay : 2f);
        if (Hero.lastPointerState && !Hero.isForcedRetract) hook.PlaySFX(hook.HookRetractClip);
    }

    /// <summary>Only one rope is ever visible: hides the other hook and shows the current one.</summary>
    public void SwitchHookVisual() => GunHands.ShowOnly(_currentHook, Hero.OtherHook);

    /// <summary>Switches a hook's jet effect and loop sound off.</summary>
    public static void PropelOff(GrapplingHook? hook) => GunHands.PropelOff(hook);
}
