using System.Numerics;

namespace Torvane.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks placed at given times. It is itself a tween: it has a delay, loops (restart or
/// yoyo), scaled or unscaled time, and an optional ease that reshapes the whole timeline (linear by default).
/// </summary>
/// <remarks>Elements must be added before the sequence starts playing (on the frame it was created).</remarks>
public sealed class Sequence : Tween
{
    private readonly List<Element> _elements = new();
    private float _lastAppendStart;

    // Timeline position last shown; below zero before the first update (and after a restart rewind), so that
    // callbacks placed at time 0 fire when the timeline begins.
    private float _last = -1f;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int ElementCount => _elements.Count;

    /// <summary>Adds a tween after everything on the timeline so far.</summary>
    public Sequence Append(Tween tween)
    {
        float at = Duration;
        if (Add(tween, at)) _lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a tween starting together with the last appended, joined or inserted one.</summary>
    public Sequence Join(Tween tween)
    {
        Add(tween, _lastAppendStart);
        return this;
    }

    /// <summary>Adds a tween starting at a time on the timeline (seconds from its beginning).</summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        float at = Math.Max(0f, atTime);
        if (Add(tween, at)) _lastAppendStart = at;
        return this;
    }

    /// <summary>Adds a callback at the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a callback at a time on the timeline; it fires each time playback passes that time going forwards.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanEdit()) return this;
        float at = Math.Max(0f, atTime);
        InsertSorted(new Element(at, null, callback));
        if (at > Duration) Duration = at;
        return this;
    }

    /// <summary>Adds empty time at the end of the timeline.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit() && seconds > 0f) Duration += seconds;
        return this;
    }

    private bool Add(Tween tween, float at)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanEdit()) return false;
        if (tween == this || tween.Parent != null || tween.HasStarted || !tween.IsActive)
        {
            Log.Warning("Sequence: a tween can join one sequence only, before it has started");
            return false;
        }
        if (tween.Loops < 0)
        {
            Log.Warning("Sequence: an endlessly looping tween plays a single cycle inside a sequence");
            tween.Loops = 1;
        }
        TweenRunner.Detach(tween);
        tween.Parent = this;
        InsertSorted(new Element(at, tween, null));
        float end = at + tween.FullDuration;
        if (end > Duration) Duration = end;
        return true;
    }

    private bool CanEdit()
    {
        if (!HasStarted) return true;
        Log.Warning("Sequence: elements cannot be added once the sequence has started");
        return false;
    }

    private void InsertSorted(Element e)
    {
        int i = _elements.Count;
        while (i > 0 && _elements[i - 1].At > e.At) i--;
        _elements.Insert(i, e);
    }

    protected override void Startup()
    {
    }

    protected override void OnRestart() => _last = -1f;

    protected override bool Apply(int loopIndex, int previousLoopIndex, float loopTime)
    {
        if (loopIndex != previousLoopIndex)
        {
            // Finish the cycle that was playing before starting the new one.
            bool wasBackwards = IsBackwards(previousLoopIndex);
            MoveTo(Shape(wasBackwards ? 0f : Duration));
            if (LoopType == LoopType.Restart)
            {
                MoveTo(0f);
                _last = -1f;
            }
        }
        float local = IsBackwards(loopIndex) ? Duration - loopTime : loopTime;
        MoveTo(Shape(local));
        return IsActive;
    }

    // Applies the sequence's ease to a timeline position.
    private float Shape(float position)
    {
        if (Ease == Ease.Linear && EaseCurve == null) return position;
        if (Duration <= 0f) return position;
        return EaseAt(position / Duration) * Duration;
    }

    private void MoveTo(float to)
    {
        float from = _last;
        if (to >= from)
        {
            // Callbacks fire in time order, each seeing the tweens as they are at its time.
            for (int i = 0; i < _elements.Count && IsActive; i++)
            {
                var e = _elements[i];
                if (e.Callback == null) continue;
                bool crossed = e.At <= to && (e.At > from || (from < 0f && e.At == 0f));
                if (!crossed) continue;
                AdvanceChildren(e.At);
                if (IsActive) Invoke(e.Callback);
            }
            if (IsActive) AdvanceChildren(to);
        }
        else
        {
            // Rewinding: later elements first, so that the earliest tween's start values are shown last.
            for (int i = _elements.Count - 1; i >= 0 && IsActive; i--)
            {
                var child = _elements[i].Tween;
                if (child == null || !child.IsActive || !child.HasStarted) continue;
                float local = Math.Clamp(to - _elements[i].At, 0f, child.FullDuration);
                child.GotoTime(local, forceComplete: false);
            }
        }
        _last = to;
    }

    private void AdvanceChildren(float to)
    {
        for (int i = 0; i < _elements.Count && IsActive; i++)
        {
            var e = _elements[i];
            var child = e.Tween;
            if (child == null || !child.IsActive) continue;
            float local = to - e.At;
            if (local < 0f) continue; // not reached yet: its start value is read when it is
            float full = child.FullDuration;
            if (child.IsComplete && local >= full) continue;
            child.GotoTime(MathF.Min(local, full), forceComplete: false);
        }
    }

    protected override void OnKilled()
    {
        // The sequence's tweens die with it.
        for (int i = 0; i < _elements.Count; i++) _elements[i].Tween?.Kill();
    }

    private readonly record struct Element(float At, Tween? Tween, Action? Callback);
}
