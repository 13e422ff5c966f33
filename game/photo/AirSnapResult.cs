using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>
/// The photo card: the photo, and a doodle sticker drawn over a faint copy of itself. The result screen and the photo
/// feed both use it.
/// </summary>
public class AirSnapResult : Component
{
    public const string DOODLE_PREFIX = "doodle_";

    public RawImage? ResultTexture;
    /// <summary>The stickers; each is a word whose name starts with <see cref="DOODLE_PREFIX"/> ("doodle_wow").</summary>
    public List<string> DoodleList = new();
    public Text? DoodleShadow;
    public Text? Doodle;
    public Button? ClickButton;

    private Action? _onClick;
    private float _fill;

    /// <summary>A sticker's doodle name: its name without the prefix.</summary>
    public static string DoodleNameOf(string sticker) => sticker.Length >= DOODLE_PREFIX.Length ? sticker[DOODLE_PREFIX.Length..] : sticker;

    protected override void Awake() => ClickButton?.OnClick.AddListener(() => _onClick?.Invoke());

    /// <summary>Sets the sticker, hides its drawn part and makes the card not clickable.</summary>
    public void Initialize(string doodleName)
    {
        SetDoodle(doodleName);
        ResetDoodle();
        _onClick = null;
        if (ClickButton != null) ClickButton.Interactable = false;
    }

    /// <summary>For the feed: names the card after the snap, shows the photo and its sticker at once.</summary>
    public void DisplayResult(AirSnapData airSnapData)
    {
        GameObject.Name = airSnapData.Name;
        if (ResultTexture != null) ResultTexture.Color = Color.White;
        SetDoodle(airSnapData.DoodleName);
        SetFill(1f);
        DoodleShadow?.GameObject.SetActive(false);
    }

    /// <summary>A click on the card runs <paramref name="onClick"/>.</summary>
    public void SetClickable(Action onClick)
    {
        _onClick = onClick;
        if (ClickButton != null) ClickButton.Interactable = true;
    }

    /// <summary>The doodle name of a random sticker (empty when there are none).</summary>
    public string GetRandomDoodleName() => DoodleList.Count > 0 ? DoodleNameOf(DoodleList[Random.Range(0, DoodleList.Count)]) : "";

    /// <summary>The sticker of that doodle name, or none (an empty or unknown name shows nothing).</summary>
    public void SetDoodle(string doodleName)
    {
        string? sticker = doodleName.Length > 0 ? DoodleList.Find(d => DoodleNameOf(d) == doodleName) : null;
        string word = sticker != null ? DoodleNameOf(sticker).ToUpperInvariant() + "!" : "";
        if (DoodleShadow != null)
        {
            DoodleShadow.Value = word;
            DoodleShadow.Color = sticker != null ? new Color(1f, 1f, 1f, 60f / 255f) : new Color(0, 0, 0, 0);
        }
        if (Doodle != null)
        {
            Doodle.Value = word;
            Doodle.Color = sticker != null ? new Color(1f, 0.85f, 0.2f, 1f) : new Color(0, 0, 0, 0);
        }
    }

    /// <summary>Shows the faint copy and hides the drawn sticker.</summary>
    public void ResetDoodle()
    {
        DoodleShadow?.GameObject.SetActive(true);
        SetFill(0f);
    }

    /// <summary>Draws the sticker over its faint copy (0.6 s, or at once), then hides the copy.</summary>
    public System.Collections.IEnumerator ShowDoodle(bool hasAnimation)
    {
        DoodleShadow?.GameObject.SetActive(true);
        float duration = hasAnimation ? 0.6f : 0f;
        for (float t = 0f; t < duration; t += Time.DeltaTime)
        {
            SetFill(Easing.Evaluate(Ease.OutCirc, t / duration));
            yield return null;
        }
        SetFill(1f);
        DoodleShadow?.GameObject.SetActive(false);
    }

    /// <summary>How much of the sticker is drawn (0..1).</summary>
    public float DoodleFill => _fill;

    // The sticker is "drawn" by growing from nothing to full size.
    private void SetFill(float fill)
    {
        _fill = fill;
        if (Doodle != null) Doodle.Transform.LocalScale = new Vector3(fill, fill, 1f);
    }
}
