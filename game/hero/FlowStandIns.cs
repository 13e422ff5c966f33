// Minimal game-flow types the hero needs until the driver, level and managers land. They carry only the members
// the hero reads, with the same names. Delete this file when game/flow, game/endless and game/cosmetics define them.
using Torvane.Engine.Rendering;

public class Level : Component
{
    public bool End { get; private set; }
    public bool Cleared { get; private set; }
    public Transform? HookPoints;
    internal Main? main;

    public void LoseLevel() => End = true;

    public void ForceClear()
    {
        End = true;
        Cleared = true;
    }

    public void Revive()
    {
        End = false;
        Cleared = false;
    }
}

public class LevelEndless : Level
{
}

public partial class Main : Behaviour
{
    public EndlessManager? endlessManager;
    public EquipmentManager? equipmentManager;
    public ParticleSystem? SpeedEffect;
}

public class EndlessManager : Component
{
    public bool isEndlessMode;
}

public class EquipmentManager : Component
{
    public sealed class EquipmentStats
    {
        public string id = "id";
    }

    public Template? CurrentGrapplingGun;
}

public class TutorialManager : Component
{
    public void CheckTapClear() { }

    public void SetState(int state) { }
}
