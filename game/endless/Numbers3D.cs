using Torvane.Engine.Rendering;

/// <summary>
/// A number built from digit models, centred on the object, with a wider gap before each group of three digits
/// (counted from the right) for numbers of five digits or more.
/// </summary>
public class Numbers3D : Component
{
    public const string ColorProperty = "_BaseColor";
    /// <summary>Largest tilt of a digit when <see cref="isRandomizeRotation"/> is set, degrees.</summary>
    public const float MaxTilt = 15f;

    public int DisplayNumber;
    public Material? NumbersMaterial;
    /// <summary>The ten digit models, index = digit value.</summary>
    public Template?[] NumbersTemplates = new Template?[10];
    public float Spacing = 1f;
    public float Separator = 0.5f;
    public float Scale = 1f;
    public bool isRandomizeRotation;

    [NotSerialized] public List<GameObject> currentDigits { get; } = new();

    private readonly List<MeshRenderer> _renderers = new();

    /// <summary>Replaces the digits shown by those of <paramref name="number"/> (negative numbers show nothing).</summary>
    public void SetNumber(int number)
    {
        foreach (var digit in currentDigits) Scene.Destroy(digit);
        currentDigits.Clear();
        DisplayNumber = number;
        if (number < 0) return;
        string text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int n = text.Length;
        float width = Spacing * (n - 1) + (n >= 5 ? Separator * ((n - 1) / 3) : 0f);
        float x = -width / 2f;
        for (int i = 0; i < n; i++)
        {
            if (n >= 5 && i > 0 && (n - i) % 3 == 0) x += Separator;
            int value = text[i] - '0';
            var template = value >= 0 && value < NumbersTemplates.Length ? NumbersTemplates[value] : null;
            var digit = template != null ? Scene.Instantiate(template, Transform) : Scene.CreateObject("Digit" + value, Transform);
            digit.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            digit.Transform.LocalRotation = isRandomizeRotation ? Quat.Euler(0f, 0f, Random.Range(-MaxTilt, MaxTilt)) : Quaternion.Identity;
            digit.Transform.LocalScale = new Vector3(Scale, Scale, Scale);
            currentDigits.Add(digit);
            x += Spacing;
        }
    }

    /// <summary>Gives every mesh renderer below the number its own instance of the digits' material in this colour.</summary>
    public void SetColor(Color colour)
    {
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var r in _renderers)
        {
            var material = (NumbersMaterial ?? r.SharedMaterial)?.CreateInstance() ?? new Material("Numbers");
            material.SetColor(ColorProperty, colour);
            r.SharedMaterial = material;
        }
    }

    public void DisplayNumberInEditor() => SetNumber(DisplayNumber);
}
