/*
 * Runs endless mode in the headless game and checks what a player would meet: the locked button,
 * the session start, world shifts, distance arches, death and revive, and zone fades. Most tests
 * build an EndlessGame and drive it through Play, which passes the autoplayer's decision to the
 * game as finger input before each tick. They then read the level, manager and hero, or call a
 * step such as a shift or an arch hit directly. The seeds are fixed, and limits are given as
 * tolerances because the values come out of a simulation.
 */
using Torvane.Host;
using Torvane.Host.Autoplay;

namespace Torvane.Tests.Game.Endless;

/// <summary>Endless mode in the whole game: reached through the mode button, played by the autoplayer.</summary>
public class EndlessPlayTests
{
    /// <summary>
    /// Steps whole frames until the seconds are used up, so passing exactly one FrameTime runs one
    /// tick: t is 0, then equals the limit. The callback runs after the tick and sees the finished
    /// frame. The finger keeps its last state on return, so a test that wants the hero to let go
    /// must lift it itself.
    /// </summary>
    private static void Play(EndlessGame g, Autoplayer player, float seconds, Action? everyFrame = null)
    {
        var game = g.Game;
        for (float t = 0; t < seconds; t += game.FrameTime)
        {
            // The autoplayer gets time scaled by TimeScale, while the loop above counts unscaled
            // frame time.
            player.Decide(game.FrameTime * game.Scene.Time.TimeScale, game.ScreenWidth, game.ScreenHeight);
            game.SetFinger(player.Down, player.Pointer);
            game.Tick();
            everyFrame?.Invoke();
        }
    }

    /// <summary>
    /// The rows stand on both sides of each threshold: 6 and 7 for showing the button, 16 and 17
    /// for opening it. The progress text is the level number less 7, so 16 gives 9/10, and level 6
    /// still reads 0/10 and not a negative count.
    /// </summary>
    [Theory]
    // level number, mode buttons shown, locked, lock text
    [InlineData(6, false, true, "0/10")]
    [InlineData(7, true, true, "0/10")]
    [InlineData(16, true, true, "9/10")]
    [InlineData(17, true, false, null)]
    public void The_endless_button_shows_locked_from_the_seventh_level_and_opens_from_the_seventeenth(int levelNumber, bool shown, bool locked, string? lockText)
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-lock-" + Guid.NewGuid().ToString("N"));
        using var quiet = Log.Capture();
        try
        {
            // Declared inside the try so that the game is disposed before the finally block
            // deletes its folder.
            using var game = new HeadlessGame(dir, levelNumber, seed: 1);
            game.Tick();
            var m = game.Main.endlessManager!;
            Assert.Equal(shown, m.Endless.Button!.Interactable);
            Assert.Equal(locked, m.LockIcon!.GameObject.ActiveSelf);
            // The unlocked row passes null because it has no lock text to compare.
            if (lockText != null) Assert.Equal(lockText, m.LockText!.Value);
            Assert.Equal(!locked, m.UnlockEffect!.ActiveSelf);   // the first unlocked load of the run plays the effect

            m.OnClickModeButton();
            // The same wait serves the locked rows, where the click must still have changed
            // nothing after 30 frames.
            for (int i = 0; i < 30; i++) game.Tick();
            Assert.Equal(!locked, m.isEndlessMode);
            Assert.Equal(!locked, game.Main.levelEndless != null);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// State is read twice: before any input, when the session must be waiting, and after two
    /// seconds of autoplay, which must include the first pull.
    /// </summary>
    [Fact]
    public void The_session_starts_at_the_first_pull_and_the_endless_ceiling_leaves_the_rope_its_upward_pull()
    {
        using var g = new EndlessGame();
        var hero = g.Level.Player!;
        Assert.True(g.Manager.isInstantRestart);
        Assert.False(g.Manager.IsSessionStarted);
        Assert.True(g.Manager.EndlessRoot!.ActiveSelf);
        Assert.Equal(125f, hero.CeilingMaxY, 2);
        // A factor of 1 leaves a force it multiplies unchanged.
        Assert.Equal(1f, hero.Swing.CeilingDampenFactor(), 3);

        Play(g, new Autoplayer(g.Game.Scene, g.Main, seed: 1), 2f);
        Assert.True(g.Manager.IsSessionStarted);
        Assert.False(g.Manager.isInstantRestart);
        Assert.Equal(36, g.Manager.SessionId.Length);
        Assert.False(g.Manager.Normal_Right.Button!.Interactable, "the mode buttons went at the first pull");
    }

    /// <summary>
    /// Compares, frame by frame, the change in distance with the chest's own movement and keeps the
    /// worst gap. A jump in a single frame therefore fails the test even if the final distance is
    /// right.
    /// </summary>
    [Fact]
    public void The_world_shifts_back_as_the_hero_goes_and_the_distance_runs_on_smoothly_across_every_shift()
    {
        using var g = new EndlessGame();
        var level = g.Level;
        var player = new Autoplayer(g.Game.Scene, g.Main, seed: 2);
        float last = level.CurrentDistance, maxStep = 0f, maxCoord = 0f;
        float lastZ = level.Player!.ChestBone!.Position.Z;
        Play(g, player, 40f, () =>
        {
            // Beyond what the chest itself moved this frame (a shift moves it back by the distance it takes in).
            float moved = level.Player!.ChestBone!.Position.Z - lastZ;
            // On a shift frame the chest's position says nothing about progress, so the line below
            // accepts a step of up to 1.5 times speed times frame time. At speed 30 and 1/60 s
            // that is 0.75: a step of 0.5 leaves no gap, while a step of 2 leaves 1.25 and breaks
            // the 0.5 limit.
            float step = level.CurrentDistance - last;
            // A shift frame: the chest jumps back, the distance goes on by what the chest's speed gives.
            if (level.IsRepositioning) moved = MathF.Min(MathF.Abs(step), MathF.Abs(level.Player.ChestRb!.Velocity.Z) * g.Game.FrameTime * 1.5f) * MathF.Sign(step);
            maxStep = MathF.Max(maxStep, MathF.Abs(step - moved));
            last = level.CurrentDistance;
            lastZ = level.Player.ChestBone.Position.Z;
            var chest = level.Player!.ChestBone!.Position;
            maxCoord = MathF.Max(maxCoord, MathF.Abs(chest.Z));
        });
        // Makes sure shifts really happened, since the smoothness check would prove little without
        // them.
        Assert.True(level.RepositionCount >= 3, "shifts: " + level.RepositionCount);
        Assert.True(level.CurrentDistance > 900f, "distance " + level.CurrentDistance);
        Assert.True(maxStep < 0.5f, "the distance ran " + maxStep + " apart from the chest in one frame");
        // Together with the distance above 900, this shows that the coordinates stay bounded while
        // the run goes on.
        Assert.True(maxCoord < 800f, "the hero went " + maxCoord + " from the origin");
        Assert.Equal(4, level.LevelChunks.Count);
        Assert.Equal(0, g.Errors);
    }

    [Fact]
    public void A_shift_keeps_the_hero_s_speed_and_the_distance_and_brings_the_chest_back_to_the_origin()
    {
        using var g = new EndlessGame();
        var level = g.Level;
        Play(g, new Autoplayer(g.Game.Scene, g.Main, seed: 3), 3f);
        var hero = level.Player!;
        var chest = hero.ChestRb!;
        var beforeV = chest.Velocity;
        // Chunk and chest must shift by the same amount, so this offset has to be the same
        // afterwards.
        var toChunk = level.CurrentChunk!.LinkBegin!.Position - chest.Position;
        // No tick runs between here and the checks, so the distance is brought up to date by hand,
        // before the shift and again after it.
        level.UpdateDistance();
        float distance = level.CurrentDistance;
        Assert.True(distance > 50f);

        level.Reposition();
        level.UpdateDistance();
        Assert.Equal(beforeV, chest.Velocity);
        Assert.Equal(distance, level.CurrentDistance, 2);
        Assert.Equal(level.OriginZ, hero.ChestBone!.Position.Z, 1);
        Assert.Equal(toChunk, level.CurrentChunk!.LinkBegin!.Position - chest.Position, new Vec3Tolerance(0.01f));
    }

    /// <summary>
    /// Follows one arch through its whole life: placed, broken, cleared away, kept as a spare and
    /// stood up again further on.
    /// </summary>
    [Fact]
    public void Arches_are_refilled_1000_metres_apart_and_one_flown_through_shatters_and_highlights_its_distance()
    {
        using var g = new EndlessGame();
        var level = g.Level;
        g.Tick();
        // Three first arches, at most four unbroken: five more, each 1000 m beyond the last.
        Assert.Equal(new[] { 150, 500, 1000, 2000, 3000, 4000, 5000, 6000 }, level.ArchPositions);
        var arch = level.DistanceArches[0];
        Assert.Equal(150f, arch.distance);
        g.Tick();
        Assert.True(arch.isPlaced);
        Assert.Equal(150f, arch.Transform.LocalPosition.Z, 2);

        // Mid-swing, short of the arch: the hero breaks it.
        Play(g, new Autoplayer(g.Game.Scene, g.Main, seed: 1), 1.5f);
        var chest = level.Player!.ChestRb!;
        var piece = arch.GlassFragments!.Transform.GetChild(0);
        // Kept from before the break, to check at the end that reuse puts the shard back in its
        // place.
        var pieceAt = piece.LocalPosition;
        var heroVelocity = chest.Velocity;
        Assert.True(heroVelocity.Length() > 20f, "hero speed " + heroVelocity);
        // The trigger is called directly with the chest's collider, so the test does not depend on
        // the autoplayer's path meeting the arch.
        arch.OnTriggerEnter(chest.GetComponent<Torvane.Engine.Physics.Collider>()!);
        Assert.True(arch.isBroken);
        Assert.DoesNotContain(arch, level.DistanceArches);
        Assert.False(arch.Glass!.ActiveSelf);
        Assert.True(arch.GlassFragments.ActiveSelf);
        Assert.True(g.Manager.IsHighlightingDistance);
        Assert.Equal("150m", g.Manager.DistanceDisplay!.Value);

        // The shards burst round the point where the chest meets the pane and fly on with the hero, fanning out.
        // (Inside the pane: a hero breaking through beside a post bursts it at the post.)
        var burst = arch.GlassFragments.Transform.Position;
        // In the arch's own space the pane lies at Z 0, so clamping X and Y gives the nearest
        // point on it. A chest one unit beyond PaneHalfWidth is expected to burst the pane at
        // PaneHalfWidth.
        var local = arch.Transform.InverseTransformPoint(chest.Position);
        var expected = arch.Transform.TransformPoint(new Vector3(Math.Clamp(local.X, -DistanceArch.PaneHalfWidth, DistanceArch.PaneHalfWidth),
            Math.Clamp(local.Y, DistanceArch.PaneBottom, DistanceArch.PaneTop), 0f));
        Assert.Equal(expected, burst, new Vec3Tolerance(0.01f));
        var shards = Enumerable.Range(0, arch.GlassFragments.Transform.ChildCount).Select(arch.GlassFragments.Transform.GetChild).ToList();
        var before = shards.Select(t => t.Position).ToList();
        g.Game.SetFinger(false, default);
        g.Tick(30);
        // The known parts are taken out of each shard's path: the fall over half a second, 0.5 ×
        // 9.81 × 0.25 or about 1.23 units, is added back, and the speed carried over from the hero
        // is subtracted. What remains should be the outward burst.
        for (int i = 0; i < shards.Count; i++)
        {
            // Half a second: on with the hero (less the fall), and out from the break.
            var moved = shards[i].Position - before[i] + new Vector3(0f, 0.5f * 9.81f * 0.25f, 0f) - heroVelocity * arch.ShardCarry * 0.5f;
            var outward = new Vector3(before[i].X - burst.X, before[i].Y - burst.Y, 0f);
            // The dot product measures only movement away from the break; 80% of ShardBurst over
            // half a second is enough.
            Assert.True(Vector3.Dot(moved, Vector3.Normalize(outward)) > 0.8f * arch.ShardBurst * 0.5f, $"shard {i} moved {moved}");
        }
        // With the 30 frames already run this makes four seconds since the break, and the next
        // wait makes seven.
        g.Tick(60 * 4 - 30);
        Assert.False(arch.GlassFragments.ActiveSelf, "pieces gone 3 s after breaking");
        g.Tick(60 * 3);
        Assert.False(arch.GameObject.ActiveSelf, "arch put away 6 s after breaking");
        Assert.False(arch.IsDestroyed);
        Assert.Equal(1, level.SpareArchCount);

        // Down to four unbroken arches: the refill stands the broken one up again, whole, as the next arch.
        foreach (var a in level.DistanceArches.Take(3).ToList()) a.Break();
        // Eight arches less the one broken earlier and these three leave four, which is low enough
        // for a refill on this tick.
        g.Tick();
        Assert.Equal(0, level.SpareArchCount);
        Assert.Contains(arch, level.DistanceArches);
        // The furthest arch stood at 6000, so the next place is 1000 m beyond it.
        Assert.Equal(7000f, arch.distance);
        Assert.True(arch.GameObject.ActiveSelf);
        Assert.False(arch.isBroken);
        Assert.True(arch.Glass.ActiveSelf);
        Assert.False(arch.GlassFragments.ActiveSelf);
        Assert.Equal(pieceAt, piece.LocalPosition);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>
    /// Goes through death in order: the kill, the wait for the offer, five seconds of hanging
    /// still, then the revive and the first half second of flight.
    /// </summary>
    [Fact]
    public void A_dead_hero_hangs_where_it_died_while_the_revive_is_offered_and_a_revive_puts_it_back_to_fly_on()
    {
        using var g = new EndlessGame();
        var level = g.Level;
        var manager = g.Manager;
        var hero = level.Player!;
        var camera = g.Main.FollowCamera!.Transform;
        // Mid-swing 45 units up over the street: left to fall, the body lands on the road with the camera after it.
        Play(g, new Autoplayer(g.Game.Scene, g.Main, seed: 1), 6f);
        g.Game.SetFinger(false, default);
        float diedAt = hero.ChestBone!.Position.Y;
        hero.Kill();
        // The wait is capped at 240 frames, so an offer that never opens fails the assertion below
        // and does not hang the test.
        int frames = 0;
        while (manager.isRevivePopupClosed && frames++ < 60 * 4) g.Tick();
        Assert.True(manager.IsRevivePopupOpen);
        Assert.True(level.IsDeathHeld);

        var chestAt = hero.ChestBone.Position;
        var cameraAt = camera.Position;
        Assert.True(diedAt - chestAt.Y < 8f, $"the body dropped from {diedAt} to {chestAt.Y} before the offer");
        float drift = 0f, cameraDrift = 0f;
        for (int i = 0; i < 60 * 5; i++)
        {
            g.Tick();
            // Keeps the largest distance from the starting point, so a body that swings away and
            // comes back is still noticed.
            drift = MathF.Max(drift, Vector3.Distance(hero.ChestBone.Position, chestAt));
            cameraDrift = MathF.Max(cameraDrift, Vector3.Distance(camera.Position, cameraAt));
        }
        Assert.True(manager.IsRevivePopupOpen);
        Assert.True(drift < 0.3f, "the held body drifted " + drift);
        // The offer sits above the hanging body: the player sees it under the panel.
        var view = g.Main.FollowCamera.GetComponentInChildren<Torvane.Engine.Rendering.Camera>()!;
        // The viewport height is a fraction of the screen, so it is scaled to pixels to compare
        // with the panel's rectangle.
        float chestY = view.WorldToViewportPoint(hero.ChestBone.Position).Y * g.Game.ScreenHeight;
        Assert.True(chestY < manager.RevivePopup!.ScreenRect.Y, $"the chest at {chestY} px is under the offer ({manager.RevivePopup.ScreenRect})");
        Assert.True(cameraDrift < 0.3f, "the camera drifted " + cameraDrift);

        // The revive reassembles the body above the chunk's start and lets it go: gravity back, no drag. The run
        // keeps the distance it had reached, though the hero starts again behind it.
        float reached = level.CurrentDistance;
        var revivePos = level.CurrentLinkBegin + Vector3.UnitY * Main.ReviveHeight;
        // Needed for the distance check after the revive: only a hero put back behind the place it
        // died could lose distance.
        Assert.True(hero.ChestBone.Position.Z - revivePos.Z > 5f, "the hero died well into its chunk");
        manager.OnClickRevive();
        // Tracks the nearest approach over all frames until the hero is alive, as the pelvis need
        // not be at the point on the last one.
        float closest = float.MaxValue;
        frames = 0;
        while (hero.IsDead && frames++ < 60 * 4)
        {
            g.Tick();
            closest = MathF.Min(closest, Vector3.Distance(hero.BreakableBot!.RootBone!.Position, revivePos));
        }
        Assert.False(hero.IsDead);
        Assert.False(level.IsDeathHeld);
        Assert.True(closest < 0.5f, "the pelvis came within " + closest + " of the revive point");
        g.Tick(30);
        Assert.Equal(reached, level.CurrentDistance, 2);
        Assert.All(hero.AllRb!, rb => Assert.True(rb.UseGravity && rb.Drag == 0f, rb.GameObject.Name + " still held"));
        // Half a second of free fall gives about -4.9, so -1 leaves room while still ruling out a
        // body that hangs.
        Assert.True(hero.ChestRb!.Velocity.Y < -1f, "the revived body falls again");
        Assert.Equal(0, g.Errors);
    }

    /// <summary>
    /// Catches the exact frame on which the zone changes, then samples the fade at its start, its
    /// middle and just after its end.
    /// </summary>
    [Fact]
    public void Entering_the_next_zone_eases_the_sky_fog_and_sun_from_the_old_look_to_the_new_one()
    {
        using var g = new EndlessGame();
        var level = g.Level;
        var rs = g.Game.Scene.RenderSettings;
        var player = new Autoplayer(g.Game.Scene, g.Main, seed: 1);
        Play(g, player, 1f);
        string first = level.LookZoneId;
        var oldTop = rs.SkyTopColor;
        var oldFog = rs.FogColor;
        var game = g.Game;
        // Plays one frame at a time and stores the colours before each, so on leaving the loop
        // they are those of the last frame before the change. The cap is 2400 frames.
        for (int i = 0; i < 60 * 40 && level.LookZoneId == first; i++)
        {
            oldTop = rs.SkyTopColor;
            oldFog = rs.FogColor;
            Play(g, player, game.FrameTime);
        }
        Assert.NotEqual(first, level.LookZoneId);
        Assert.True(level.IsZoneFading);
        var look = level.CurrentChunk!.Look!;
        // The fractions below divide by the distance between these two colours, so they must
        // differ.
        Assert.NotEqual(oldTop, look.SkyTop);
        // The frame the zone changes still shows (nearly) the old sky; halfway it is between; then the new one.
        Assert.True(Distance(rs.SkyTopColor, oldTop) < 0.05f * Distance(look.SkyTop, oldTop), $"{rs.SkyTopColor} vs old {oldTop}");
        Play(g, player, level.ZoneFadeTime / 2f);
        // The share of the way from old to new: 0 is the old sky, 1 the new one. The wide range
        // allows for an eased curve and whole frames.
        float half = Distance(rs.SkyTopColor, oldTop) / Distance(look.SkyTop, oldTop);
        Assert.InRange(half, 0.3f, 0.7f);
        Assert.InRange(Distance(rs.FogColor, oldFog) / Distance(level.CurrentChunk.FogColor, oldFog), 0.3f, 0.7f);
        // The extra 0.1 s carries the fade past its end despite frame rounding, so the colours can
        // then be compared exactly.
        Play(g, player, level.ZoneFadeTime / 2f + 0.1f);
        Assert.False(level.IsZoneFading);
        Assert.Equal(look.SkyTop, rs.SkyTopColor);
        Assert.Equal(look.AmbientSky, rs.AmbientSkyColor);
        Assert.Equal(level.CurrentChunk.FogColor, rs.FogColor);
        Assert.Equal(look.SunColor, g.Game.Scene.Rendering.Sun!.Color);
        Assert.Equal(0, g.Errors);
    }

    /// <summary>
    /// Straight-line distance between the red, green and blue values; alpha is left out.
    /// </summary>
    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}


/// <summary>
/// Lets Assert.Equal accept two positions that differ by no more than the given distance, as
/// simulated positions carry rounding errors.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
