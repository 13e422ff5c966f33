using Torvane.Engine.Physics;
using Torvane.Tests.Game.Hero;

namespace Torvane.Tests.Game.Objects;

/// <summary>The newer zip-line kind: a chain of points whose spans catch hook points, driven frame by frame.</summary>
public class ZipLineRootTests
{
    private sealed class Chain : IDisposable
    {
        public readonly HeroFixture F = new();
        public readonly ZipLineRoot Root;
        public readonly List<ZipLinePoint> Points = new();
        public readonly GameLoop Loop;

        public Chain(float closeDistance, params Vector3[] at)
        {
            Root = AddLine(F.Scene, closeDistance, at, Points);
            Loop = new GameLoop(F.Scene);
            Loop.Tick(HeroFixture.Frame);
        }

        /// <summary>A root over linked points at the given places, its points added to <paramref name="points"/>.</summary>
        public static ZipLineRoot AddLine(Scene scene, float closeDistance, Vector3[] at, List<ZipLinePoint> points)
        {
            var obj = scene.CreateObject("ZipLineRoot");
            var root = obj.AddComponent<ZipLineRoot>();
            root.playerCloseDistance = closeDistance;
            int first = points.Count;
            foreach (var p in at)
            {
                var point = scene.CreateObject("Point", obj.Transform);
                point.Transform.Position = p;
                scene.CreateObject("Trigger", point.Transform).AddComponent<ZipLineActiveTrigger>();
                var zp = point.AddComponent<ZipLinePoint>();
                zp.speed = 6f;
                points.Add(zp);
            }
            for (int i = first; i + 1 < points.Count; i++) points[i].nextPoint = points[i + 1];
            return root;
        }

        public void Dispose() => F.Dispose();

        /// <summary>A hook point (tagged, with a small trigger) at a position.</summary>
        public GameObject HookPoint(Vector3 at)
        {
            var point = F.Scene.CreateObject("HookPoint");
            point.Tag = "HookPoint";
            point.Transform.Position = at;
            var sphere = point.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.3f;
            F.Scene.CreateObject("Indicator", point.Transform);
            return point;
        }

        public void Frame()
        {
            F.Scene.Physics.Simulate(HeroFixture.Frame);
            Loop.Tick(HeroFixture.Frame);
        }
    }

    [Fact]
    public void Each_span_trigger_sits_halfway_looking_at_the_next_point_and_covers_the_span()
    {
        using var c = new Chain(5f, new(0, 20, 0), new(0, 20, 40), new(30, 20, 40));
        Assert.True(c.F.Player.isNewZipline);
        var trigger = c.Points[0].activeTrigger!;
        Assert.Equal(new Vector3(0, 20, 20), trigger.Transform.Position);
        Assert.Equal(1f, Vector3.Dot(trigger.Transform.Forward, Vector3.UnitZ), 4);
        var capsule = trigger.GetComponent<CapsuleCollider>()!;
        Assert.Equal(40f, capsule.Height, 3);
        Assert.Equal(2.5f, capsule.Radius);
        Assert.True(capsule.IsTrigger);
        Assert.Null(c.Points[2].activeTrigger);
    }

    [Fact]
    public void Letting_go_ends_the_ride_on_the_line_that_carried_the_hook_point()
    {
        // Two lines in one scene: the first made stays far off; the second catches the hook point.
        using var c = new Chain(8f, new(0, 40, 300), new(0, 40, 320));
        var points = new List<ZipLinePoint>();
        var second = Chain.AddLine(c.F.Scene, 8f, [new(0, 40, 0), new(0, 40, 20)], points);
        c.Frame(); // the second line's start
        c.HookPoint(new Vector3(0.2f, 40.2f, 10f));
        for (int i = 0; i < 3; i++) c.Frame();
        Assert.True(points[0].isRiding);
        Assert.True(second.isRidingAny);
        Assert.NotNull(c.F.Player.HookOnZipline);

        Assert.True(c.F.Player.ReleaseZipline());
        Assert.False(second.isRidingAny);
        Assert.False(points[0].isRiding);
        Assert.False(c.Root.isRidingAny);
    }

    [Fact]
    public void A_caught_point_waits_for_the_hero_to_come_close_then_travels_carrying_its_overshoot()
    {
        // The hero's pelvis hangs at (0, 10, 0); the chain runs 30 units above it.
        using var c = new Chain(8f, new(0, 40, 0), new(0, 40, 1), new(0, 40, 20));
        var hook = c.HookPoint(new Vector3(0.5f, 41f, 0.5f));
        c.Frame();
        c.Frame();
        var first = c.Points[0];
        Assert.True(first.isRiding);
        Assert.Equal(new Vector3(0, 40, 0.5f), hook.Transform.Position);   // put on the cable
        var attract = hook.Transform.Find(ZipLinePoint.AttractPointName)!;
        Assert.Equal(new Vector3(0, 35, -4.5f), attract.Position);          // the hook offset below and behind
        Assert.Same(attract, c.F.Player.HookOnZipline);
        Assert.True(c.Root.isRidingAny);
        Assert.False(first.activeTrigger!.GameObject.ActiveSelf);

        for (int i = 0; i < 30; i++) c.Frame();
        Assert.Equal(new Vector3(0, 40, 0.5f), hook.Transform.Position);   // the hero is 30 units away: it waits
        Assert.False(first.isMoveActive);

        c.F.Body.Root.Transform.Position = new Vector3(0, 25, 0);           // pelvis now 5 units below the point
        c.Frame();
        Assert.True(first.isMoveActive);
        // 6 units/s, 0.1 a frame: past the second point the rest of the step carries on along the next span.
        for (int i = 0; i < 6; i++) c.Frame();
        Assert.True(c.Points[1].isRiding && c.Points[1].isMoveActive);
        Assert.False(first.isRiding);
        Assert.Equal(1.1f, hook.Transform.Position.Z, 3);
        for (int i = 0; i < 400; i++) c.Frame();
        Assert.InRange(hook.Transform.Position.Z, 19.9f, 20f);              // rests within a step of the end
    }

    [Fact]
    public void A_second_hook_during_a_ride_is_not_caught_and_the_end_readies_every_span_again()
    {
        using var c = new Chain(100f, new(0, 40, 0), new(0, 40, 30), new(0, 40, 60));
        var hook = c.HookPoint(new Vector3(0, 40, 2));
        c.Frame();
        c.Frame();
        var second = c.HookPoint(new Vector3(0, 40, 40));
        for (int i = 0; i < 5; i++) c.Frame();
        Assert.False(c.Points[1].isRiding && c.Points[1].hookPointObject == second);
        Assert.Null(c.Points[1].activeTrigger!.HookPointObject);

        hook.SetActive(false);
        c.Root.OnEndZipline();
        Assert.False(c.Root.isRidingAny);
        Assert.All(c.Points.Take(2), p => Assert.True(p.isWaitingForPlayer && !p.isRiding && p.activeTrigger!.GameObject.ActiveSelf));
        Assert.Equal(1, hook.Transform.ChildCount);                          // back to the pool without the attract point
        Assert.True(c.Points[0].isMoveActive);                                // a travelled span moves the next point at once
    }
}
