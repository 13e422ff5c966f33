using Torvane.Engine.Audio;

namespace Quavex;

/// <summary>A load of one clip that finishes on a later frame.</summary>
public interface IClipLoad
{
    bool IsDone { get; }
    /// <summary>The loaded asset (of whatever type the resource is), or none when nothing was found.</summary>
    object? Asset { get; }
    /// <summary>Why the resource could not be read, when it was broken.</summary>
    Exception? Error { get; }
}

/// <summary>Starts asynchronous clip loads by resource path.</summary>
public interface IClipSource
{
    IClipLoad Begin(string path);
}

/// <summary>Clips from the scene's content folder ("sounds/music/level" finds "sounds/music/level.wav").</summary>
public sealed class ResourceClipSource(Scene scene) : IClipSource
{
    public IClipLoad Begin(string path) => scene.HasResources ? new Load(scene.Resources.LoadAsync<AudioClip>(path)) : Missing.Instance;

    private sealed class Load(ResourceRequest<AudioClip> request) : IClipLoad
    {
        public bool IsDone => !request.KeepWaiting;
        public object? Asset => request.Asset;
        public Exception? Error => request.Error;
    }

    private sealed class Missing : IClipLoad
    {
        public static readonly Missing Instance = new();
        public bool IsDone => true;
        public object? Asset => null;
        public Exception? Error => null;
    }
}

public sealed partial class SoundManager
{
    /// <summary>One loaded or loading clip, with the number of channels that hold it.</summary>
    public sealed class Clip
    {
        internal Clip(string name, IClipLoad request, bool useNativeAudio)
        {
            Name = name;
            LoadRequest = request;
            UseNativeAudio = useNativeAudio;
        }

        public string Name { get; }
        public IClipLoad? LoadRequest { get; internal set; }
        public bool UseNativeAudio { get; }
        public int ReferenceCount { get; private set; }
        public Exception? Exception { get; internal set; }
        public AudioClip? AudioClip { get; internal set; }
        internal LinkedListNode<Clip>? ListNode { get; set; }
        public bool Loading => AudioClip == null && Exception == null;
        public bool Referenced => ReferenceCount > 0;
        public float Length => AudioClip?.Length ?? 0f;

        internal void AddReference() => ReferenceCount++;
        internal void RemoveReference() => ReferenceCount = Math.Max(0, ReferenceCount - 1);
    }

    /// <summary>
    /// The clip cache: clips by name, ranked most recently requested first. Loads are polled once a frame; once more
    /// than <c>cacheSize</c> clips are known, the least recently requested ones that no channel holds are dropped.
    /// </summary>
    public sealed class ClipManager
    {
        private readonly IClipSource source;
        private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
        private readonly LinkedList<Clip> rankedClips = new();
        private readonly int cacheSize;
        private readonly string rootPath;

        public ClipManager(IClipSource source, string rootPath, int cacheSize)
        {
            this.source = source;
            this.cacheSize = cacheSize;
            this.rootPath = string.IsNullOrEmpty(rootPath) ? "" : rootPath + "/";
        }

        public int Count => clips.Count;

        /// <summary>The known clip names, most recently requested first.</summary>
        public IEnumerable<string> Ranked => rankedClips.Select(c => c.Name);

        public Clip? Find(string name) => clips.GetValueOrDefault(name);

        /// <summary>The clip of a name, moved to the front; a new name starts loading.</summary>
        public Clip Load(string name, bool useNativeAudio)
        {
            if (clips.TryGetValue(name, out var clip))
            {
                rankedClips.Remove(clip.ListNode!);
                rankedClips.AddFirst(clip.ListNode!);
                return clip;
            }
            clip = new Clip(name, source.Begin(rootPath + name), useNativeAudio);
            clips.Add(name, clip);
            clip.ListNode = rankedClips.AddFirst(clip);
            return clip;
        }

        /// <summary>Finishes loads that are done, then drops unreferenced clips from the back while too many are known.</summary>
        public void ManualUpdate(float deltaTime)
        {
            for (var node = rankedClips.First; node != null; node = node.Next)
            {
                var clip = node.Value;
                if (!clip.Loading || clip.LoadRequest is not { IsDone: true } request) continue;
                Exception? error = request.Error;
                if (error == null)
                {
                    var asset = request.Asset;
                    if (asset is AudioClip audio) clip.AudioClip = audio;
                    else if (asset == null) error = new InvalidOperationException("can't load asset name=" + clip.Name);
                    else error = new InvalidOperationException("the asset is not AudioClip type=" + asset.GetType().Name);
                }
                if (error != null)
                {
                    clip.Exception = error;
                    Log.Exception(error);
                }
                clip.LoadRequest = null;
            }
            var n = rankedClips.Last;
            while (n != null && clips.Count > cacheSize)
            {
                var prev = n.Previous;
                if (!n.Value.Referenced && !n.Value.Loading) Unload(n.Value);
                n = prev;
            }
        }

        public void UnloadUnused()
        {
            foreach (var clip in clips.Values.ToArray())
                if (!clip.Referenced && !clip.Loading) Unload(clip);
        }

        /// <summary>Drops one reference; unloads the clip when none is left and it is not loading.</summary>
        public void TryUnload(string name)
        {
            if (!clips.TryGetValue(name, out var clip)) return;
            clip.RemoveReference();
            if (!clip.Referenced && !clip.Loading) Unload(clip);
        }

        public bool IsLoading(string name) => clips.TryGetValue(name, out var c) && c.Loading;

        public float GetClipLength(string name) => clips.TryGetValue(name, out var c) ? c.Length : 0f;

        public void Dispose()
        {
            foreach (var clip in clips.Values) clip.AudioClip = null;
            clips.Clear();
            rankedClips.Clear();
        }

        // The asset itself is released by the content cache once nothing refers to it.
        private void Unload(Clip clip)
        {
            clips.Remove(clip.Name);
            if (clip.ListNode != null) rankedClips.Remove(clip.ListNode);
            clip.AudioClip = null;
        }
    }
}
