using System.Collections;
using Torvane.Engine.Rendering;

/// <summary>
/// The endless-mode level: a <see cref="Level"/> whose course is streamed in chunks along +z. It measures how far
/// the hero has come, keeps the world near the origin by shifting everything back whenever the hero has entered a
/// further chunk (a floating origin), picks the next chunk by distance and zone, places the distance arches and
/// passes the run's events on to the <see cref="EndlessManager"/>.
/// </summary>
public partial class LevelEndless : Level
{
    public const string StartRepositionLog = "StartReposition: ";
    public const string RepositionLog = "Reposition: ";

    /// <summary>Distance between the arches added during a run, metres.</summary>
    public const int ArchSpacing = 1000;
    /// <summary>New arches are added when at most this many unbroken ones remain, this many at a time.</summary>
    public const int ArchRefillBelow = 4, ArchRefillCount = 5;
    /// <summary>Distance between the two opening chunks (the entry chunk of a zone is this long).</summary>
    public const float OpeningChunkLength = 300f;
    /// <summary>A chunk is never taken out of the queue while it holds fewer than this many.</summary>
    public const int KeptChunks = 3;

    public Transform? ChunkContainer;
    public Transform? ChunkPoolContainer;
    public BestDistance? BestDistancePanel;
    public BestDistance? WeeklyDistancePanel;
    public Transform? ArchContainer;
    public Template? DistanceArchTemplate;
    public List<int> ArchPositions = new() { 500 };
    public Transform? PowerUpContainer;
    public Template? PowerUpTemplate;
    public PostProcessVolume? EndlessPostProcess;

    /// <summary>
    /// Forward speed the hero's pull is capped at on this course when its gun sets no cap (0: none). Much faster,
    /// its parts pass through a tower in one physics step and the solver flings them out of it.
    /// </summary>
    public float TopSpeed;
    private bool _isTopSpeedSet;

    /// <summary>
    /// Seconds a dead hero's body tumbles before it is held: the crash reads, then the body hangs where it is while
    /// the revive is offered, instead of dropping to the street far below with the camera after it.
    /// </summary>
    [ValueRange(0, 60)] public float DeathHoldDelay = 0.4f;
    /// <summary>Drag that eases the dead hero's body to a stop once held, 1/s (linear and angular).</summary>
    [ValueRange(0, 1000)] public float DeathHoldDrag = 6f;
    private float _deadTime;
    private bool _isDeathHeld;
    // The distance the hero had reached when it died: a revive puts it back at its chunk's start, and the run keeps
    // the distance it had (the HUD does not run back, and a second death scores no less).
    private float _keptDistance;

    /// <summary>The dead hero's body is being held where it died (gravity off, eased to a stop) until a revive.</summary>
    public bool IsDeathHeld => _isDeathHeld;

    /// <summary>The live chunks, the nearest behind first.</summary>
    [NotSerialized] public Queue<LevelChunk> LevelChunks { get; } = new();

    /// <summary>The arches of this run not broken yet, in spawn order.</summary>
    [NotSerialized] public List<DistanceArch> DistanceArches { get; } = new();
    // Broken arches put away whole, taken before a new one is made.
    private readonly Stack<DistanceArch> _spareArches = new();

    /// <summary>Number of broken arches waiting, whole and hidden, to stand again.</summary>
    public int SpareArchCount => _spareArches.Count;

    [NotSerialized] public List<int> PowerUpsPos { get; } = new();

    private EndlessManager? _endlessManager;
    private FollowCamera? _followCam;
    private LevelChunkPooler? _levelChunkPooler;
    private float _totalDistance;
    private float _checkpointDistance;
    private float _repositionDistance;
    private float _repositionCumulativeDistance;
    private int _repositionCount;
    private bool _isReposition;
    private float _originZ;
    private LevelChunk? _currentChunk;
    private LevelChunk? _lastChunk;
    private EndlessZone? _currentZone;
    private EndlessZone? _randomZone;
    private bool _isChangeRandomZone;
    private int _randomZoneStartDistance;
    private int _randomZoneChangeDistance = 2000;
    private bool _hasPowerUp;
    private Vector3 _startLinkBegin;
    private bool _hasBloom;
    private Bloom? _bloom;
    private string _lookZoneId = "";

    /// <summary>The run's distance, metres (the checkpoint it started from included).</summary>
    public float CurrentDistance => _totalDistance;
    /// <summary>Where the run started: 0, or a zone's distance when started from the roadmap.</summary>
    public float CheckpointDistance => _checkpointDistance;
    /// <summary>The chunk the hero is counted in.</summary>
    public LevelChunk? CurrentChunk => _currentChunk;
    /// <summary>The newest chunk.</summary>
    public LevelChunk? FurthestChunk => _lastChunk;
    /// <summary>Shifts of the world done in this run.</summary>
    public int RepositionCount => _repositionCount;
    /// <summary>Sum of the shifts of this run.</summary>
    public float RepositionCumulativeDistance => _repositionCumulativeDistance;
    public bool IsRepositioning => _isReposition;
    /// <summary>The world z the distance is measured from (the hero's start); each shift brings the chest back to it.</summary>
    public float OriginZ => _originZ;
    public LevelChunkPooler? Pooler => _levelChunkPooler;
    public EndlessZone? CurrentZone => _currentZone;
    public EndlessZone? RandomZone => _randomZone;
    public bool IsChangeRandomZone => _isChangeRandomZone;
    public EndlessManager? EndlessManager => _endlessManager;
    /// <summary>Id of the zone whose look is on screen.</summary>
    public string LookZoneId => _lookZoneId;
    public bool IsBloomOn => _hasBloom;
    /// <summary>Power-up placement is present but switched off: nothing turns it on.</summary>
    public bool HasPowerUp => _hasPowerUp;

    /// <summary>The entry of the chunk the hero is counted in (a revive puts the hero back above it); the hero's start without chunks.</summary>
    public Vector3 CurrentLinkBegin => _currentChunk?.LinkBegin != null ? _currentChunk.LinkBegin.Position : _startLinkBegin;

    /// <summary>Start of a run: the opening chunks, two ahead, the best markers, the first arches.</summary>
    public void ManualStart(EndlessManager? endlessManager, FollowCamera? followCam, string powerUpAb, bool hasWeeklyBest)
    {
        _endlessManager = endlessManager;
        _followCam = followCam;
        _hasPowerUp = false;
        _repositionCumulativeDistance = 0f;
        _repositionCount = 0;
        _checkpointDistance = _totalDistance = endlessManager?.CheckpointDistance ?? 0f;
        _keptDistance = 0f;
        _originZ = Player?.ChestBone != null ? Player.ChestBone.Position.Z : Transform.Position.Z;
        if (Player?.Transform != null) _originZ = Player.Transform.Position.Z;
        _startLinkBegin = Player?.ChestBone != null ? Player.ChestBone.Position : Transform.Position;

        var poolContainer = ChunkPoolContainer ?? Transform;
        _levelChunkPooler = new LevelChunkPooler(poolContainer);
        PrepareChunkDressing(endlessManager);

        var placed = new List<LevelChunk>();
        GameObject.GetComponentsInChildren(placed);
        if (placed.Count > 0)
        {
            foreach (var chunk in placed)
            {
                chunk.Initialize(null);
                LevelChunks.Enqueue(chunk);
                _lastChunk = chunk;
            }
        }
        else
        {
            SpawnDefaultChunk(_totalDistance - OpeningChunkLength);
            SpawnDefaultChunk(_totalDistance);
        }

        var chest = Player?.ChestBone;
        var inside = chest != null ? GetLevelChunk(chest.Position) : null;
        _currentChunk = _lastChunk = inside ?? _lastChunk;
        SpawnNewChunk(deletePrev: false);
        SpawnNewChunk(deletePrev: false);

        BestDistancePanel?.Initialize(endlessManager, endlessManager?.BestDistance ?? 0f);
        if (WeeklyDistancePanel != null)
        {
            if (hasWeeklyBest) WeeklyDistancePanel.Initialize(endlessManager, endlessManager?.WeeklyDistance ?? 0f);
            else WeeklyDistancePanel.GameObject.SetActive(false);
        }

        for (int i = 0; i < ArchPositions.Count; i++) SpawnArch(ArchPositions[i]);
        if (EndlessPostProcess != null)
            _bloom = EndlessPostProcess.Profile.TryGet<Bloom>(out var bloom) ? bloom : EndlessPostProcess.Profile.Add<Bloom>(overrides: true);
        TogglePostProcess(false);
        ApplyZoneLook(_currentChunk);
    }

    /// <summary>Once per frame after all frame work: markers, arches, distance, and the shift once the hero entered a further chunk.</summary>
    public void ManualLateUpdate(bool pointerDown)
    {
        bool weekly = _endlessManager != null && _endlessManager.IsPrioritizeWeekly;
        if (WeeklyDistancePanel != null && WeeklyDistancePanel.GameObject.ActiveSelf != weekly) WeeklyDistancePanel.GameObject.SetActive(weekly);
        if (BestDistancePanel != null && BestDistancePanel.GameObject.ActiveSelf == weekly) BestDistancePanel.GameObject.SetActive(!weekly);
        WeeklyDistancePanel?.UpdatePosition(_totalDistance);
        BestDistancePanel?.UpdatePosition(_totalDistance);

        UpdateZoneFade(Time.DeltaTime);
        var hero = Player;
        if (hero == null) return;
        HoldDeadHero(hero);
        if (hero.IsDead || hero.ChestBone == null) return;
        // The gun's stats are copied into the hero after the level starts: the course's cap goes on top of them once.
        if (!_isTopSpeedSet)
        {
            _isTopSpeedSet = true;
            if (TopSpeed > 0f && hero.EquipmentStats.forwardVelocityLimit < 0f) hero.EquipmentStats.forwardVelocityLimit = TopSpeed;
        }

        var chest = hero.ChestBone.Position;
        var chunk = GetLevelChunk(chest);
        // A hero flung past the end of the course is counted in its last chunk, so the course catches up with it
        // instead of leaving it to fly on through empty space.
        if (chunk == null && _lastChunk?.LinkEnd != null && chest.Z > _lastChunk.LinkEnd.Position.Z) chunk = _lastChunk;
        bool advanced = chunk != null && _currentChunk != null && chunk != _currentChunk && chunk.IsFurtherThan(_currentChunk);

        UpdateDistanceArches();
        UpdateDistance();
        _endlessManager?.UpdateDistanceDisplay(_totalDistance);

        if (advanced && !pointerDown && !_isReposition)
        {
            _currentChunk = chunk;
            ApplyZoneLook(chunk);
            _isReposition = true;
            Log.Message(StartRepositionLog + _repositionCount);
            StartRoutine(CoReposition());
        }

        _levelChunkPooler?.CleanupOldPool();
    }

    // A dead hero is held a moment after it died: its gravity stays off (the no-gravity window a revive's reassembly
    // uses, which ends it) and a strong drag stops it. A revive pauses and reassembles the body from where it hangs
    // and lets it fall again with no drag; a declined offer ends the level.
    private void HoldDeadHero(Player hero)
    {
        if (!hero.IsDead)
        {
            _deadTime = 0f;
            _isDeathHeld = false;
            return;
        }
        _keptDistance = _totalDistance;
        if (_isDeathHeld || hero.isRestoring) return;
        _deadTime += Time.DeltaTime;
        if (_deadTime < DeathHoldDelay || hero.AllRb == null) return;
        _isDeathHeld = true;
        hero.SetNoGravityTime(HeroRestore.RestoreNoGravityTime);
        foreach (var rb in hero.AllRb)
        {
            rb.UseGravity = false;
            rb.Drag = DeathHoldDrag;
            rb.AngularDrag = DeathHoldDrag;
        }
    }

    /// <summary>The run's distance from the chest's way along z since the start, never below the checkpoint nor, after a revive, below the distance reached before the death.</summary>
    public void UpdateDistance()
    {
        var chest = Player?.ChestBone;
        if (chest == null || (Player != null && Player.IsDead)) return;
        _repositionDistance = chest.Position.Z - _originZ;
        _totalDistance = MathF.Max(_keptDistance, _checkpointDistance + MathF.Max(0f, _repositionCumulativeDistance + _repositionDistance));
    }

    private IEnumerator CoReposition()
    {
        yield return WaitForFixedUpdate.Instance;
        UpdateDistance();
        Reposition();
        _repositionCount++;
        yield return null;
        _isReposition = false;
    }

    /// <summary>
    /// Shifts the whole world back by the chest's way since the origin (bodies keep their speed, contacts and sleep),
    /// spawns the next chunk and drops the oldest.
    /// </summary>
    public void Reposition()
    {
        float d = _repositionDistance;
        Scene.Physics.Shift(new Vector3(0f, 0f, -d));
        Player?.RepositionTrail(d);
        SpawnNewChunk(deletePrev: LevelChunks.Count > KeptChunks);
        Log.Message(RepositionLog + d.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _repositionCumulativeDistance += d;
        _repositionDistance = 0f;
    }

    /// <summary>The first live chunk whose entry and exit enclose the position's z; none when no chunk does.</summary>
    public LevelChunk? GetLevelChunk(Vector3 position)
    {
        foreach (var chunk in LevelChunks)
            if (chunk.IsInsideChunk(position)) return chunk;
        return null;
    }

    private void SpawnDefaultChunk(float distance)
    {
        var template = GetNextChunk((int)MathF.Floor(distance), isDefaultChunk: true);
        if (template == null || _levelChunkPooler == null) return;
        var container = ChunkPoolContainer ?? Transform;
        var world = container.TransformPoint(new Vector3(0f, 0f, distance - _checkpointDistance));
        var chunk = _levelChunkPooler.SpawnChunk(template, world);
        _lastChunk = chunk;
        chunk.Initialize(template);
        LevelChunks.Enqueue(chunk);
    }

    /// <summary>Spawns the chunk that follows the newest one, entry on its exit; returns the oldest to its pool when asked.</summary>
    public void SpawnNewChunk(bool deletePrev)
    {
        if (_lastChunk == null || _levelChunkPooler == null) return;
        int s = (int)MathF.Floor(_lastChunk.LinkEndDistance + _checkpointDistance);
        var template = GetNextChunk(s, isDefaultChunk: false);
        var authored = template?.GetComponent<LevelChunk>();
        if (template == null || authored == null) return;
        var chunk = _levelChunkPooler.SpawnChunk(template, authored.GetConnectPos(_lastChunk));
        _lastChunk = chunk;
        chunk.Initialize(template);
        LevelChunks.Enqueue(chunk);
        if (deletePrev) _levelChunkPooler.DespawnChunk(LevelChunks.Dequeue());
    }

    // Every chunk template's dressing is built while the run starts rather than when its first instance is made
    // mid-run; instances share it, and it goes when the template is unloaded.
    private static void PrepareChunkDressing(EndlessManager? manager)
    {
        if (manager == null) return;
        var buffer = new List<LookMesh>();
        foreach (var template in manager.ZoneV1.LevelChunks) LookMesh.PrepareShared(template, buffer);
        foreach (var zone in manager.Zones)
            foreach (var template in zone.LevelChunks) LookMesh.PrepareShared(template, buffer);
    }

    /// <summary>The chunk template for a spawn at a total distance: by zone, with the random rotation past the last zone.</summary>
    public Template? GetNextChunk(int spawnDistance, bool isDefaultChunk)
    {
        var manager = _endlessManager;
        if (manager == null) return null;
        var zone = manager.GetZoneByDistance(spawnDistance) ?? manager.GetZoneByDistance(0);
        bool first;
        if (!manager.isEndlessV2)
        {
            zone = manager.ZoneV1;
            first = false;
        }
        else if (zone != null && zone.Id == EndlessManager.LAST_ZONE_ID)
        {
            if (_randomZone == null || spawnDistance - _randomZoneStartDistance > _randomZoneChangeDistance)
            {
                _randomZone = manager.GetRandomZone(_randomZone);
                _randomZoneStartDistance = spawnDistance;
                _isChangeRandomZone = true;
            }
            else _isChangeRandomZone = false;
            first = _isChangeRandomZone;
            zone = _randomZone;
        }
        else
        {
            first = zone != _currentZone;
            _currentZone = zone;
        }
        if (zone == null || zone.LevelChunks.Count == 0) return null;
        int index = first || isDefaultChunk ? 0 : Random.Range(0, zone.LevelChunks.Count);
        return zone.LevelChunks[index];
    }

    private SkyCycler? _skyCycler;

    // The course's look and sky follow the zone of the chunk the hero is counted in; after the first they blend in.
    private void ApplyZoneLook(LevelChunk? chunk)
    {
        if (chunk == null || chunk.ZoneId == _lookZoneId) return;
        bool blend = _lookZoneId.Length > 0;
        var before = CaptureLook();
        _lookZoneId = chunk.ZoneId;
        Scene.RenderSettings.FogColor = chunk.FogColor;
        var own = GetComponent<LevelLook>();
        var look = chunk.Look;
        if (own == null || look == null) return;
        own.Remove();
        HasSpecialSky = chunk.HasSpecialSky;
        SpecialSkyIndex = chunk.SpecialSkyIndex;
        _skyCycler ??= Scene.FindObjectOfType<SkyCycler>();
        _skyCycler?.SetSky(HasSpecialSky, SpecialSkyIndex);
        own.CopyFrom(look);
        own.Apply();
        if (blend) StartZoneFade(before);
    }

    /// <summary>Adds arches when few unbroken ones remain, each <see cref="ArchSpacing"/> beyond the last.</summary>
    public void UpdateDistanceArches()
    {
        if (DistanceArches.Count > ArchRefillBelow || DistanceArchTemplate == null) return;
        for (int i = 0; i < ArchRefillCount; i++)
        {
            int last = DistanceArches.Count > 0 ? (int)DistanceArches[^1].distance : (ArchPositions.Count > 0 ? ArchPositions[^1] : 0);
            int p = last + ArchSpacing;
            ArchPositions.Add(p);
            SpawnArch(p);
        }
    }

    private void SpawnArch(int archPos)
    {
        if (DistanceArchTemplate == null) return;
        while (_spareArches.TryPop(out var spare))
        {
            if (spare.IsDestroyed || spare.GameObject.IsDestroyed) continue;
            spare.Transform.SetPositionAndRotation(new Vector3(0f, -1000f, 0f), Quaternion.Identity);
            spare.GameObject.SetActive(true);
            DistanceArches.Add(spare);
            spare.Initialize(archPos, archPos + (int)MathF.Floor(_checkpointDistance), this);
            return;
        }
        var obj = Scene.Instantiate(DistanceArchTemplate, new Vector3(0f, -1000f, 0f), Quaternion.Identity, ArchContainer ?? ChunkContainer ?? Transform);
        var arch = obj.GetComponent<DistanceArch>();
        if (arch == null)
        {
            Log.Error($"arch template '{DistanceArchTemplate.Name}' has no DistanceArch on its root");
            Scene.Destroy(obj);
            return;
        }
        DistanceArches.Add(arch);
        arch.Initialize(archPos, archPos + (int)MathF.Floor(_checkpointDistance), this);
    }

    /// <summary>A broken arch leaves the list (which may add new arches).</summary>
    public void RemoveArch(DistanceArch arch) => DistanceArches.Remove(arch);

    /// <summary>A broken arch done with its shards: hidden, made whole, and kept for the next arch.</summary>
    public void ReturnArch(DistanceArch arch)
    {
        DistanceArches.Remove(arch);
        arch.GameObject.SetActive(false);
        arch.Restore();
        _spareArches.Push(arch);
    }

    public void HighlightDistance(int distance, Color textColor) => _endlessManager?.HighlightDistanceDisplay(distance, textColor);

    public void CheckAd() => _endlessManager?.CheckAd();

    public void OnStarPowerUp() => _endlessManager?.OnPowerUp();

    /// <summary>Switches the bloom of the endless post-processing on or off (the star power-up).</summary>
    public void TogglePostProcess(bool value)
    {
        _hasBloom = value;
        if (_bloom != null) _bloom.Active = value;
    }

    /// <summary>End of a run that was not revived: first the result (false), then after the interstitial step the advert report (true).</summary>
    public void OnLevelEnd(bool isAfterAd, float interstitialTimer)
    {
        if (_endlessManager == null) return;
        if (!isAfterAd) _endlessManager.OnEndEndless(_totalDistance);
        else
        {
            _endlessManager.OnEndEndlessAfterAd(interstitialTimer);
            _endlessManager.ResetCheckpoint();
        }
    }
}
