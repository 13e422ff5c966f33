using System.Globalization;
using Torvane.Engine.Physics;

namespace Torvane.Host.Play;

/// <summary>Records the breaks of one segment's joint (and, with a writer, prints them as they happen).</summary>
public sealed class JointBreakProbe : Component, IJointBreakHandler
{
    public readonly List<float> Breaks = new();
    public TextWriter? Writer;

    public void OnJointBreak(float breakForce)
    {
        Breaks.Add(breakForce);
        var rb = GameObject.GetComponent<Rigidbody>();
        Writer?.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"joint break: {GameObject.Name} force={breakForce:0} speed={(rb != null ? rb.Velocity.Length() : 0f):0.0} t={Time.Elapsed:0.00}"));
    }

    /// <summary>Adds a probe to the object of every segment of the body.</summary>
    public static List<JointBreakProbe> AttachTo(BreakableBot bot, TextWriter? writer = null)
    {
        var probes = new List<JointBreakProbe>();
        bot.ForAllBodyParts(p =>
        {
            if (p.Obj == null) return;
            var probe = p.Obj.AddComponent<JointBreakProbe>();
            probe.Writer = writer;
            probes.Add(probe);
        });
        return probes;
    }
}
