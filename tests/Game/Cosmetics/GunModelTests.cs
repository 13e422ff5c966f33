/*
 * Tests EquipmentManager against the shipped gun templates and a SaveManager taken from the shared
 * SaveFixture. A test builds its manager on that save through Manager and, where a hero's handling
 * matters, passes one from Hero to Initialize before equipping. Guns go by template name in the
 * record, in the unlock table and in the asserts. The fixture holds one record, so a second call
 * to Started within a test stands for the next run of the game. The last two tests cover the stat
 * editor, first by its methods and then by its widgets.
 */
using Torvane.Tests.Save;

namespace Torvane.Tests.Game.Cosmetics;

/// <summary>The shipped gun models, equipping and storing them, and earning them over level clears.</summary>
public sealed class GunModelTests : IDisposable
{
    private static readonly string[] Models = ["Gun_Basic", "Gun_Swift", "Gun_Jet", "Gun_Heavy", "Gun_Gold"];
    private readonly SaveFixture _f = new();

    public GunModelTests()
    {
        // The fixture's scene has its resources replaced by those of the hero tests' scene,
        // because the gun, rope and hero templates below are loaded by path from
        // _f.Scene.Resources.
        _f.Scene.Resources = Torvane.Tests.Game.Hero.HeroTemplateTests.SceneWithContent().Resources;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a started manager. The templates and the unlock table are filled in before
    /// ManualStart, which resolves the equipped gun and picks the table. The table is registered
    /// under "ON_LOOP" whatever ab is, so passing another ab gives a variant with no table of its
    /// own.
    /// </summary>
    private EquipmentManager Manager(SaveManager save, string ab = "ON_LOOP", params EquipmentManager.GunUnlockRequirement[] table)
    {
        var manager = _f.Scene.CreateObject("EquipmentManager").AddComponent<EquipmentManager>();
        foreach (var name in Models) manager.GrapplingGunTemplates.Add(_f.Scene.Resources.Load<Template>("templates/guns/" + name)!);
        manager.GunUnlockAbs.Add(new EquipmentManager.GunUnlockAb { AbName = "ON_LOOP", Requirements = table.ToList() });
        manager.ManualStart(ab, save);
        return manager;
    }

    private Player Hero() => _f.Scene.Instantiate(_f.Scene.Resources.Load<Template>("templates/hero/Hero")!).GetComponent<Player>()!;

    [Fact]
    public void Every_model_handles_and_looks_differently()
    {
        var stats = Models.Select(n => EquipmentManager.StatsOf(_f.Scene.Resources.Load<Template>("templates/guns/" + n))!).ToList();
        Assert.Equal(Models.Length, stats.Select(s => (s.pullDelay, s.hookSpeed, s.strafeSpeed, s.retractDelay)).Distinct().Count());
        var ropes = Models.Select(n => _f.Scene.Resources.Load<Template>("templates/guns/" + n)!.GetComponentInChildren<GrapplingGun>()!.GrapplingHook)
            .Select(h => (h.RopeMesh!.SharedMaterial!.Color, h.HookThrowClip!.Name)).ToList();
        Assert.Equal(Models.Length, ropes.Distinct().Count());
    }

    [Fact]
    public void An_equipped_gun_gives_the_hero_its_handling_and_is_restored_on_the_next_start()
    {
        var save = _f.Started();
        var manager = Manager(save);
        var hero = Hero();
        manager.Initialize(hero);
        manager.EquipGun("Gun_Heavy");

        var heavy = EquipmentManager.StatsOf(manager.GetGun("Gun_Heavy"))!;
        Assert.Equal(heavy.hookSpeed, hero.hookSpeed);
        Assert.Equal(heavy.forwardVelocityLimit, hero.forwardVelocityLimit);
        Assert.Equal("Gun_Heavy", hero.LeftGun!.GameObject.Name);
        Assert.Equal("Gun_Heavy", save.EquippedGun);

        // The next run: a new save manager reads the record, and the next hero gets the same gun.
        var again = Manager(_f.Started());
        var next = Hero();
        again.Initialize(next);
        Assert.Equal("Gun_Heavy", again.CurrentGrapplingGunName);
        Assert.Equal(heavy.strafeSpeed, next.strafeSpeed);
    }

    [Fact]
    public void A_stored_gun_that_is_no_model_any_more_gives_the_first_model_and_stores_it()
    {
        var save = _f.Started();
        // An equipped name that matches no template must not survive the start: ManualStart alone,
        // with no hero initialised, has to replace it, write the replacement back and add it to
        // the inventory.
        save.SaveGun("Gun_Gone");
        var manager = Manager(save);
        Assert.Equal("Gun_Basic", manager.CurrentGrapplingGunName);
        Assert.Equal("Gun_Basic", save.EquippedGun);
        Assert.Contains("Gun_Basic", save.GunInventory);
    }

    [Fact]
    public void A_gun_is_earned_over_its_steps_then_equipped_and_the_next_one_is_chosen()
    {
        var save = _f.Started();
        var manager = Manager(save, "ON_LOOP",
            new() { GunName = "Gun_Jet", UnlockIndex = 5, UnlockStep = 2 },
            new() { GunName = "Gun_Swift", UnlockIndex = 2, UnlockStep = 3 },
            new() { GunName = "Gun_Heavy", UnlockIndex = 2, UnlockStep = 1 });
        manager.Initialize(Hero());

        Assert.Null(manager.ChooseOnProgressGun(1)); // nothing is due before level index 2
        Assert.Equal("Gun_Swift", manager.ChooseOnProgressGun(2)!.Name); // sorted by index, equal indices in table order
        // Each step adds 1/3 plus 0.001, giving 0.3343 and then 0.6687; a third would make 1.003,
        // and exactly 1 is expected instead. Ownership, equipping and clearing the gun in progress
        // come only with that last step.
        Assert.Equal(1f / 3 + 0.001f, manager.AdvanceOnProgressGun(), 4);
        Assert.Equal(2f / 3 + 0.002f, manager.AdvanceOnProgressGun(), 4);
        Assert.False(manager.IsOwned("Gun_Swift"));
        Assert.Equal(1f, manager.AdvanceOnProgressGun());
        Assert.True(manager.IsOwned("Gun_Swift"));
        Assert.Equal("Gun_Swift", save.EquippedGun);
        Assert.Null(manager.OnProgressGrapplingGun);

        Assert.Equal("Gun_Heavy", manager.ChooseOnProgressGun(2)!.Name);
        manager.CompleteOnProgressGun(); // a rewarded advert finishes it at once
        Assert.True(manager.IsOwned("Gun_Heavy"));
        Assert.Equal("Gun_Jet", manager.ChooseOnProgressGun(7)!.Name);
    }

    [Fact]
    public void A_variant_without_earning_or_an_unknown_one_behaves_as_its_table_says()
    {
        var off = Manager(_f.Started(), "OFF", new EquipmentManager.GunUnlockRequirement { GunName = "Gun_Jet", UnlockIndex = 0, UnlockStep = 1 });
        Assert.Null(off.ChooseOnProgressGun(10)); // "OFF" earns nothing
        Assert.Single(off.GunUnlockRequirements); // an unknown variant takes the first table
    }

    /// <summary>
    /// The next gun is found in the sorted names, not in the order of saving: Gun_Basic, Gun_Swift,
    /// Gun_Jet sorts to Gun_Basic, Gun_Jet, Gun_Swift. So Gun_Basic leads to Gun_Jet, and
    /// Gun_Swift, the last, wraps to Gun_Basic. A single owned gun leads to itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Gun_Basic" }, "Gun_Basic", "Gun_Basic")]
    [InlineData(new[] { "Gun_Basic", "Gun_Swift", "Gun_Jet" }, "Gun_Basic", "Gun_Jet")]
    [InlineData(new[] { "Gun_Basic", "Gun_Swift", "Gun_Jet" }, "Gun_Swift", "Gun_Basic")]
    [InlineData(new[] { "Gun_Basic", "Gun_Jet" }, "Gun_Gold", "Gun_Basic")] // equipped but not owned: the first owned by name
    public void Shuffling_equips_the_next_owned_gun_in_name_order(string[] owned, string equipped, string expected)
    {
        var save = _f.Started();
        foreach (var name in owned) save.SaveGunInventory(name);
        var manager = Manager(save);
        manager.Initialize(Hero());
        manager.EquipGun(equipped);
        manager.ShuffleGun();
        Assert.Equal(expected, manager.CurrentGrapplingGunName);
    }

    [Fact]
    public void The_editor_edits_a_working_copy_that_save_applies_and_back_drops()
    {
        var manager = Manager(_f.Started());
        var hero = Hero();
        manager.Initialize(hero);
        Assert.Equal("GOTS", manager.tempStats.id);

        // Stats are addressed by position: 2 is hookSpeed here, 8 is strafeSpeed further down.
        // Text that fails to parse leaves the last good value, so 7000 survives "fast".
        manager.SetTempStat(2, "7000");
        manager.SetTempStat(2, "fast"); // not a number: ignored
        Assert.Equal(7000f, manager.tempStats.hookSpeed);
        manager.OnBack();
        Assert.Equal(4500f, manager.tempStats.hookSpeed);

        manager.SetTempStat(8, "123.5");
        // The hero gets only what the copy holds at the save: the new strafeSpeed, and hookSpeed
        // at 4500 because OnBack threw the 7000 away.
        manager.OnSave();
        Assert.Equal(123.5f, hero.strafeSpeed);
        Assert.Equal(4500f, hero.hookSpeed);
        var text = manager.OnCopy();
        Assert.Equal(13, text.Split('\n').Length);
        Assert.Contains("    strafeSpeed = 123.5f", text);
    }

    [Fact]
    public void The_editor_screen_has_a_field_per_number_that_edits_the_working_copy()
    {
        var manager = _f.Scene.CreateObject("EquipmentManager").AddComponent<EquipmentManager>();
        // buildEditorUi has to be set before ManualStart, since the panel and its open button are
        // expected right after it. Both start hidden.
        manager.buildEditorUi = true;
        manager.ManualStart("ON_LOOP", _f.Started());
        Assert.False(manager.EditorRoot!.ActiveSelf);
        Assert.False(manager.OpenEditorButton!.ActiveSelf);

        manager.ToggleEditor(true);
        Assert.True(manager.EditorRoot.ActiveSelf);
        Assert.Equal(EquipmentManager.StatNames.Length, manager.StatFields.Count);
        Assert.Equal("0.15", manager.StatFields[0].Value);
        manager.StatFields[6].Value = "250";
        // Setting Value is followed by a focus in and out, because the working copy takes the text
        // when the edit ends.
        manager.StatFields[6].ActivateInputField();
        manager.StatFields[6].DeactivateInputField(); // the edit ends
        Assert.Equal(250f, manager.tempStats.maxHookDistance);
        manager.SaveButton!.OnClick.Invoke();
        Assert.Equal(250f, manager.CurrentEquipmentStats.maxHookDistance);
        Assert.False(manager.EditorRoot.ActiveSelf);
        Assert.True(manager.OpenEditorButton.ActiveSelf);
    }
}
