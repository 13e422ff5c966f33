/*
 * Plays the driver's level loop through the fixture: load a level, wait for its outcome, run the
 * end sequence, store the index if it changed, then load again. Loading happens on a tick, never
 * in Start, and the next level arrives on a tick after the end sequence has finished. The tests
 * steer the loop with level outcomes, move requests, restarts and pauses, then read the stored
 * index, the banners and the level's name.
 */
namespace Torvane.Tests.Game.Flow;

public class MainFlowTests
{
    [Fact]
    public void A_fresh_start_plays_the_first_level_and_a_clear_stores_the_next_index_before_loading_it()
    {
        using var f = new FlowFixture();
        f.Start();
        Assert.Null(f.Main.level); // nothing is loaded during start-up
        f.Tick();
        Assert.Equal("T/A", f.Main.currentLevelName);
        var first = f.Main.level!;

        first.ForceClear();
        f.Tick();
        Assert.True(f.Main.levelComplete!.IsShown);
        // The index is still unwritten while the banner shows; it is stored only when the end
        // sequence finishes.
        Assert.Null(f.StoredIndex);

        f.TickUntil(() => !f.Main.coLevelRunning, 5f);
        Assert.Equal(1, f.StoredIndex);
        Assert.Same(first, f.Main.level); // the old level stays until the next load

        f.Tick();
        Assert.Equal("T/B", f.Main.currentLevelName);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.False(f.Main.levelComplete.IsShown);
    }

    /// <summary>
    /// With five levels the index wraps by remainder: 7 % 5 = 2 gives T/C. The driver's own index
    /// stays 7, so progress keeps counting past the end of the list.
    /// </summary>
    [Theory]
    [InlineData(0, "T/A")]
    [InlineData(4, "T/E")]
    [InlineData(5, "T/A")]
    [InlineData(7, "T/C")]
    public void The_level_list_repeats_once_exhausted(int storedIndex, string expected)
    {
        using var f = new FlowFixture(storedIndex: storedIndex);
        f.Start();
        f.Tick();
        Assert.Equal(expected, f.Main.currentLevelName);
        Assert.Equal(storedIndex, f.Main.levelIndex);
    }

    /// <summary>
    /// The last case shows the lower limit: 0 - 1 stays at 0.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3, "T/D")]
    [InlineData(2, -1, 1, "T/B")]
    [InlineData(0, -1, 0, "T/A")]
    public void A_move_request_ends_the_level_without_the_end_sequence_and_stores_the_new_index(int start, int move, int expectedIndex, string expectedName)
    {
        using var f = new FlowFixture(storedIndex: start);
        f.Start();
        f.Tick();
        f.Main.levelMoveRequest = move;
        // One tick consumes the request and stores the index; the new level loads on the following
        // tick.
        f.Tick();
        Assert.False(f.Main.coLevelRunning);
        Assert.Null(f.Main.levelMoveRequest);
        Assert.Equal(expectedIndex, f.StoredIndex);
        Assert.False(f.Main.levelComplete!.IsShown);
        Assert.False(f.Main.levelFail!.IsShown);

        f.Tick();
        Assert.Equal(expectedName, f.Main.currentLevelName);
    }

    [Fact]
    public void A_failure_shows_the_banner_and_replays_the_same_level_without_touching_the_index()
    {
        using var f = new FlowFixture(storedIndex: 2);
        f.Start();
        f.Tick();
        var first = f.Main.level!;
        first.LoseLevel();
        f.Tick();
        Assert.True(f.Main.levelFail!.IsShown);
        // Reference comparison is needed because the replay has the same name and index, so only a
        // new Level object shows that the reload happened.
        f.TickUntil(() => !ReferenceEquals(f.Main.level, first), 5f);
        Assert.Equal("T/C", f.Main.currentLevelName);
        Assert.Equal(2, f.Main.levelIndex);
        Assert.False(f.Main.levelFail.IsShown);
    }

    [Fact]
    public void A_restart_replays_the_same_level_without_the_failure_banner()
    {
        using var f = new FlowFixture(storedIndex: 1);
        f.Start();
        f.Tick();
        var first = f.Main.level!;
        f.Main.RestartLevel();
        // The flag stays set until the driver's loop acts on it, and must be clear again once the
        // replay is loaded, or a later failure would be treated as a restart.
        Assert.True(f.Main.isRestart);
        f.TickUntil(() => !ReferenceEquals(f.Main.level, first), 2f);
        Assert.False(f.Main.isRestart);
        Assert.Equal("T/B", f.Main.currentLevelName);
        Assert.False(f.Main.levelFail!.IsShown);
        Assert.Equal(1, f.StoredIndex);
    }

    [Fact]
    public void A_missing_level_template_stops_the_flow_with_its_error()
    {
        // The list names T/Nope at index 1 but only T/A is written, so the first load already
        // fails.
        using var f = new FlowFixture(new[] { "T/A", "T/Nope" }, storedIndex: 1, createTemplates: false);
        f.WriteTemplate("T/A", FlowFixture.CourseTemplate("A"));
        f.Start();
        f.Tick(3);
        Assert.Null(f.Main.level);
        Assert.Contains(f.Logs, e => e.Level >= LogLevel.Error && e.Text.Contains(Main.MissingLevelMessage + "T/Nope", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_level_table_falls_back_to_Default_with_a_warning()
    {
        using var f = new FlowFixture(table: "Default");
        // The table name is set after the fixture is built and LoadLevelTable is called directly,
        // so no start or tick is needed.
        f.Main._levelTableAb = "NoSuchTable";
        f.Main.LoadLevelTable();
        Assert.Equal(5, f.Main.levelNames.Length);
        Assert.Contains(f.Logs, e => e.Level == LogLevel.Warning && e.Text == "LevelTableが見つからなかったのでDefaultを使います");
    }

    [Fact]
    public void Without_any_table_the_built_in_list_stays()
    {
        using var f = new FlowFixture(table: null);
        f.Main.LoadLevelTable();
        Assert.Equal(new[] { "Level0" }, f.Main.levelNames);
    }

    [Fact]
    public void A_level_placed_under_the_driver_is_used_with_an_empty_name()
    {
        using var f = new FlowFixture();
        // Instantiated under the driver before Start, so the level is already there when the first
        // load is due.
        var placed = f.Scene.Instantiate(f.Scene.Resources.Load<Template>("T/C")!, f.Main.Transform);
        f.Start();
        f.Tick();
        Assert.Same(placed.GetComponent<Level>(), f.Main.level);
        Assert.Equal("", f.Main.currentLevelName);
        Assert.Contains(f.Logs, e => e.Level == LogLevel.Warning && e.Text == "シーンに置いてあるレベルを使います。Resourcesからロードしません。");
    }

    [Fact]
    public void A_paused_level_gets_no_ticks_until_a_restart_replaces_it()
    {
        // A falling body in the level, and a camera rig easing towards its offset.
        const string faller = """
            ,
                { "name": "Faller", "position": [0, 30, 0],
                  "components": [ { "type": "Rigidbody", "Mass": 1 }, { "type": "SphereCollider", "Radius": 0.5 } ] }
            """;
        using var f = new FlowFixture(new[] { "T/Fall" }, createTemplates: false);
        f.WriteTemplate("T/Fall", FlowFixture.CourseTemplate("Fall", faller));
        var cam = f.Scene.CreateObject("CameraRig").AddComponent<FollowCamera>();
        cam.offset = Vector3.Zero;
        f.Main.FollowCamera = cam;
        f.Start();
        f.Tick(5);
        var level = f.Main.level!;
        var body = level.Transform.Find("Faller")!;
        float fallen = body.Position.Y;
        Assert.True(fallen < 30f, "the body falls while the level plays");

        // Fixed steps are counted so the test can tell a skipped level from a stopped clock.
        long steps = f.Scene.Time.FixedStepCount;
        var offsetBefore = cam.offset;
        f.Main.PauseLevel();
        f.Tick(30);
        Assert.False(level.GameObject.ActiveSelf);
        // The fixed clock ran on, so the body's unchanged height comes from the level being
        // skipped.
        Assert.True(f.Scene.Time.FixedStepCount > steps);
        Assert.Same(level, f.Main.level);
        Assert.Equal(fallen, body.Position.Y); // no physics step while paused
        Assert.True(cam.offset.Z < offsetBefore.Z, "the camera keeps its per-frame tick");

        f.Main.RestartLevel();
        // The paused level is inactive, so the wait is for a different Level object, which must
        // then be active.
        f.TickUntil(() => !ReferenceEquals(f.Main.level, level), 2f);
        Assert.True(f.Main.level!.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Where endless mode is offered, progress is index - 6: 9 gives 3, 14 gives 8, and 16 gives
    /// 10, where it unlocks.
    /// </summary>
    [Theory]
    // level index → photo offered (has and time), hat skin offered, endless shown locked, unlocked, unlock progress
    [InlineData(2, false, false, false, false, 0)]
    [InlineData(3, true, false, false, false, 0)]
    [InlineData(5, false, false, false, false, 0)]
    [InlineData(6, true, false, true, false, 0)]
    [InlineData(9, true, true, true, false, 3)]
    [InlineData(14, false, true, true, false, 8)]
    [InlineData(16, false, false, true, true, 10)]
    public void The_photo_skin_and_endless_schedules_follow_the_level_number(int index, bool photo, bool skin, bool locked, bool unlocked, int progress)
    {
        using var f = new FlowFixture();
        // Set directly, without Start or a tick, because the schedules are read straight from the
        // index.
        f.Main.levelIndex = index;
        Assert.Equal(photo, f.Main.hasAirSnap && f.Main.isAirSnapTime);
        Assert.Equal(skin, f.Main.hasSkin && f.Main.isSkinTime);
        Assert.Equal(locked, f.Main.isEndlessLocked);
        Assert.Equal(unlocked, f.Main.isEndlessUnlocked);
        Assert.Equal(progress, f.Main.endlessUnlockProgress);
    }
}

/// <summary>
/// Measures how long a cleared level is held before the next index is stored, counting the
/// fixture's frames. The photo offer takes a second off the wait and the other advert placement a
/// quarter second more, so index 3 with "Other" gives 3 - 1 - 0.25 = 1.75.
/// </summary>
public class MainClearTimingTests
{
    [Theory]
    // level index cleared, advert placement → seconds from the clear until the next index is stored
    [InlineData(2, "Normal", 3.0f)]      // plain wait
    [InlineData(3, "Normal", 2.0f)]      // level 4 offers the photo: the shorter photo wait
    [InlineData(6, "Normal", 2.0f)]      // level 7
    [InlineData(2, "Other", 2.75f)]      // the other placement shortens both waits
    [InlineData(3, "Other", 1.75f)]
    public void The_clear_waits_the_photo_or_the_plain_time_before_the_index_moves_on(int index, string placement, float seconds)
    {
        using var f = new FlowFixture(storedIndex: index);
        // The placement must be set before Start so that it is in force when the level is cleared.
        f.Main._adPlacementAb = placement;
        f.Start();
        f.Tick();
        f.Main.level!.ForceClear();
        int frames = 0;
        // The cap of 600 frames makes a stuck flow fail the assertion below instead of looping
        // forever.
        while (f.StoredIndex != index + 1 && frames < 600)
        {
            f.Tick();
            frames++;
        }
        Assert.Equal(index + 1, f.StoredIndex);
        // The index may not move early, but may come up to three frames late, which covers ticks
        // spent noticing the clear and storing the index.
        Assert.InRange(frames * FlowFixture.Frame, seconds, seconds + 3 * FlowFixture.Frame);
    }
}
