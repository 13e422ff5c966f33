/// <summary>
/// One piece of the hero's work. <see cref="Player"/> is the component that the level, level objects, bosses and
/// managers talk to; it hands the work to parts it owns: throwing and aiming the hooks (<see cref="HeroHooks"/>),
/// the rope's pull and the caps (<see cref="HeroSwing"/>), slow motion (<see cref="HeroSlowMotion"/>), the
/// reassembly of the body (<see cref="HeroRestore"/>) and how speed looks on screen (<see cref="HeroPresentation"/>).
/// </summary>
/// <remarks>
/// A part keeps its own state. Its authored values sit in a small record of its own (<c>tuning</c>), which the hero
/// template fills under the name Player gives it ("SwingTuning", "SlowMotionTuning", ...). It reaches the body, the
/// level, the pointer and the other parts through the hero. A new piece of work is one more part: a class deriving
/// from this one, created in Player's constructor, with Player's public operations forwarding to it.
/// </remarks>
public abstract class HeroPart
{
    protected HeroPart(Player hero) => Hero = hero;

    /// <summary>The hero this part works for.</summary>
    protected Player Hero { get; }

    protected BreakableBot? Body => Hero.BreakableBot;
    protected Scene Scene => Hero.Scene;
    protected GameTime Time => Hero.Scene.Time;
}
