namespace Torvane.Engine.Animation;

/// <summary>
/// Plays clips on its object's tree, one at a time, in scaled time: the clip named by <see cref="Clip"/> starts when
/// the object starts if <see cref="PlayAutomatically"/>, others by name with <see cref="Play(string)"/>. Events are
/// handed to the <see cref="IAnimationEventReceiver"/>s on this object.
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private readonly ClipCursor _cursor = new();
    private bool _isPlaying;

    /// <summary>The default clip.</summary>
    public AnimationClip? Clip;
    /// <summary>Every clip this player can play, by name.</summary>
    public List<AnimationClip> Clips = new();
    /// <summary>Plays <see cref="Clip"/> when the object starts.</summary>
    public bool PlayAutomatically = true;

    /// <summary>Whether a clip is playing.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>The clip playing or last played.</summary>
    public AnimationClip? Current => _cursor.Clip;

    /// <summary>Seconds into the current clip.</summary>
    public float CurrentTime => _cursor.Time;

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/>, replacing one of that name.</summary>
    public void AddClip(AnimationClip clip, string name)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Clips.RemoveAll(c => c.Name == name);
        if (clip.Name != name) clip = new AnimationClip { Name = name, Length = clip.Length, Loop = clip.Loop, Tracks = clip.Tracks, Events = clip.Events };
        Clips.Add(clip);
    }

    /// <summary>The clip of that name, or null.</summary>
    public AnimationClip? GetClip(string name)
    {
        foreach (var c in Clips)
            if (c.Name == name) return c;
        return Clip != null && Clip.Name == name ? Clip : null;
    }

    /// <summary>Plays <see cref="Clip"/> from its start.</summary>
    public bool Play() => Start(Clip);

    /// <summary>Plays the clip of that name from its start; false when there is none.</summary>
    public bool Play(string name) => Start(GetClip(name));

    /// <summary>Stops the clip where it is.</summary>
    public void Stop() => _isPlaying = false;

    protected override void Start()
    {
        if (PlayAutomatically && !_isPlaying && _cursor.Clip == null) Play();
    }

    protected override void Update()
    {
        if (!_isPlaying) return;
        _cursor.Advance(Time.DeltaTime, GameObject);
        if (_cursor.IsFinished) _isPlaying = false;
    }

    private bool Start(AnimationClip? clip)
    {
        if (clip == null) return false;
        _isPlaying = true;
        _cursor.Start(clip, Transform, GameObject);
        return true;
    }
}
