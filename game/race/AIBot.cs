/// <summary>
/// An AI opponent with the hero's body. It starts its body (tagged "Enemy"), which stands in the level as a ragdoll;
/// the bot neither throws nor steers.
/// </summary>
public class AIBot : Component
{
    public BreakableBot? BreakableBot;
    private Level? _level;

    public void ManualStart(Level level, SkinManager? skinManager, EquipmentManager? equipmentManager)
    {
        _level = level;
        BreakableBot ??= GetComponentInChildren<BreakableBot>();
        BreakableBot?.ManualStart("Enemy", level);
    }

    public void ManualUpdate(float deltaTime) { }

    public void ManualFixedUpdate(float deltaTime) { }
}
