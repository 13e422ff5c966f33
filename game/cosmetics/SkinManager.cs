using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Quavex.HyperCasual;

/// <summary>
/// The skin and wearable catalogue: puts the saved body skin and wearable on the hero at every level start, gives
/// bots random looks, makes worn wearables fall off under a hard knock, fills reward capsules, and runs the reward
/// screen after a cleared level (gun-earning progress, or a body skin for a rewarded advert).
/// </summary>
public partial class SkinManager : Component, ICapsuleRewards
{
    /// <summary>The skin every player owns from the start.</summary>
    public const string AlwaysOwnedSkin = "Banana_Body";

    /// <summary>Log line (followed by the wearable's name) when a worn wearable comes off.</summary>
    public const string KnockedOffLog = "Wearable knocked off: ";

    /// <summary>
    /// Break force of a worn wearable's joint while it may be knocked off, per unit of the wearable's mass: the joint
    /// carries the force that makes the wearable keep up with the head, so a light hat needs a light joint to come
    /// off in the crashes that a heavy one would.
    /// </summary>
    [ValueRange(1, 1e7)] public float DroppableBreakForcePerMass = 50000f;
    /// <summary>A droppable wearable, or its wearer's head, meeting anything at this speed (world units per second) is knocked off.</summary>
    [ValueRange(0.1, 1000)] public float KnockOffSpeed = 12f;

    public WearablePool? WearablePool;
    public WearablePool? BossWearable;
    public WearablePool? HalloweenWearable;
    public BodySkinCatalogue? BodySkins;
    public BodySkinCatalogue? HalloweenBodySkins;
    public bool isDebugIndex;
    public int DebugIndex;
    public Template? CapsuleTemplate;
    public Template? EquipEffect;
    public Template? UnequipEffect;
    public AudioClip? UnequipClip;
    public AudioSource? AudioSource;
    public RarityManager? RarityManager;

    [NotSerialized] public List<Wearables> AllWearables = new();
    [NotSerialized] public List<BodySkin> BodySkinPool = new();
    [NotSerialized] public Wearables? CurrentWearable;
    [NotSerialized] public Wearables? PickUpWearable;
    [NotSerialized] public Transform? CurrentInstance;
    [NotSerialized] public Joint? SkinJoint;
    [NotSerialized] public BodySkin? PickUpBodySkin;
    [NotSerialized] public BodySkin? CurrentBodySkin;
    [NotSerialized] public bool HasCapsuleShell;

    [NotSerialized] public string gunAb = "";
    [NotSerialized] public bool hasHatSkin;
    [NotSerialized] public int levelIndex;
    [NotSerialized] public bool isGetSkin;
    [NotSerialized] public bool isSkinGetUIClosed = true;

    private Player? _player;
    private SaveManager? _saveManager;
    private SkyCycler? _skyCycler;
    private EventManager? _eventManager;
    private EquipmentManager? _equipmentManager;
    private SystemService? _systemService;
    private bool _hasGetCapsule;
    private bool _isBodySkin;
    // Owned skins when no save manager keeps them (tests, bare scenes).
    private readonly List<string> _ownedWithoutSave = new();

    bool ICapsuleRewards.HasCapsule => HasCapsuleShell;

    /// <summary>The capsule last placed near the hero, if any.</summary>
    public GameObject? PlacedCapsule { get; private set; }

    /// <summary>The next reward screen offers a body skin (otherwise the gun being earned).</summary>
    public bool IsBodySkinReward => _isBodySkin;

    /// <summary>The owned body-skin names.</summary>
    public IReadOnlyList<string> OwnedBodySkins => _saveManager?.BodySkinInventory ?? _ownedWithoutSave;

    /// <summary>The seasonal event is running (its pools are used).</summary>
    private bool IsHalloween => _eventManager?.isHalloween ?? false;

    /// <summary>Once at start: the collaborators, the catalogue, the reward screen and the always-owned skin.</summary>
    public void ManualStart(string gunAb, SaveManager? saveManager, SkyCycler? skyCycler, EventManager? eventManager,
        EquipmentManager? equipmentManager, SystemService? systemService, bool hasCapsule)
    {
        this.gunAb = gunAb ?? "";
        _saveManager = saveManager;
        _skyCycler = skyCycler;
        _eventManager = eventManager;
        _equipmentManager = equipmentManager;
        _systemService = systemService;
        HasCapsuleShell = hasCapsule;

        AllWearables.Clear();
        foreach (var pool in new[] { WearablePool, BossWearable, HalloweenWearable })
            if (pool != null) AllWearables.AddRange(pool.Contents);
        BodySkinPool.Clear();
        if (BodySkins != null) BodySkinPool.AddRange(BodySkins.Contents);
        if (HalloweenBodySkins != null) BodySkinPool.AddRange(HalloweenBodySkins.Contents);

        StartRewardScreen();

        var banana = FindBodySkin(AlwaysOwnedSkin);
        if (banana != null) AddOwnedSkin(banana.Name);
        else if (BodySkinPool.Count > 0) Log.Warning($"SkinManager: no body skin \"{AlwaysOwnedSkin}\" in the catalogue");
    }

    /// <summary>At every level load: the saved looks go on the new hero; a capsule may be placed; the reward is chosen.</summary>
    public void Initialize(Player? player, bool hasHatSkin, int levelIndex)
    {
        _player = player;
        this.hasHatSkin = hasHatSkin;
        this.levelIndex = levelIndex;
        if (BacklightRoot != null) BacklightRoot.LocalScale = Vector3.Zero;
        CurrentInstance = null;
        SkinJoint = null;

        string hat = _saveManager?.EquippedHat ?? "";
        CurrentWearable = hat.Length > 0 ? FindWearable(hat) : null;
        EquipWearable();

        LoadSkin(_saveManager?.EquippedBodySkin ?? "");
        EquipBodySkin();

        if (hasHatSkin && CapsuleTemplate != null && player != null) PlaceCapsule(player);

        isGetSkin = false;
        _isBodySkin = false;
        var main = player?.Main;
        if (gunAb.Contains("ON", StringComparison.Ordinal) && _equipmentManager != null && main is not { isEndless: true })
            isGetSkin = _equipmentManager.ChooseOnProgressGun(levelIndex) != null;
        // The gun screen offers the advert too: have one loaded by the time the level is cleared.
        if (isGetSkin) _systemService?.LoadRewarded();
    }

    public void ManualUpdate(float dt) => UpdateRewardButtons();

    public void OnLevelEnd() => ToggleSkinGetUI(false);

    // ---- catalogue ----

    /// <summary>The first wearable of the three pools (in pool order) whose template has that name, or none.</summary>
    public Wearables? FindWearable(string templateName) => AllWearables.Find(w => w.Template?.Name == templateName);

    /// <summary>The first body skin whose body material has that name, or none.</summary>
    public BodySkin? FindBodySkin(string materialName) => BodySkinPool.Find(s => s.Name == materialName);

    public bool IsBodySkinOwned(BodySkin skin) => OwnedBodySkins.Contains(skin.Name);

    public bool IsGunOwned(string name) => _equipmentManager?.IsOwned(name) ?? false;

    /// <summary>Makes the saved skin current: the default look (the first entry) when none is saved or the name is unknown.</summary>
    public void LoadSkin(string materialName)
    {
        var skin = materialName.Length > 0 ? FindBodySkin(materialName) : null;
        if (skin == null && materialName.Length > 0) Log.Warning($"SkinManager: the saved body skin \"{materialName}\" is not in the catalogue; wearing the default");
        CurrentBodySkin = skin ?? (BodySkinPool.Count > 0 ? BodySkinPool[0] : null);
    }

    /// <summary>Puts the current body skin on the hero.</summary>
    public void EquipBodySkin()
    {
        if (CurrentBodySkin != null) _player?.EquipBodySkin(CurrentBodySkin);
    }

    /// <summary>Puts the current wearable on the hero in place of the worn one, and makes it droppable.</summary>
    public void EquipWearable()
    {
        if (CurrentWearable?.Template == null || _player == null) return;
        if (CurrentInstance != null && !CurrentInstance.GameObject.IsDestroyed)
        {
            var rb = CurrentInstance.GameObject.GetComponent<Rigidbody>();
            if (rb != null) _player.ModifyAllRb(rb, false);
            Scene.Destroy(CurrentInstance.GameObject);
        }
        CurrentInstance = _player.EquipWearable(CurrentWearable);
        SkinJoint = CurrentInstance != null && _player.BreakableBot != null
            ? SetupDroppable(CurrentInstance, _player.BreakableBot, _player.HeadRb?.Transform, passThroughWearer: true) : null;
    }

    /// <summary>
    /// Makes a worn wearable fall off under a hard knock: its collider turns solid, its joint holds it to the head's
    /// body and becomes breakable after a second (unless the body is unbreakable). Returns the joint, or none when the
    /// parent has no rigid body.
    /// </summary>
    public Joint? SetupDroppable(Transform wearableInstance, BreakableBot bot, Transform? parentTransform, bool passThroughWearer = false)
    {
        var parentRb = parentTransform?.GameObject.GetComponent<Rigidbody>();
        if (parentRb == null || parentTransform == null) return null;
        // On the wearer's layer: out of the wearer's own hook aim and of the camera's geometry checks.
        SetLayer(wearableInstance, parentTransform.GameObject.Layer);
        var collider = wearableInstance.GameObject.GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = false;
        var joint = wearableInstance.GameObject.GetComponent<Joint>();
        var rb = wearableInstance.GameObject.GetComponent<Rigidbody>();
        if (joint == null || rb == null) return null;
        joint.ConnectedBody = parentRb;
        // With passThroughWearer the wearer's own limbs pass through it: an arm swinging over the head does not
        // knock the hat off (the hero's; the bots' courses are tuned with their hats in their arms' way).
        if (passThroughWearer && collider != null) IgnoreWearer(collider, bot);
        bot.ModifyAllRb(rb, true);
        Listen(wearableInstance.GameObject, joint, bot, true, null);
        var head = parentTransform.GameObject;
        Listen(head, joint, bot, true, null);
        bot.ForAllBodyParts(p => { if (p.Joint != null) Listen(p.Joint.GameObject, joint, bot, p.Joint.GameObject == head, p); });
        var notifier = joint.GameObject.GetComponent<SkinJointBreak>() ?? joint.GameObject.AddComponent<SkinJointBreak>();
        notifier.ManualStart(() =>
        {
            PlayEquipEffect(false, parentTransform);
            bot.ModifyAllRb(rb, false);
            Log.Message(KnockedOffLog + wearableInstance.GameObject.Name);
        });
        if (!bot.isUnbreakable) StartRoutine(ToggleDroppable(joint, true, 1f));
        return joint;
    }

    // The wearable and the head knock the wearable off on a hard touch, the body's joints when they break.
    private void Listen(GameObject obj, Joint joint, BreakableBot bot, bool touch, BreakableBot.BodyPart? limb)
    {
        var knock = obj.GetComponent<WearableKnockOff>() ?? obj.AddComponent<WearableKnockOff>();
        knock.Joint = joint;
        knock.Wearer = bot;
        knock.ListensToTouch = touch;
        knock.Limb = limb;
        knock.KnockOffSpeed = KnockOffSpeed;
    }

    private readonly List<Collider> _wearerColliders = new();

    private void IgnoreWearer(Collider wearable, BreakableBot bot)
    {
        _wearerColliders.Clear();
        bot.GameObject.GetComponentsInChildren(_wearerColliders, true);
        foreach (var c in _wearerColliders)
            if (c != wearable) Scene.Physics.IgnoreCollision(wearable, c);
        _wearerColliders.Clear();
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>After <paramref name="delay"/> seconds, the joint breaks at <see cref="DroppableBreakForceOf"/> (droppable) or never.</summary>
    public IEnumerator ToggleDroppable(Joint joint, bool isDroppable, float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        if (joint != null && !joint.GameObject.IsDestroyed) joint.BreakForce = isDroppable ? DroppableBreakForceOf(joint) : float.PositiveInfinity;
    }

    /// <summary>The force at which a droppable wearable's joint breaks: <see cref="DroppableBreakForcePerMass"/> times the wearable's mass.</summary>
    public float DroppableBreakForceOf(Joint joint) =>
        DroppableBreakForcePerMass * (joint.GameObject.GetComponent<Rigidbody>()?.Mass ?? 1f);

    /// <summary>The put-on effect on the worn wearable, or the lost effect and sound at a place.</summary>
    public void PlayEquipEffect(bool isEquip, Transform? fxParent)
    {
        if (isEquip)
        {
            if (EquipEffect != null && CurrentInstance != null) Scene.Instantiate(EquipEffect, CurrentInstance);
            return;
        }
        if (UnequipEffect != null && fxParent != null) Scene.Instantiate(UnequipEffect, fxParent.Position, Quaternion.Identity);
        if (UnequipClip != null) AudioSource?.PlayOneShot(UnequipClip);
    }

    // ---- capsules ----

    private void PlaceCapsule(Player player)
    {
        var hero = player.Transform;
        Vector3 offset;
        if (!_hasGetCapsule || Random.Value <= 0.6f) offset = hero.Forward * 5f;
        else offset = hero.Forward * Random.Range(20f, 45f) + hero.Up * Random.Range(1.5f, 5f) + hero.Right * Random.Range(-2f, 2f);
        PlacedCapsule = Scene.Instantiate(CapsuleTemplate!, hero.Parent);
        PlacedCapsule.Transform.Position = hero.Position + offset;
        _hasGetCapsule = true;
    }

    /// <summary>A capsule's content of a rolled rarity: drawn uniformly among the active pool's entries of that rarity.</summary>
    public Wearables? Randomize(RarityManager.Rarity rollResult)
    {
        var pool = (IsHalloween ? HalloweenWearable : WearablePool)?.Contents;
        if (pool == null || pool.Count == 0) return PickUpWearable = null;
        if (isDebugIndex) return PickUpWearable = pool[Math.Clamp(DebugIndex, 0, pool.Count - 1)];
        var matches = pool.Where(w => w.Rarity == rollResult).ToList();
        PickUpWearable = matches.Count > 0 ? matches[Random.Range(0, matches.Count)] : null;
        if (PickUpWearable == null) Log.Warning($"SkinManager: no {rollResult} wearable in the active pool");
        return PickUpWearable;
    }

    Wearables? ICapsuleRewards.Randomize(string rarity) => Randomize(global::RarityManager.Parse(rarity));

    /// <summary>The capsule's wearable becomes the worn one.</summary>
    public void PickUpCapsuleWearable() => CurrentWearable = PickUpWearable;

    void ICapsuleRewards.GiveWearable(Wearables wearable)
    {
        PickUpWearable = wearable;
        PickUpCapsuleWearable();
        EquipWearable();
        PlayEquipEffect(true, CurrentInstance);
        if (CurrentInstance != null) RarityManager?.PlayEffect(wearable.Rarity, CurrentInstance);
        SaveWearable();
    }

    void ICapsuleRewards.GiveBodySkin(BodySkin skin)
    {
        PickUpCapsuleBodySkin(skin);
        EquipBodySkin();
    }

    void ICapsuleRewards.OnBodySkinDropped(BodySkin skin)
    {
        SetPickUpBodySkin(skin);
        OnBodySkinDropped();
    }

    /// <summary>Saves the worn wearable's name.</summary>
    public void SaveWearable()
    {
        if (CurrentWearable != null) _saveManager?.SaveWearable(CurrentWearable);
    }

    // ---- random looks for bots ----

    /// <summary>A wearable drawn uniformly from all three pools, or none.</summary>
    public Wearables? GetRandomWearable() => AllWearables.Count > 0 ? AllWearables[Random.Range(0, AllWearables.Count)] : null;

    /// <summary>A body skin drawn uniformly from the catalogue, or none.</summary>
    public BodySkin? GetRandomBodySkin() => BodySkinPool.Count > 0 ? BodySkinPool[Random.Range(0, BodySkinPool.Count)] : null;

    // ---- body skins ----

    /// <summary>The body skin the reward screen offers; a rewarded advert is loaded for it.</summary>
    public void SetPickUpBodySkin(BodySkin bodySkin)
    {
        if (bodySkin.BodyMaterial != null) _systemService?.LoadRewarded();
        PickUpBodySkin = bodySkin;
    }

    /// <summary>A trial: the catalogue's skin of that name is worn until the next level load unless it is saved.</summary>
    public void PickUpCapsuleBodySkin(BodySkin bodySkin) => CurrentBodySkin = FindBodySkin(bodySkin.Name) ?? CurrentBodySkin;

    /// <summary>The next reward screen offers a body skin.</summary>
    public void OnBodySkinDropped()
    {
        isGetSkin = true;
        _isBodySkin = true;
    }

    /// <summary>Saves the worn body skin as equipped and, if asked, as owned.</summary>
    public void SaveSkin(bool isAddToInventory)
    {
        if (CurrentBodySkin == null) return;
        _saveManager?.SaveSkin(CurrentBodySkin);
        if (isAddToInventory) AddOwnedSkin(CurrentBodySkin.Name);
    }

    private void AddOwnedSkin(string name)
    {
        if (_saveManager != null) _saveManager.SaveSkinInventory(name);
        else if (!_ownedWithoutSave.Contains(name)) _ownedWithoutSave.Add(name);
    }
}
