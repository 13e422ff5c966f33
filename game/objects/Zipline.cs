/// <summary>
/// The older zip-line kind: a cable along corner points that carries a caught hook point, with a friction zone hung
/// below it that the hero is pulled towards. It carries what the hero reads while riding (whether the hook is held by
/// force, the pull strength) and tells the hero at start which kind of line is present; it builds no cable segments
/// and moves no hook point along them.
/// </summary>
public class Zipline : Behaviour
{
    /// <summary>Once the hero rides, its hook is held by force and cannot be released.</summary>
    public bool isAlwaysHook;

    /// <summary>Force factor of the hero's pull towards the attach point; negative means the hero's <see cref="Player.hookSpeed"/> (resolved at start).</summary>
    public float zipPullStrength = -1f;

    public Player? player;

    protected override void Start()
    {
        player = Scene.FindObjectOfType<Player>();
        if (player == null) return;
        player.isNewZipline = false;
        if (zipPullStrength < 0f) zipPullStrength = player.hookSpeed;
    }
}
