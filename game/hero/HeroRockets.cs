using Torvane.Engine.Physics;

/// <summary>
/// Rocket shots from the free hand. A shoot zone or a throw trigger prepares a shot at a target; the boss controls
/// aim the free hand at it (a torque turns head and chest towards it, a force pulls the hand) and load a homing rocket
/// into it; the hero reports the frame the finger is lifted while a shot is prepared (<see cref="isShootReady"/>),
/// and the end of the shot kicks the body back.
/// </summary>
public sealed class HeroRockets : HeroPart
{
    /// <summary>The authored aim: how far above the target the hand aims, and the strength of the aiming pulls.</summary>
    public sealed class Tuning
    {
        /// <summary>Aim this far above the target, world units.</summary>
        public float shootTargetOffset = 2f;
        /// <summary>Torque on the head per degree off the aim (twice that on the chest).</summary>
        public float _headTorqueStrength = 1000000f;
        /// <summary>Force on the free hand's pull body towards the aim point.</summary>
        public float _aimForce = 175000f;
    }

    /// <summary>Impulse along world back given to every body part but the pelvis when a rocket leaves the hand.</summary>
    public const float RecoilImpulse = 50f;
    /// <summary>Drag of the chest and of the pelvis while aiming.</summary>
    public const float AimChestDrag = 10f, AimPelvisDrag = 4f;

    public Tuning tuning = new();

    /// <summary>A rocket shot is being prepared.</summary>
    public bool isPreparingShoot;
    /// <summary>The finger was lifted this frame while preparing.</summary>
    public bool isShootReady;

    private GameObject? _currentRocket;
    private Transform? _shootTarget;

    public HeroRockets(Player hero) : base(hero) { }

    /// <summary>What the shot aims at.</summary>
    public Transform? shootTarget { get => _shootTarget; set => _shootTarget = value; }

    /// <summary>The loaded rocket, if any.</summary>
    public GameObject? CurrentRocket => _currentRocket;

    /// <summary>A rocket is loaded in the free hand.</summary>
    public bool isRocketAvailable => _currentRocket != null && !_currentRocket.IsDestroyed;

    /// <summary>Starts preparing a shot at <paramref name="target"/>.</summary>
    public void PrepareShoot(Transform? target)
    {
        isPreparingShoot = true;
        _shootTarget = target;
    }

    /// <summary>Ends the preparation; the chest and pelvis lose their aiming drag.</summary>
    public void UnprepareShoot()
    {
        isPreparingShoot = false;
        var chest = Hero.ChestRb;
        var pelvis = Hero.RootRb;
        if (chest != null) chest.Drag = 0f;
        if (pelvis != null) pelvis.Drag = 0f;
    }

    /// <summary>At the end of every frame: the finger was lifted in this frame while a shot is prepared.</summary>
    public void UpdateShootReady(bool lastPointerState, bool pointerDown) => isShootReady = isPreparingShoot && lastPointerState && !pointerDown;

    /// <summary>The point the free hand aims at: the target raised by <see cref="Tuning.shootTargetOffset"/>.</summary>
    public Vector3 AimPoint => _shootTarget != null ? _shootTarget.Position + Vector3.UnitY * tuning.shootTargetOffset : Vector3.Zero;

    /// <summary>
    /// One step of aiming: head and chest turn towards the aim point, the free hand is pulled towards it (pushed away,
    /// more gently, when <paramref name="isReverse"/>).
    /// </summary>
    public void Aim(float dt, bool isReverse)
    {
        var free = Hero.OtherHook;
        HeroHooks.PropelOff(free);
        var chest = Hero.ChestRb;
        var pelvis = Hero.RootRb;
        if (chest != null) chest.Drag = AimChestDrag;
        if (pelvis != null) pelvis.Drag = AimPelvisDrag;
        var hand = free?.PullRb;
        if (hand == null || _shootTarget == null) return;

        var to = AimPoint - hand.Position;
        var dir = to.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(to);
        var head = Hero.HeadRb;
        if (head != null)
        {
            var forward = head.Transform.Forward;
            float a = forward.LengthSquared() < 1e-10f || dir == Vector3.Zero ? 0f : Vec3.Angle(forward, dir);
            var torque = Vector3.Cross(forward, dir) * (a * tuning._headTorqueStrength);
            if (IsFinite(torque))
            {
                head.AddTorque(torque);
                chest?.AddTorque(torque * 2f);
            }
        }
        hand.AddForce(dir * (dt * tuning._aimForce * (isReverse ? -0.125f : 0.25f)));
    }

    /// <summary>
    /// Loads a rocket into the free hand unless one is loaded: the hand's hook is marked shooting, the rocket is made
    /// at its pull body pointing along the grab root's up, the other hand becomes the throwing hand, and the rocket is
    /// told where to fly and under what to fly.
    /// </summary>
    public void TryReloadRocket()
    {
        if (isRocketAvailable) return;
        var free = Hero.OtherHook;
        var hand = free?.PullRb;
        if (free == null || hand == null) return;
        if (free.RocketTemplate == null)
        {
            Log.Warning("TryReloadRocket: the free hand's gun has no rocket template");
            return;
        }
        free.isShooting = true;
        var rocket = Scene.Instantiate(free.RocketTemplate, hand.Position, Quaternion.Identity, null);
        rocket.Transform.SetParent(hand.Transform, true);
        var up = free.GrabRoot != null ? free.GrabRoot.Up : Vector3.UnitZ;
        rocket.Transform.Rotation = Quat.LookRotation(up, Math.Abs(up.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        _currentRocket = rocket;
        Hero.SetAvailableHook();
        var homing = rocket.GetComponentInChildren<HomingRocket>(true);
        if (homing != null)
        {
            homing.onHomingContainer = Hero.Level?.Transform;
            homing.target = _shootTarget;
        }
    }

    /// <summary>The rocket has left the hand: hooks free, the rocket forgotten, a recoil, the preparation over.</summary>
    public void OnShootComplete()
    {
        if (Hero.Left != null) Hero.Left.isShooting = false;
        if (Hero.Right != null) Hero.Right.isShooting = false;
        _currentRocket = null;
        var parts = Hero.PartsRb;
        var pelvis = Hero.RootRb;
        if (parts != null)
        {
            foreach (var rb in parts)
                if (rb != pelvis) rb.AddForce(new Vector3(0f, 0f, -RecoilImpulse), ForceMode.Impulse);
        }
        isShootReady = false;
        UnprepareShoot();
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
