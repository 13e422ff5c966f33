using System.Globalization;
using System.Text;
using Torvane.Engine.UI;

// The developer editor: nine fields, one per handling number, edited on a working copy; Save applies it to the hero
// until the next level load, Back drops it, Copy writes it out as a block of code.
public partial class EquipmentManager
{
    /// <summary>The names of the nine numbers, in the record's order.</summary>
    public static readonly string[] StatNames =
    [
        "pullDelay", "retractDelay", "hookSpeed", "speedAdjustBegin", "speedAdjustEnd",
        "minHookDistance", "maxHookDistance", "forwardVelocityLimit", "strafeSpeed",
    ];

    public GameObject? EditorRoot;
    public GameObject? OpenEditorButton;
    public Button? BackButton;
    public Button? CopyButton;
    public Button? SaveButton;
    /// <summary>One field per number, in <see cref="StatNames"/> order.</summary>
    public List<InputField> StatFields = new();

    [NotSerialized] public EquipmentStats EditorEquipmentStats = EquipmentStats.Gots();
    [NotSerialized] public EquipmentStats tempStats = EquipmentStats.Gots();
    /// <summary>The last text Copy produced.</summary>
    [NotSerialized] public string copiedText = "";

    private bool _editorStarted;

    private void StartEditor()
    {
        BuildEditorUi();
        EditorEquipmentStats = CurrentEquipmentStats;
        tempStats = EditorEquipmentStats.Copy();
        RefreshFields();
        if (_editorStarted) return;
        _editorStarted = true;
        for (int i = 0; i < StatFields.Count && i < StatNames.Length; i++)
        {
            int index = i;
            StatFields[i].OnEndEdit.AddListener(text => SetTempStat(index, text));
        }
        OpenEditorButton?.GetComponent<Button>()?.OnClick.AddListener(() => ToggleEditor(true));
        BackButton?.OnClick.AddListener(OnBack);
        SaveButton?.OnClick.AddListener(OnSave);
        CopyButton?.OnClick.AddListener(() => OnCopy());
    }

    /// <summary>Shows or hides the editor (the debug menu opens it); the open button shows while it is closed.</summary>
    public void ToggleEditor(bool isOpen)
    {
        EditorRoot?.SetActive(isOpen);
        OpenEditorButton?.SetActive(!isOpen);
    }

    /// <summary>A field's edit ended: a number goes into the working copy; other text is ignored.</summary>
    public void SetTempStat(int index, string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value)) return;
        SetStat(tempStats, index, value);
    }

    /// <summary>Back: the working copy returns to the last saved record and the editor closes.</summary>
    public void OnBack()
    {
        tempStats = EditorEquipmentStats.Copy();
        RefreshFields();
        ToggleEditor(false);
    }

    /// <summary>Save: the working copy becomes the editor's record and is applied to the hero; the editor closes.</summary>
    public void OnSave()
    {
        EditorEquipmentStats = tempStats.Copy();
        CurrentEquipmentStats = tempStats.Copy();
        EquipStats(CurrentEquipmentStats);
        ToggleEditor(false);
    }

    /// <summary>Copy: the working copy as a 13-line block of code (kept in <see cref="copiedText"/> and logged).</summary>
    public string OnCopy()
    {
        var s = tempStats;
        var sb = new StringBuilder();
        sb.Append("public static EquipmentStats ").Append(s.id).Append(" = new EquipmentStats\n{\n");
        sb.Append("    id = \"").Append(s.id).Append("\",\n");
        for (int i = 0; i < StatNames.Length; i++)
        {
            sb.Append("    ").Append(StatNames[i]).Append(" = ").Append(GetStat(s, i).ToString(CultureInfo.InvariantCulture)).Append('f');
            sb.Append(i < StatNames.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("};");
        copiedText = sb.ToString();
        Log.Message(copiedText);
        return copiedText;
    }

    private void RefreshFields()
    {
        for (int i = 0; i < StatFields.Count && i < StatNames.Length; i++)
            StatFields[i].SetTextWithoutNotify(GetStat(tempStats, i).ToString(CultureInfo.InvariantCulture));
    }

    public static float GetStat(EquipmentStats s, int index) => index switch
    {
        0 => s.pullDelay,
        1 => s.retractDelay,
        2 => s.hookSpeed,
        3 => s.speedAdjustBegin,
        4 => s.speedAdjustEnd,
        5 => s.minHookDistance,
        6 => s.maxHookDistance,
        7 => s.forwardVelocityLimit,
        8 => s.strafeSpeed,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public static void SetStat(EquipmentStats s, int index, float value)
    {
        switch (index)
        {
            case 0: s.pullDelay = value; break;
            case 1: s.retractDelay = value; break;
            case 2: s.hookSpeed = value; break;
            case 3: s.speedAdjustBegin = value; break;
            case 4: s.speedAdjustEnd = value; break;
            case 5: s.minHookDistance = value; break;
            case 6: s.maxHookDistance = value; break;
            case 7: s.forwardVelocityLimit = value; break;
            case 8: s.strafeSpeed = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(index));
        }
    }
}
