using System.Numerics;

namespace Torvane.Engine.Animation;

/// <summary>The transform property a track drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position.</summary>
    Position = 0,
    /// <summary>Local rotation, as Euler angles in degrees.</summary>
    Rotation = 1,
    /// <summary>Local scale.</summary>
    Scale = 2,
}

/// <summary>One key of a track: a value at a time, seconds from the clip's start.</summary>
public sealed class AnimationKey
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time;
    /// <summary>The property's value at that time.</summary>
    public Vector3 Value;
}

/// <summary>A named moment of a clip; the players hand its name to the event handlers on their object.</summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the clip's start.</summary>
    public float Time;
    /// <summary>The name handed to <see cref="IAnimationEventReceiver.OnAnimationEvent"/>.</summary>
    public string Function = "";
}

/// <summary>One property of one object below the animated root, keyed over time and interpolated linearly.</summary>
public sealed class AnimationTrack
{
    /// <summary>Path of the object below the animated root ("" is the root itself).</summary>
    public string Path = "";
    /// <summary>What the keys set.</summary>
    public AnimatedProperty Property;
    /// <summary>The keys, in time order.</summary>
    public List<AnimationKey> Keys = new();

    /// <summary>The track's value at <paramref name="time"/>: held before the first key and after the last.</summary>
    public Vector3 Evaluate(float time)
    {
        if (Keys.Count == 0) return Vector3.Zero;
        if (time <= Keys[0].Time) return Keys[0].Value;
        for (int i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time > b.Time) continue;
            var a = Keys[i - 1];
            float span = b.Time - a.Time;
            return span > 0f ? Vector3.Lerp(a.Value, b.Value, (time - a.Time) / span) : b.Value;
        }
        return Keys[^1].Value;
    }
}

/// <summary>
/// A keyed animation of transforms below a root, with named events. Clips are plain records, written in content
/// (inline in a template or as a file of their own) and shared by every player that uses them.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>The clip's name, by which players and controllers pick it.</summary>
    public string Name = "";
    /// <summary>Length in seconds; 0 takes the last key's or event's time.</summary>
    public float Length;
    /// <summary>Whether the clip starts again at its end.</summary>
    public bool Loop;
    /// <summary>The animated properties.</summary>
    public List<AnimationTrack> Tracks = new();
    /// <summary>The clip's events, in time order.</summary>
    public List<AnimationEvent> Events = new();

    /// <summary>The clip's length in seconds.</summary>
    public float Duration
    {
        get
        {
            if (Length > 0f) return Length;
            float end = 0f;
            foreach (var t in Tracks)
                if (t.Keys.Count > 0) end = MathF.Max(end, t.Keys[^1].Time);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end;
        }
    }
}

/// <summary>Receives the events of the clips played on its object.</summary>
public interface IAnimationEventReceiver
{
    /// <summary>An event of a playing clip was passed.</summary>
    void OnAnimationEvent(string functionName);
}

/// <summary>
/// Plays one clip at a time on a root: binds the tracks' paths once per clip, sets the properties and raises the
/// events passed in each advance. Shared by <see cref="AnimationPlayer"/> and <see cref="Animator"/>.
/// </summary>
internal sealed class ClipCursor
{
    private readonly List<Transform?> _bound = new();
    private readonly List<IAnimationEventReceiver> _handlers = new();
    private AnimationClip? _clip;

    public AnimationClip? Clip => _clip;
    public float Time { get; private set; }
    public bool IsFinished { get; private set; }

    /// <summary>Starts <paramref name="clip"/> from its beginning, raising its events at time 0.</summary>
    public void Start(AnimationClip? clip, Transform root, GameObject owner)
    {
        _clip = clip;
        Time = 0f;
        IsFinished = clip == null;
        _bound.Clear();
        if (clip == null) return;
        foreach (var track in clip.Tracks)
        {
            var t = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (t == null) Log.Warning($"animation \"{clip.Name}\": no object \"{track.Path}\" below \"{root.GameObject.Name}\"");
            _bound.Add(t);
        }
        Apply();
        RaiseEvents(clip, -1f, 0f, owner);
    }

    /// <summary>Advances by <paramref name="dt"/>, raising the events passed; at the end a looping clip wraps.</summary>
    public void Advance(float dt, GameObject owner)
    {
        var clip = _clip;
        if (clip == null || IsFinished || dt <= 0f) return;
        float length = clip.Duration;
        float from = Time;
        float to = from + dt;
        if (clip.Loop && length > 0f)
        {
            while (to >= length)
            {
                RaiseEvents(clip, from, length, owner);
                to -= length;
                from = 0f;
                RaiseEvents(clip, -1f, 0f, owner);
            }
        }
        else if (to >= length)
        {
            to = length;
            IsFinished = true;
        }
        Time = to;
        Apply();
        RaiseEvents(clip, from, to, owner);
    }

    private void Apply()
    {
        var clip = _clip;
        if (clip == null) return;
        for (int i = 0; i < clip.Tracks.Count && i < _bound.Count; i++)
        {
            var t = _bound[i];
            if (t == null || t.GameObject.IsDestroyed) continue;
            var track = clip.Tracks[i];
            var v = track.Evaluate(Time);
            switch (track.Property)
            {
                case AnimatedProperty.Position: t.LocalPosition = v; break;
                case AnimatedProperty.Rotation: t.LocalRotation = Quat.Euler(v); break;
                case AnimatedProperty.Scale: t.LocalScale = v; break;
            }
        }
    }

    // Events in (from, to]: each is raised once as the time passes it.
    private void RaiseEvents(AnimationClip clip, float from, float to, GameObject owner)
    {
        for (int i = 0; i < clip.Events.Count; i++)
        {
            var e = clip.Events[i];
            if (e.Time <= from || e.Time > to) continue;
            _handlers.Clear();
            owner.GetComponents(_handlers);
            foreach (var h in _handlers) h.OnAnimationEvent(e.Function);
        }
    }
}
