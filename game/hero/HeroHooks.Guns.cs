// What the hooks are made of: the guns in the hands and the hook points the throws hang on.
public sealed partial class HeroHooks
{
    /// <summary>Hook points made ahead for each gun: the last targets of both hands and the next one.</summary>
    public const int PreparedHookPoints = GunHands.PreparedHookPoints;

    private GunHands? _hands;

    /// <summary>The gun mechanics the hero shares with the AI bots.</summary>
    public GunHands Hands => _hands ??= new GunHands(() => Scene, () => Hero.Level?.HookPoints);

    /// <summary>(Re)creates both guns from <paramref name="gunTemplate"/> and joins them to the hands.</summary>
    public void InitializeGrapplingGun(Template? gunTemplate)
    {
        var hero = Hero;
        Hands.UnequipGun(hero.LeftGun, Body);
        Hands.UnequipGun(hero.RightGun, Body);
        hero.LeftGun = null;
        hero.RightGun = null;
        var bot = Body;
        if (gunTemplate == null || bot == null) return;

        hero.LeftGun = Hands.EquipGun(gunTemplate, hero.Transform, hero.LeftGrabRoot, bot.LeftHandRb, bot, hero.pullDelay, hero.retractDelay, tuning);
        hero.RightGun = Hands.EquipGun(gunTemplate, hero.Transform, hero.RightGrabRoot, bot.RightHandRb, bot, hero.pullDelay, hero.retractDelay, tuning);
        SwitchCurrentHook();
    }

    private void CreateHookPoint(GrapplingHook hook, Vector3 target) =>
        Hands.PlaceHookPoint(hook, target, hook == Hero.Left ? Hero.Right : Hero.Left);
}
