/*
 * Checks what Scene.Instantiate copies, what it shares and when the copy's components are told
 * about it. References to objects inside the cloned tree must lead to their copies, while those to
 * outside objects and assets stay as they are. The hook for newly set data runs even on inactive
 * objects, whereas Awake waits until the object is active. Later tests make a property setter
 * refuse its value, once in a clone and once in a template load, and check the error and, for the
 * clone, that the scene is left as it was.
 */
namespace Torvane.Tests.Engine.Content;

public class CloneTests
{
    /// <summary>
    /// The probe refers to a descendant, an outside object, a component that points back at it, a
    /// list mixing both kinds, and one record held in two places. The back reference makes a cycle,
    /// so copying cannot simply follow references as it meets them.
    /// </summary>
    [Fact]
    public void ACloneRemapsReferencesInsideTheTreeAndSharesTheRest()
    {
        using var scene = new Scene();
        var outside = scene.CreateObject("Outside");
        var paint = new ProbeTint();
        var root = scene.CreateObject("Effect");
        root.Tag = "Marker";
        root.Layer = GameLayers.NoHook;
        var child = scene.CreateObject("Spark", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var grandchild = scene.CreateObject("Tip", child.Transform, active: false);
        var p = root.AddComponent<ProbeComponent>();
        var other = child.AddComponent<ProbeOther>();
        other.id = 4;
        other.back = p;
        p.power = 3;
        p.target = grandchild;
        p.anchor = outside.Transform;
        p.other = other;
        p.points.AddRange(new[] { child.Transform, outside.Transform });
        p.settings = new ProbeSettings { speed = 6, anchor = child.Transform };
        // The same record as in settings, not an equal one: the copy must keep the two places
        // pointing at one object.
        p.steps.Add(p.settings);
        p.paint = paint;
        p.Enabled = false;

        // The position applies to the root only; the child keeps its local (0, 2, 0) and so ends
        // up at (5, 2, 0).
        var copy = scene.Instantiate(root, new Vector3(5, 0, 0), Quaternion.Identity);

        var cp = copy.GetComponent<ProbeComponent>()!;
        var cChild = copy.Transform.Find("Spark")!;
        var cTip = copy.Transform.Find("Spark/Tip")!;
        Assert.NotSame(p, cp);
        Assert.Equal(("Effect", "Marker", GameLayers.NoHook, false), (copy.Name, copy.Tag, copy.Layer, cp.Enabled));
        Assert.Equal(new Vector3(5, 2, 0), cChild.Position);
        Assert.False(cTip.GameObject.ActiveSelf);
        Assert.Same(cTip.GameObject, cp.target);
        Assert.Same(outside.Transform, cp.anchor);
        Assert.Same(cChild.GameObject.GetComponent<ProbeOther>(), cp.other);
        Assert.Same(cp, cp.other!.back);
        Assert.Equal(4, cp.other.id);
        Assert.Equal(new[] { cChild, outside.Transform }, cp.points);
        Assert.NotSame(p.points, cp.points);
        // Records are copied once per clone (shared within it), assets are shared.
        Assert.NotSame(p.settings, cp.settings);
        Assert.Same(cp.settings, Assert.Single(cp.steps));
        Assert.Same(cChild, cp.settings.anchor);
        Assert.Equal(6f, cp.settings.speed);
        Assert.Same(paint, cp.paint);
        // The original is untouched; the clone woke once, with its values bound.
        Assert.Same(grandchild, p.target);
        // The copy wakes even though its component is disabled: only an inactive object holds
        // Awake back.
        Assert.Equal((1, 3f), (cp.awakeCount, cp.powerAtAwake));
        Assert.Same(cTip.GameObject, cp.targetAtAwake);
    }

    /// <summary>
    /// Given a component, Instantiate copies the object it sits on and returns the matching
    /// component. The copy joins the scene of the parent, here a different one from the original's.
    /// </summary>
    [Fact]
    public void CloningAComponentReturnsItsCopyAndAnInactiveOriginalGivesAnInactiveCopy()
    {
        using var source = new Scene();
        var marker = source.CreateObject("Marker", active: false);
        var probe = marker.AddComponent<ProbeComponent>();
        probe.label = "m";
        using var target = new Scene();
        var parent = target.CreateObject("Markers");

        var copy = target.Instantiate(probe, parent.Transform);

        Assert.Equal("m", copy.label);
        Assert.Same(target, copy.Scene);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.False(copy.GameObject.ActiveSelf);
        Assert.Equal(0, copy.awakeCount);
        copy.GameObject.SetActive(true);
        Assert.Equal(1, copy.awakeCount);
    }

    [Fact]
    public void EveryComponentOfANewInstanceHearsOnceThatItsDataIsSetEvenAsleepOnAnInactiveObject()
    {
        using var scene = new Scene();
        var root = scene.CreateObject("Root");
        var sleeper = scene.CreateObject("Sleeper", root.Transform, active: false);
        var p = sleeper.AddComponent<ProbeComponent>();
        p.power = 8;
        // Late comes after Sleeper among the root's children, so reading the id 6 in the hook
        // works only if the hook waits until the entire tree has its values.
        p.other = scene.CreateObject("Late", root.Transform).AddComponent<ProbeOther>();
        p.other.id = 6; // on an object copied after this one
        Assert.Equal(0, p.instantiatedCount); // made in code: no template data to act on

        var copy = scene.Instantiate(root).Transform.Find("Sleeper")!.GameObject.GetComponent<ProbeComponent>()!;

        Assert.Equal((1, 8f, 6), (copy.instantiatedCount, copy.powerAtInstantiated, copy.otherIdAtInstantiated));
        Assert.Equal(0, copy.awakeCount);
        // Activation brings the delayed Awake but must not call the data hook a second time.
        copy.GameObject.SetActive(true);
        Assert.Equal((1, 1), (copy.instantiatedCount, copy.awakeCount));
        Assert.Equal(0, p.instantiatedCount);
    }
}

/// <summary>
/// Raw writes the field behind Value without the check, so a test can put an original into a state
/// that its own setter refuses. Raw is marked NotSerialized, so a copy has to go through Value:
/// reading gives -1, and setting -1 throws.
/// </summary>
public class RefusingComponent : Component
{
    private int _value;

    public int Value
    {
        get => _value;
        set => _value = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "must not be negative");
    }

    [NotSerialized] public int Raw { get => _value; set => _value = value; }
}

public class CloneFailureTests
{
    [Fact]
    public void ACloneThatCannotBeFinishedLeavesNothingBehind()
    {
        using var scene = new Scene();
        var original = scene.CreateObject("Bad");
        scene.CreateObject("Child", original.Transform);
        original.AddComponent<RefusingComponent>().Raw = -1;

        var e = Assert.Throws<InvalidOperationException>(() => scene.Instantiate(original));

        Assert.Contains("RefusingComponent.Value", e.Message, StringComparison.Ordinal);
        // Only the original is counted, since Child has a parent and is no root. A half-built copy
        // left in the scene would make this 2.
        Assert.Equal(1, scene.RootCount);
    }

    [Fact]
    public void ASetterThatRefusesATemplateValueIsAContentError()
    {
        using var content = new ContentFolder();
        content.Write("Bad.template.json", """{ "components": [ { "type": "RefusingComponent", "Value": -3 } ] }""");
        var e = Assert.Throws<ContentException>(() => content.Resources.Load<Template>("Bad"));
        // The text after "refused:" is the setter's own exception message; .NET adds the
        // "(Parameter 'value')" part to it.
        Assert.Equal("Bad.template.json: object \"Bad\", component RefusingComponent, field \"Value\": the value was refused: must not be negative (Parameter 'value')", e.Message);
    }
}

public class SharedByCopiesTests
{
    /// <summary>
    /// Two lists of the same type that differ only in the attribute, so a difference in how they
    /// are copied must come from SharedByCopies. Awake notes whether the original was already
    /// known, which shows the order of the two calls.
    /// </summary>
    private sealed class ProbeShared : Component, IInstantiatedFrom
    {
        [SharedByCopies] public List<ProbeSettings> table = new();
        public List<ProbeSettings> own = new();
        [NotSerialized] public Component? original;
        [NotSerialized] public bool awakeKnewOriginal;

        void IInstantiatedFrom.OnInstantiatedFrom(Component from) => original = from;

        protected override void Awake() => awakeKnewOriginal = original != null;
    }

    [Fact]
    public void A_shared_member_is_handed_to_copies_as_it_is_and_a_copy_learns_its_original_before_it_wakes()
    {
        using var scene = new Scene();
        var root = scene.CreateObject("Root");
        var p = root.AddComponent<ProbeShared>();
        p.table.Add(new ProbeSettings { speed = 2 });
        p.own.Add(new ProbeSettings { speed = 3 });

        var copy = scene.Instantiate(root).GetComponent<ProbeShared>()!;

        // Both components now hold one list, so a change made through either is seen by the other;
        // own is copied down to its records.
        Assert.Same(p.table, copy.table);
        Assert.NotSame(p.own, copy.own);
        Assert.NotSame(p.own[0], copy.own[0]);
        Assert.Same(p, copy.original);
        Assert.True(copy.awakeKnewOriginal);
        Assert.Null(p.original);
    }
}
