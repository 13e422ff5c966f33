using Torvane.Engine.Audio;

/// <summary>
/// The newer zip-line kind: a root above a chain of <see cref="ZipLinePoint"/>s, each linked to the next. A hook point
/// thrown into a span is caught, waits until the hero has come close and then travels from point to point. While a
/// ride is on, no span catches anything; the hero's release (<see cref="OnEndZipline"/>) readies every span again.
/// In an endless chunk taken from the pool again every span waits for the hero once more.
/// </summary>
public class ZipLineRoot : Behaviour, IResettable
{
    /// <summary>How close the hero's pelvis must come to a caught hook point before it starts to travel.</summary>
    public float playerCloseDistance = 8f;
    [NotSerialized] public List<ZipLinePoint> zipLinePoints = new();
    [NotSerialized] public Player? player;

    /// <summary>Whether a hook point is riding any span of this line.</summary>
    [NotSerialized] public bool isRidingAny;
    public AudioSource? AudioSource;
    public AudioClip? LoopClip;
    public Template? SparkTemplate;

    protected override void Start()
    {
        player = Scene.FindObjectOfType<Player>();
        if (player != null) player.isNewZipline = true;
        zipLinePoints.Clear();
        GameObject.GetComponentsInChildren(zipLinePoints, includeInactive: true);
        foreach (var point in zipLinePoints) point.ManualStart(this, player, playerCloseDistance, SparkTemplate);
        isRidingAny = false;
        if (AudioSource != null)
        {
            AudioSource.Clip = LoopClip;
            AudioSource.Loop = true;
        }
    }

    protected override void Update()
    {
        if (isRidingAny) return;
        for (int i = 0; i < zipLinePoints.Count; i++)
        {
            if (!zipLinePoints[i].isRiding) continue;
            isRidingAny = true;
            foreach (var point in zipLinePoints) point.SetTriggerActive(false);
            AudioSource?.Play();
            return;
        }
    }

    public void CaptureInitialState() { }

    public void ResetToInitialState()
    {
        OnEndZipline();
        foreach (var point in zipLinePoints) point.isMoveActive = false;
    }

    /// <summary>The hero let go of its hook while attached to this line: every span is ready to catch again.</summary>
    public void OnEndZipline()
    {
        isRidingAny = false;
        foreach (var point in zipLinePoints) point.OnEndZipline();
        AudioSource?.Stop();
    }
}
