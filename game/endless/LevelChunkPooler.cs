/// <summary>
/// One pool of inactive instances per chunk template, so the endless level takes and returns chunks instead of
/// creating and destroying them; pools of templates unused for <see cref="CLEANUP_TIME"/> seconds are dropped.
/// </summary>
public sealed class LevelChunkPooler
{
    /// <summary>Seconds of game time after which a pool with no instance out, none taken or given back, is dropped.</summary>
    public const float CLEANUP_TIME = 20f;

    /// <summary>Instances a pool makes room for at first, and the most it keeps idle.</summary>
    public const int DefaultCapacity = 2, MaxIdle = 5;

    /// <summary>A template's pool with its last use and the number of its instances out.</summary>
    public sealed class PoolInfo
    {
        public readonly ChunkPool Pool;
        /// <summary>Game time an instance was last taken or given back (a pool whose chunk was in play until now is in use).</summary>
        public float LastUsed;
        public int ActiveCount;

        public PoolInfo(ChunkPool pool, float lastUsed)
        {
            Pool = pool;
            LastUsed = lastUsed;
        }
    }

    /// <summary>The idle instances of one template under the pooler's container.</summary>
    public sealed class ChunkPool
    {
        private readonly Template _template;
        private readonly Transform _container;
        private readonly Stack<LevelChunk> _idle = new(DefaultCapacity);

        public ChunkPool(Template template, Transform container)
        {
            _template = template;
            _container = container;
        }

        public int IdleCount => _idle.Count;

        /// <summary>Instances this pool has made (the rest of its takes were reuses).</summary>
        public int Created { get; private set; }

        /// <summary>An idle instance switched on, or a new one.</summary>
        public LevelChunk Get()
        {
            while (_idle.Count > 0)
            {
                var chunk = _idle.Pop();
                if (chunk.IsDestroyed) continue;
                chunk.GameObject.SetActive(true);
                return chunk;
            }
            Created++;
            var obj = _container.GameObject.Scene.Instantiate(_template, _container);
            var made = obj.GetComponent<LevelChunk>()
                ?? throw new InvalidOperationException($"chunk template '{_template.Name}' has no LevelChunk on its root");
            if (!obj.ActiveSelf) obj.SetActive(true);
            return made;
        }

        /// <summary>Switches the instance off and keeps it, or destroys it when <see cref="MaxIdle"/> are kept already.</summary>
        public void Release(LevelChunk chunk)
        {
            if (_idle.Contains(chunk))
            {
                Log.Error($"chunk '{chunk.Name}' is already idle in its pool");
                return;
            }
            if (_idle.Count >= MaxIdle)
            {
                chunk.Scene.Destroy(chunk.GameObject);
                return;
            }
            chunk.GameObject.SetActive(false);
            _idle.Push(chunk);
        }

        /// <summary>Destroys every idle instance.</summary>
        public void Clear()
        {
            while (_idle.Count > 0)
            {
                var chunk = _idle.Pop();
                if (!chunk.IsDestroyed) chunk.Scene.Destroy(chunk.GameObject);
            }
        }
    }

    private readonly Dictionary<Template, PoolInfo> _chunkPools = new();
    private readonly Transform _container;
    private readonly List<Template> _cleanupBuffer = new();
    private readonly GameTime _time;

    public LevelChunkPooler(Transform container)
    {
        _container = container;
        _time = container.GameObject.Scene.Time;
    }

    /// <summary>The pool of a template, if it has one now.</summary>
    public PoolInfo? PoolOf(Template template) => _chunkPools.TryGetValue(template, out var info) ? info : null;

    /// <summary>Instances made from templates so far, over all pools, dropped ones included.</summary>
    public int CreatedCount => _createdByDropped + SumCreated();

    /// <summary>Takes so far, over all pools.</summary>
    public int SpawnCount { get; private set; }

    private int _createdByDropped;

    private int SumCreated()
    {
        int n = 0;
        foreach (var info in _chunkPools.Values) n += info.Pool.Created;
        return n;
    }

    /// <summary>Number of templates with a pool.</summary>
    public int PoolCount => _chunkPools.Count;

    /// <summary>Idle instances over all pools.</summary>
    public int IdleCount
    {
        get
        {
            int n = 0;
            foreach (var info in _chunkPools.Values) n += info.Pool.IdleCount;
            return n;
        }
    }

    /// <summary>Takes an instance of the template (making its pool first if needed) and puts it at <paramref name="spawnPos"/>.</summary>
    public LevelChunk SpawnChunk(Template template, Vector3 spawnPos)
    {
        float now = _time.FrameElapsed;
        if (!_chunkPools.TryGetValue(template, out var info))
        {
            info = new PoolInfo(new ChunkPool(template, _container), now);
            _chunkPools.Add(template, info);
        }
        info.ActiveCount++;
        info.LastUsed = now;
        SpawnCount++;
        var chunk = info.Pool.Get();
        var authored = template.GetComponent<LevelChunk>();
        chunk.Transform.SetPositionAndRotation(spawnPos, authored != null ? authored.Transform.LocalRotation : Quaternion.Identity);
        return chunk;
    }

    /// <summary>Gives the chunk back to its template's pool; a chunk without a pool (part of the level) is left as it is.</summary>
    public void DespawnChunk(LevelChunk levelChunk)
    {
        var template = levelChunk.TemplateReference;
        if (template == null || !_chunkPools.TryGetValue(template, out var info)) return;
        info.ActiveCount--;
        info.LastUsed = _time.FrameElapsed;
        info.Pool.Release(levelChunk);
    }

    /// <summary>Drops the pools with nothing out that were last used more than <see cref="CLEANUP_TIME"/> seconds ago.</summary>
    public void CleanupOldPool()
    {
        _cleanupBuffer.Clear();
        float now = _time.FrameElapsed;
        foreach (var (template, info) in _chunkPools)
            if (info.ActiveCount == 0 && now - info.LastUsed > CLEANUP_TIME) _cleanupBuffer.Add(template);
        for (int i = 0; i < _cleanupBuffer.Count; i++)
        {
            var template = _cleanupBuffer[i];
            var pool = _chunkPools[template].Pool;
            _createdByDropped += pool.Created;
            pool.Clear();
            _chunkPools.Remove(template);
        }
    }
}
