/*
 * Checks how SaveManager loads, repairs, writes and deletes the player record, whose text lives at
 * the fixture's UserDataPath. Tests either put raw JSON there and start a manager, or change
 * values through one manager and start a second one on the same folder to see what reached the
 * disk. Started gives a manager that has already loaded its record, while NewManager leaves that
 * step to the test. WriteCount belongs to one manager, so it tells whether a start or a change
 * wrote anything.
 */
using Torvane.Engine.Rendering;

namespace Torvane.Tests.Save;

public sealed class SaveManagerRecordTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test case, so cases do not share a
    /// folder, a log or preferences.
    /// </summary>
    private readonly SaveFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Compared as whole text, so key order, indentation and number format all count. The closing
    /// quotes add no line break, so the written record must end right after its last brace.
    /// </summary>
    private const string FreshRecordText = """
{
  "Version": 1,
  "PlayerName": "Player",
  "UserAirSnaps": {
    "AirSnapDataList": []
  },
  "EquippedHat": "",
  "HatInventory": [],
  "EquippedBodySkin": "",
  "OnProgressBodySkin": "",
  "BodySkinInventory": [],
  "BodySkinProgress": [],
  "EquippedGun": "",
  "OnProgressGun": "",
  "GunInventory": [],
  "GunProgress": [],
  "EndlessPlayCount": 0,
  "HasCheckedRoadmap": false,
  "UnlockedRoadmapIds": [
    "zone_0"
  ],
  "EndlessBestDistance": 0,
  "LastReviveTime": 0,
  "EndlessWeeklyDistance": 0,
  "LastWeeklyDistanceTime": 0
}
""";

    [Fact]
    public void First_start_writes_the_fresh_record_once_with_every_key_in_order()
    {
        var m = _f.Started();

        Assert.Equal(1, m.WriteCount);
        // A missing file is reported as a warning, since a first start is a normal case.
        Assert.True(_f.Logged(LogLevel.Warning, "No save file found, returning new UserData."));
        // Both sides are brought to the same line endings, because the source text and the written
        // file may differ in them.
        Assert.Equal(FreshRecordText.ReplaceLineEndings("\n"), File.ReadAllText(_f.UserDataPath).ReplaceLineEndings("\n"));
        Assert.Equal(new[] { "zone_0" }, m.UnlockRoadmapIds);
        Assert.Empty(m.AirSnaps);
        Assert.False(m.isTutorialComplete);
    }

    [Fact]
    public void Every_field_survives_a_write_and_a_new_start()
    {
        // The same fixed time goes to both starts, so the two stored time stamps can be compared
        // tick for tick.
        var now = new DateTime(2024, 5, 6, 7, 8, 9);
        var m = _f.Started(now);
        m.SaveWearable("CowboyHat");
        m.SaveSkin("Mat_Gold");
        m.SaveSkinInventory("Mat_Gold");
        m.SaveOnProgressBodySkin("Mat_Zebra");
        // The fractions used here, such as 0.25, 0.5 and 1234.5, are exact in binary, so the
        // values read back are compared without a tolerance.
        m.SaveSkinProgress("Mat_Zebra", 0.25f);
        m.SaveGun("Rail");
        m.SaveGunInventory("Rail");
        m.SaveOnProgressGun("Laser");
        m.SaveGunProgress("Laser", 0.5f);
        m.RecordEndlessPlays();
        m.RecordEndlessPlays();
        m.RecordCheckedRoadmap();
        m.SaveUnlockedRoadmap("zone_1");
        m.SaveBestDistance(1234.5f);
        m.SaveWeeklyDistance(321.25f);
        m.SaveLastRevive();
        m.OnTutorialComplete();

        var again = _f.Started(now);
        // The stored list already holds zone_0, so loading this record gives no reason to write.
        Assert.Equal(0, again.WriteCount);
        Assert.Equal("CowboyHat", again.EquippedHat);
        Assert.Equal("Mat_Gold", again.EquippedBodySkin);
        Assert.Equal(new[] { "Mat_Gold" }, again.BodySkinInventory);
        Assert.Equal("Mat_Zebra", again.OnProgressBodySkin);
        Assert.Equal(0.25f, again.GetSkinProgress("Mat_Zebra"));
        // No progress was saved for Mat_Gold. It reads as 1 because it is in the inventory.
        Assert.Equal(1f, again.GetSkinProgress("Mat_Gold"));
        Assert.Equal("Rail", again.EquippedGun);
        Assert.Equal("Laser", again.OnProgressGun);
        Assert.Equal(0.5f, again.GetGunProgress("Laser"));
        Assert.Equal(2, again.EndlessPlayCount);
        Assert.True(again.HasCheckedRoadmap);
        Assert.Equal(new[] { "zone_0", "zone_1" }, again.UnlockRoadmapIds);
        Assert.Equal(1234.5f, again.BestDistance);
        Assert.Equal(321.25f, again.WeeklyDistance);
        Assert.Equal(now.Ticks, again.LastWeeklyDistanceTime);
        Assert.Equal(now.Ticks, again.LastReviveTime);
        Assert.True(again.isTutorialComplete);
        // The tutorial flag is kept in the preferences and not in the JSON record, which has no
        // key for it.
        Assert.Equal(1, _f.Scene.Preferences.GetInt("TutorialKey"));
    }

    /// <summary>
    /// The cases are an empty file, a JSON null, text cut off in the middle, a root that is not an
    /// object, and a value of the wrong type. They must all end in the same recovery.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{ \"Version\": 1, \"PlayerName\": \"Pla")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"EndlessPlayCount\": \"many\" }")]
    public void A_damaged_record_is_kept_aside_and_a_fresh_record_is_used(string damaged)
    {
        File.WriteAllText(_f.UserDataPath, damaged);

        var m = _f.Started();

        Assert.Equal(0, m.EndlessPlayCount);
        Assert.Equal(new[] { "zone_0" }, m.UnlockRoadmapIds);
        // The end of the name varies, hence the pattern. Exactly one copy may exist, and it must
        // hold the damaged text unchanged.
        var aside = Directory.GetFiles(_f.Folder, "userdata.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        Assert.True(_f.Logged(LogLevel.Warning, "The save file could not be read"));

        // The next change writes a sound record in its place and leaves the damaged copy alone.
        m.RecordEndlessPlays();
        Assert.Equal(1, _f.Started().EndlessPlayCount);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void Missing_and_null_keys_keep_their_fresh_values_and_unknown_keys_are_ignored()
    {
        // Mixes null for a string, null for a list, an object without its list, a null element
        // inside a list, an unknown key and several absent keys.
        File.WriteAllText(_f.UserDataPath, """
            { "EquippedGun": "Rail", "GunInventory": null, "EquippedHat": null, "UserAirSnaps": {},
              "BodySkinInventory": ["A", null], "SomethingNew": { "x": 1 } }
            """);

        var m = _f.Started();

        Assert.Equal("Rail", m.EquippedGun);
        Assert.Equal(string.Empty, m.EquippedHat);
        Assert.Empty(m.GunInventory);
        // Only the null element is dropped, and the valid one beside it stays.
        Assert.Equal(new[] { "A" }, m.BodySkinInventory);
        Assert.Empty(m.AirSnaps);
        Assert.Equal(new[] { "zone_0" }, m.UnlockRoadmapIds);
        Assert.Equal(1, m.Data.Version);
        // An absent PlayerName reads as empty, although a first start writes "Player", so the two
        // paths have different starting values for this field.
        Assert.Equal(string.Empty, m.Data.PlayerName);
        // the record already held zone_0 (its fresh value), so nothing had to be written
        Assert.Equal(0, m.WriteCount);
    }

    /// <summary>
    /// A missing zone_0 is added at the end, so the stored order is kept: zone_3 alone becomes
    /// zone_3, zone_0 with one write. A list that already has it causes none.
    /// </summary>
    [Theory]
    [InlineData("[\"zone_3\"]", new[] { "zone_3", "zone_0" }, 1)]
    [InlineData("[\"zone_0\", \"zone_3\"]", new[] { "zone_0", "zone_3" }, 0)]
    [InlineData("[]", new[] { "zone_0" }, 1)]
    public void Zone_0_is_restored_at_start_and_written_only_when_it_was_missing(string stored, string[] expected, int writes)
    {
        File.WriteAllText(_f.UserDataPath, "{ \"UnlockedRoadmapIds\": " + stored + " }");
        var before = File.ReadAllText(_f.UserDataPath);

        var m = _f.Started();

        Assert.Equal(expected, m.UnlockRoadmapIds);
        Assert.Equal(writes, m.WriteCount);
        // The stored text has a single key, so this also shows that a start does not fill in the
        // absent keys on disk.
        if (writes == 0) Assert.Equal(before, File.ReadAllText(_f.UserDataPath));
    }

    [Fact]
    public void Owned_skins_and_guns_always_read_as_earned_after_a_start()
    {
        // "Owned" has a stored progress of 0.4 that must be raised to 1, "NoEntry" is owned
        // without any progress entry, and "Earning" is not owned and must keep its 0.6.
        File.WriteAllText(_f.UserDataPath, """
            { "BodySkinInventory": ["Owned", "NoEntry"],
              "BodySkinProgress": [ { "skinName": "Owned", "progress": 0.4 }, { "skinName": "Earning", "progress": 0.6 } ],
              "GunInventory": ["Rail"], "GunProgress": [] }
            """);

        var m = _f.Started();

        Assert.Equal(1f, m.GetSkinProgress("Owned"));
        Assert.Equal(1f, m.GetSkinProgress("NoEntry"));
        Assert.Equal(0.6f, m.GetSkinProgress("Earning"));
        Assert.Equal(1f, m.GetGunProgress("Rail"));
        // A name found in neither list reads as 0 and does not throw.
        Assert.Equal(0f, m.GetSkinProgress("Unknown"));
        Assert.Equal(0f, m.GetGunProgress("Unknown"));
        Assert.Equal(0, m.WriteCount); // normalising alone does not write
    }

    [Fact]
    public void Writers_that_change_nothing_write_as_the_design_says()
    {
        var m = _f.Started();
        // The first start has already written the fresh record, so later writes are counted from
        // here.
        int w = m.WriteCount;

        m.SaveSkinInventory("A");
        m.SaveSkinInventory("A");
        Assert.Equal(new[] { "A" }, m.BodySkinInventory);
        Assert.Equal(w + 2, m.WriteCount); // no duplicate, but written both times

        m.SaveUnlockedRoadmap("zone_0");
        Assert.Equal(w + 2, m.WriteCount); // known id: nothing written

        // Null is stored as an empty string, the same value a fresh record has when nothing is in
        // progress.
        m.SaveOnProgressGun(null);
        Assert.Equal(string.Empty, m.OnProgressGun);
        // The second save replaces the entry of the first. "A" is owned, yet it reads 0.7 here,
        // because owned items are raised to 1 when the record is loaded and not when progress is
        // saved or read.
        m.SaveSkinProgress("A", 0.3f);
        m.SaveSkinProgress("A", 0.7f);
        Assert.Single(m.Data.BodySkinProgress);
        Assert.Equal(0.7f, m.GetSkinProgress("A"));
    }

    [Fact]
    public void Skins_and_wearables_are_stored_by_their_material_and_template_names()
    {
        var m = _f.Started();
        var gold = new SkinManager.BodySkin { BodyMaterial = new Material("Mat_Gold"), JointMaterial = new Material("Mat_Joint") };
        // Needs the game's content folder, since the template name is taken from a real asset.
        var template = new Resources(Resources.LocateContentRoot()!).Load<Template>("templates/hero/GrapplingGun")!;
        var hat = new SkinManager.Wearables { Template = template };

        m.SaveSkin(gold);
        m.SaveSkinInventory(gold);
        m.SaveOnProgressBodySkin(gold);
        m.SaveWearable(hat);

        Assert.Equal("Mat_Gold", m.EquippedBodySkin);
        Assert.Equal(new[] { "Mat_Gold" }, m.BodySkinInventory);
        Assert.Equal("Mat_Gold", m.OnProgressBodySkin);
        Assert.Equal(template.Name, m.EquippedHat);
        // Without this, two empty names would satisfy the comparison above.
        Assert.NotEmpty(template.Name);

        // The cast picks the BodySkin overload, as a bare null would also fit the one that takes a
        // string. The new start shows that the cleared value was written.
        m.SaveOnProgressBodySkin((SkinManager.BodySkin?)null);
        Assert.Equal(string.Empty, _f.Started().OnProgressBodySkin);
    }

    [Fact]
    public void A_change_before_the_record_is_loaded_does_not_replace_the_players_file()
    {
        File.WriteAllText(_f.UserDataPath, "{ \"EndlessPlayCount\": 7 }");
        // NewManager does not load the record, so the manager still holds blank data when SaveGun
        // is called.
        var m = _f.NewManager();

        m.SaveGun("Rail");

        Assert.Equal("{ \"EndlessPlayCount\": 7 }", File.ReadAllText(_f.UserDataPath));
        Assert.True(_f.Logged(LogLevel.Error, "SaveManager: a change before ManualStart was not written."));
        // Loading still works after the refused change and brings back the 7 from the file.
        m.ManualStart();
        Assert.Equal(7, m.EndlessPlayCount);
    }

    [Fact]
    public void Snaps_are_read_newest_first_keeping_the_stored_order_of_equal_times()
    {
        // By time the order is 900, 500, 500, 100. tieA is stored before tieB and must stay before
        // it, so the sort has to be stable, which List.Sort does not promise.
        File.WriteAllText(_f.UserDataPath, """
            { "UserAirSnaps": { "AirSnapDataList": [
                { "Name": "old", "LastModified": 100 },
                { "Name": "tieA", "LastModified": 500 },
                { "Name": "new", "LastModified": 900 },
                { "Name": "tieB", "LastModified": 500 } ] } }
            """);

        var m = _f.Started();

        Assert.Equal(new[] { "new", "tieA", "tieB", "old" }, m.AirSnaps.Select(s => s.Name));
    }

    [Fact]
    public void Reset_deletes_the_record_the_photos_and_the_tutorial_flag_but_keeps_the_record_in_memory()
    {
        var m = _f.Started();
        m.OnTutorialComplete();
        m.RecordEndlessPlays();
        // Saves one photo so that the folder exists and its absence after the reset means
        // something.
        Assert.True(m.SaveAirSnap(SaveFixture.Pixels(8, 8, 3), 8, 8, "airsnap_L1.jpg", ""));

        m.Reset();

        Assert.False(File.Exists(_f.UserDataPath));
        Assert.False(Directory.Exists(_f.AirSnaps));
        Assert.False(_f.Scene.Preferences.HasKey("TutorialKey"));
        // A second Preferences object reads the folder again, which shows that the flag is gone
        // from disk and not just from memory.
        Assert.False(new Preferences(_f.Folder).HasKey("TutorialKey"));
        Assert.Equal(1, m.EndlessPlayCount);
    }
}
