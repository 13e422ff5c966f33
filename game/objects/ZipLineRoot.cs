/// <summary>
/// The newer zip-line kind: a root above a chain of points whose spans carry a caught hook point. It tells the hero at
/// start which kind of line is present and takes the end of a ride when the hero lets go; it has no points, triggers
/// or travel of its own.
/// </summary>
public class ZipLineRoot : Behaviour
{
    public float playerCloseDistance;
    public Player? player;

    /// <summary>Whether a hook point is riding any span of this line.</summary>
    public bool isRidingAny;

    protected override void Start()
    {
        player = Scene.FindObjectOfType<Player>();
        if (player != null) player.isNewZipline = true;
        isRidingAny = false;
    }

    /// <summary>The hero let go of its hook while attached to this line: the ride ends.</summary>
    public void OnEndZipline()
    {
        isRidingAny = false;
    }
}
