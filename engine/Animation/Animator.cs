namespace Torvane.Engine.Animation;

/// <summary>One state of an animation controller: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    /// <summary>The clip played in this state; none holds the pose.</summary>
    public AnimationClip? Clip;
    public float Speed = 1f;
}

/// <summary>
/// A way from one state to another. It is taken when every condition holds: the trigger is set (and is used up),
/// the bool has the wanted value, and with <see cref="HasExitTime"/> the state's clip has played to its end.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The state it leaves; "" (or "Any") from any state but the target.</summary>
    public string From = "";
    public string To = "";
    /// <summary>Trigger that must be set; "" for none.</summary>
    public string Trigger = "";
    /// <summary>Bool parameter that must equal <see cref="BoolValue"/>; "" for none.</summary>
    public string BoolName = "";
    public bool BoolValue = true;
    /// <summary>Wait for the state's clip to end.</summary>
    public bool HasExitTime;
}

/// <summary>The states and transitions of a controller, written in content.</summary>
public sealed class AnimatorController
{
    /// <summary>The state the controller starts in; "" is the first state.</summary>
    public string DefaultState = "";
    public List<AnimatorState> States = new();
    public List<AnimatorTransition> Transitions = new();
}

/// <summary>
/// An animation controller: named states that play clips, triggers and bools set by game code, and transitions
/// between states that read them. The first transition (in list order) whose conditions hold is taken once per
/// frame; a trigger stays set until a transition uses it or <see cref="ResetTrigger"/> clears it. Clip events go to
/// the <see cref="IAnimationEventReceiver"/>s on this object. Advances in scaled time while enabled.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly ClipCursor _cursor = new();
    private readonly HashSet<string> _triggers = new();
    private readonly Dictionary<string, bool> _bools = new();
    private AnimatorState? _state;

    /// <summary>The states and transitions.</summary>
    public AnimatorController Controller = new();

    /// <summary>The current state's name ("" before the first frame).</summary>
    public string CurrentState => _state?.Name ?? "";

    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => _cursor.Time;

    /// <summary>Sets a trigger; it stays set until a transition uses it.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    /// <summary>Clears a trigger that no transition used.</summary>
    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Sets a bool parameter.</summary>
    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>A bool parameter (false until set).</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Enters the state of that name at once; false when there is none.</summary>
    public bool Play(string state)
    {
        var s = FindState(state);
        if (s == null) return false;
        Enter(s);
        return true;
    }

    /// <summary>Advances the controller by <paramref name="dt"/> seconds: transitions first, then the clip.</summary>
    public void Advance(float dt)
    {
        if (_state == null)
        {
            var first = Controller.DefaultState.Length > 0 ? FindState(Controller.DefaultState) : Controller.States.Count > 0 ? Controller.States[0] : null;
            if (first == null) return;
            Enter(first);
        }
        var next = TakeTransition();
        if (next != null) Enter(next);
        _cursor.Advance(dt * (_state?.Speed ?? 1f), GameObject);
    }

    protected override void Update() => Advance(Time.DeltaTime);

    private AnimatorState? TakeTransition()
    {
        foreach (var t in Controller.Transitions)
        {
            bool any = t.From.Length == 0 || t.From == "Any";
            if (any ? t.To == _state!.Name : t.From != _state!.Name) continue;
            if (t.Trigger.Length > 0 && !_triggers.Contains(t.Trigger)) continue;
            if (t.BoolName.Length > 0 && GetBool(t.BoolName) != t.BoolValue) continue;
            if (t.HasExitTime && !_cursor.IsFinished) continue;
            var target = FindState(t.To);
            if (target == null) continue;
            if (t.Trigger.Length > 0) _triggers.Remove(t.Trigger);
            return target;
        }
        return null;
    }

    private void Enter(AnimatorState state)
    {
        _state = state;
        _cursor.Start(state.Clip, Transform, GameObject);
    }

    private AnimatorState? FindState(string name)
    {
        foreach (var s in Controller.States)
            if (s.Name == name) return s;
        return null;
    }
}
