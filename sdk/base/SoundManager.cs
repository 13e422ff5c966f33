namespace Quavex;

/// <summary>
/// The base library's audio player: two music channels for cross-fades and <see cref="seChannelCount"/> effect
/// channels, driven by one <see cref="ManualUpdate"/> a frame; clips are loaded asynchronously by name from the
/// resources under <see cref="assetRootPath"/> and kept in a most-recently-used cache of <see cref="clipCacheSize"/>.
/// Every level is in decibels (0 dB is full level, the linear volume is 10^(dB/20)); levels at or below
/// <see cref="silenceDb"/> are silent. The service layer starts and updates it and silences the game with it
/// around adverts; the game's own sounds play through its audio sources directly.
/// </summary>
public sealed partial class SoundManager : Component
{
    /// <summary>What <see cref="PlaySe"/> returns when nothing was played.</summary>
    public const int NoChannel = -2147483647;

    /// <summary>The started sound manager, if any.</summary>
    public static SoundManager? Instance { get; private set; }

    public int seChannelCount = 4;
    public float masterVolume;
    public float bgmVolume;
    public float seVolume;
    public string assetRootPath = string.Empty;
    public float silenceDb = -80f;
    public int clipCacheSize = 32;

    private Channel[] seChannels = [];
    private Channel[] bgmChannels = [];
    private int nextBgmChannelIndex;
    private ClipManager? clipManager;
    private bool bgmReserved;
    private float masterVolumeFadeStart;
    private float masterVolumeFadeDuration;
    private float masterVolumeFadeTarget;
    private float masterVolumeFadeTimer;
    private double clock;

    /// <summary>The resource that names the music of each kind of level.</summary>
    public const string MusicTableResource = "sounds/music/MusicTable";

    /// <summary>The music of each kind of level: its clip (under <see cref="assetRootPath"/>), level and fades.</summary>
    public sealed class MusicTable
    {
        public List<Piece> pieces = new();
        public float fadeOutDuration = 1f;
        public float fadeInDuration = 1f;
        public float overlapDuration = 0.5f;

        public sealed class Piece
        {
            public string kind = "";
            public string clip = "";
            public float volume;
        }
    }

    /// <summary>The music table; read from the content folder at start when not set.</summary>
    public MusicTable? musicTable;

    /// <summary>
    /// Cross-fades to the music of a kind of level ("level", "endless", "boss"); the piece already playing goes on.
    /// A kind the table does not name stops the music.
    /// </summary>
    public void PlayMusic(string kind)
    {
        var table = musicTable;
        if (table == null) return;
        foreach (var piece in table.pieces)
        {
            if (!string.Equals(piece.kind, kind, StringComparison.Ordinal)) continue;
            PlayBgm(piece.clip, piece.volume, true, table.fadeOutDuration, table.fadeInDuration, table.overlapDuration, ignoreSame: true);
            return;
        }
        StopBgm(table.fadeOutDuration);
    }

    /// <summary>Where clips come from; the scene's resources unless set before <see cref="ManualStart"/>.</summary>
    public IClipSource? ClipSource { get; set; }

    /// <summary>The manager's clock in seconds (the sum of the frame times it was given).</summary>
    public double Now => clock;

    public IReadOnlyList<Channel> SeChannels => seChannels;
    public IReadOnlyList<Channel> BgmChannels => bgmChannels;
    public ClipManager? Clips => clipManager;
    public bool IsStarted => clipManager != null;

    /// <summary>Creates the channels (each with its own audio source on a child object) and the clip cache.</summary>
    public void ManualStart()
    {
        if (clipManager != null) return;
        bgmChannels = [new Channel(this, "BgmChannel0"), new Channel(this, "BgmChannel1")];
        seChannels = new Channel[Math.Max(0, seChannelCount)];
        for (int i = 0; i < seChannels.Length; i++) seChannels[i] = new Channel(this, "SeChannel" + i);
        clipManager = new ClipManager(ClipSource ?? new ResourceClipSource(Scene), assetRootPath, clipCacheSize);
        musicTable ??= LoadMusicTable(Scene);
        Instance = this;
    }

    /// <summary>Advances loads, the master fade, every channel and a reserved music piece.</summary>
    public void ManualUpdate(float deltaTime)
    {
        if (clipManager == null) return;
        clock += deltaTime;
        clipManager.ManualUpdate(deltaTime);
        if (masterVolumeFadeDuration > 0)
        {
            masterVolumeFadeTimer += deltaTime;
            float t = Math.Clamp(masterVolumeFadeTimer / masterVolumeFadeDuration, 0f, 1f);
            masterVolume = masterVolumeFadeStart + (masterVolumeFadeTarget - masterVolumeFadeStart) * t;
        }
        for (int i = 0; i < seChannels.Length; i++) seChannels[i].ManualUpdate(deltaTime, masterVolume + seVolume, silenceDb);
        for (int i = 0; i < bgmChannels.Length; i++) bgmChannels[i].ManualUpdate(deltaTime, masterVolume + bgmVolume, silenceDb);
        if (bgmReserved && !bgmChannels[nextBgmChannelIndex].Busy)
        {
            bgmChannels[1 - nextBgmChannelIndex].EndPause();
            bgmReserved = false;
        }
    }

    // ---- master ----

    /// <summary>The master level in dB; setting it applies at once and cancels a fade.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = value;
            masterVolumeFadeDuration = 0;
        }
    }

    public float SilenceThresholdDb => silenceDb;

    /// <summary>Moves the master level linearly to the target over the duration.</summary>
    public void FadeMasterVolume(float targetVolume, float duration)
    {
        masterVolumeFadeStart = masterVolume;
        masterVolumeFadeTarget = targetVolume;
        masterVolumeFadeDuration = duration;
        masterVolumeFadeTimer = 0;
        if (duration <= 0) masterVolume = targetVolume;
    }

    // ---- music ----

    /// <summary>Either music channel plays.</summary>
    public bool BgmPlaying => bgmChannels.Length == 2 && (bgmChannels[0].Playing || bgmChannels[1].Playing);

    /// <summary>The current music channel plays and loops.</summary>
    public bool BgmLooping => CurrentBgm is { Playing: true, Looping: true };

    /// <summary>The current music's clip name, or none.</summary>
    public string? BgmName => CurrentBgm?.ClipName;

    private Channel? CurrentBgm => bgmChannels.Length == 2 ? bgmChannels[1 - nextBgmChannelIndex] : null;

    /// <summary>
    /// Plays a music piece on the other channel: the current one fades out over <paramref name="fadeOutDuration"/>,
    /// the new one starts <paramref name="fadeOutDuration"/> − <paramref name="overlapDuration"/> seconds later and
    /// fades in over <paramref name="fadeInDuration"/>. With <paramref name="ignoreSame"/> the piece already playing
    /// is left alone. Nothing happens when the level would be silent.
    /// </summary>
    public void PlayBgm(string name, float volume = 0f, bool loop = true, float fadeOutDuration = 1f, float fadeInDuration = 0f, float overlapDuration = 0f,
        bool ignoreSame = true)
    {
        if (masterVolume + bgmVolume + volume <= silenceDb) return;
        PlayBgmInternal(name, volume, loop, fadeOutDuration, fadeInDuration, overlapDuration, ignoreSame);
    }

    /// <summary>Queues a music piece to begin when the current one has ended (never, while it loops).</summary>
    public void ReserveBgm(string name, float volume = 0f, bool loop = true, float fadeInDuration = 0f, bool ignoreSame = true)
    {
        if (masterVolume + bgmVolume + volume <= silenceDb) return;
        PlayBgmInternal(name, volume, loop, 0f, fadeInDuration, float.NegativeInfinity, ignoreSame);
    }

    /// <summary>Fades the music out.</summary>
    public void StopBgm(float fadeDuration = 1f) => PlayBgmInternal(null, 0f, false, fadeDuration, 0f, 0f, false);

    private void PlayBgmInternal(string? clipName, float volume, bool loop, float fadeOutDuration, float fadeInDuration, float overlapDuration, bool ignoreSame)
    {
        if (clipManager == null) return;
        var current = bgmChannels[1 - nextBgmChannelIndex];
        if (ignoreSame && clipName != null && string.Equals(clipName, current.ClipName, StringComparison.Ordinal)) return;
        bool reserve = float.IsNegativeInfinity(overlapDuration);
        if (reserve)
        {
            bgmReserved = true;
            overlapDuration = 0;
            fadeOutDuration = 0;
        }
        else
        {
            bgmReserved = false;
            if (current.Busy) current.Stop(fadeOutDuration, silenceDb);
            else
            {
                fadeOutDuration = 0;
                if (overlapDuration > 0) overlapDuration = 0;
            }
        }
        if (!string.IsNullOrEmpty(clipName))
        {
            var clip = clipManager.Load(clipName, false);
            bgmChannels[nextBgmChannelIndex].RequestPlay(clip, volume, bgmVolume + masterVolume, loop, 1f, fadeOutDuration - overlapDuration, fadeInDuration,
                reserve, silenceDb, false);
        }
        nextBgmChannelIndex = 1 - nextBgmChannelIndex;
    }

    // ---- effects ----

    /// <summary>
    /// Plays an effect on a free channel, or on the one whose sound ends first (never one that loops); with
    /// <paramref name="stopSame"/> a channel playing the same clip is restarted. Returns the channel index, or
    /// <see cref="NoChannel"/> when nothing was played.
    /// </summary>
    public int PlaySe(string name, float volume = 0f, bool loop = false, bool stopSame = true, float pitch = 1f, float delay = 0f, bool useNativeAudio = false)
    {
        if (clipManager == null || masterVolume + seVolume + volume <= silenceDb) return NoChannel;
        int chosen = -1, firstIdle = -1, oldest = -1;
        double oldestEnd = double.MaxValue;
        for (int i = 0; i < seChannels.Length; i++)
        {
            var ch = seChannels[i];
            if (ch.Busy)
            {
                if (stopSame && string.Equals(ch.ClipName, name, StringComparison.Ordinal))
                {
                    ch.StopImmediately();
                    chosen = i;
                    break;
                }
                if (ch.EstimatedEndTime < oldestEnd)
                {
                    oldestEnd = ch.EstimatedEndTime;
                    oldest = i;
                }
            }
            else if (firstIdle < 0) firstIdle = i;
        }
        if (chosen < 0) chosen = firstIdle >= 0 ? firstIdle : oldest; // a loop's end time is the largest: never taken over
        if (chosen < 0) return NoChannel;
        var clip = clipManager.Load(name, useNativeAudio);
        seChannels[chosen].RequestPlay(clip, volume, seVolume + masterVolume, loop, pitch, delay, 0f, false, silenceDb, useNativeAudio);
        return chosen;
    }

    public void SetSePitch(int channelIndex, float pitch)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length) seChannels[channelIndex].SetPitch(pitch);
    }

    /// <summary>Sets a channel's faded level in dB.</summary>
    public void SetSeVolume(int channelIndex, float volume)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length) seChannels[channelIndex].SetVolume(volume);
    }

    public void StopSe(int channelIndex, float fadeDuration = 0f)
    {
        if (channelIndex >= 0 && channelIndex < seChannels.Length) seChannels[channelIndex].Stop(fadeDuration, silenceDb);
    }

    /// <summary>Fades out every effect channel playing the named clip.</summary>
    public void StopSe(string name, float fadeDuration = 0f)
    {
        foreach (var ch in seChannels)
            if (ch.Busy && string.Equals(ch.ClipName, name, StringComparison.Ordinal)) ch.Stop(fadeDuration, silenceDb);
    }

    public void StopAllLoopSe()
    {
        foreach (var ch in seChannels)
            if (ch.Looping) ch.StopImmediately();
    }

    /// <summary>Stops every effect channel at once.</summary>
    public void StopAllSe()
    {
        foreach (var ch in seChannels) ch.StopImmediately();
    }

    /// <summary>Stops the music (at once, or over 0.5 s) and every effect.</summary>
    public void StopAll(bool immediately)
    {
        PlayBgmInternal(null, 0f, false, immediately ? 0f : 0.5f, 0f, 0f, false);
        StopAllSe();
    }

    // ---- clips ----

    public void Preload(string name, bool useNativeAudio = false) => clipManager?.Load(name, useNativeAudio);

    public void Preload(IEnumerable<string> names, bool useNativeAudio = false)
    {
        foreach (var n in names) Preload(n, useNativeAudio);
    }

    public bool IsClipLoading(string name) => clipManager != null && clipManager.IsLoading(name);

    public bool IsAnyClipLoading(IEnumerable<string> names) => names.Any(IsClipLoading);

    public void UnloadUnused() => clipManager?.UnloadUnused();

    /// <summary>Re-applies the audio configuration, which restarts the audio output (looping channels resume where they were).</summary>
    public void ResetAudioDevice() => Scene.Audio.ResetDevice();

    private static MusicTable? LoadMusicTable(Scene scene) => ContentSettings.Load<MusicTable>(scene, MusicTableResource, null);

    public static float ToDecibel(float v) => v > 0 ? 20f * MathF.Log10(v) : float.MinValue;

    public static float FromDecibel(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Releases every channel and clip.</summary>
    public void Dispose()
    {
        foreach (var ch in bgmChannels) ch.Dispose();
        foreach (var ch in seChannels) ch.Dispose();
        bgmChannels = [];
        seChannels = [];
        clipManager?.Dispose();
        clipManager = null;
    }

    protected override void OnDestroy()
    {
        Dispose();
        if (Instance == this) Instance = null;
    }
}
