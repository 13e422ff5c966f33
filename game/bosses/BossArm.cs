using Torvane.Engine.Animation;
using Torvane.Engine.Physics;

/// <summary>One arm of the statue: its hand's animation, its pieces (loose once it breaks) and its aim point.</summary>
public sealed class BossArm
{
    /// <summary>Animation controller of the hand (the strike).</summary>
    public Animator? HandAnimator;
    public bool isAlive = true;
    /// <summary>The arm's colliders, off until the arm breaks.</summary>
    public List<Collider> Colliders = new();
    /// <summary>The shoulder's body, kinematic until the arm breaks.</summary>
    public Rigidbody? ShoulderRb;
    /// <summary>Where rockets aimed at this arm strike.</summary>
    public Transform? TargetTf;
    /// <summary>The hand animation's strike trigger, set when the boss is created.</summary>
    [NotSerialized] public string TriggerName = "";
}
