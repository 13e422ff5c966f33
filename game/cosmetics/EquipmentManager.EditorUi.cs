using Torvane.Engine.UI;

// The editor's screen, made on a canvas of its own above every other when no editor was authored: a panel with one
// labelled number field per handling value, Back, Copy and Save, and a small button that opens it again.
public partial class EquipmentManager
{
    /// <summary>Make the editor's screen when <see cref="EditorRoot"/> is not set.</summary>
    public bool buildEditorUi;
    /// <summary>Sorting order of the editor's canvas: above the game's screens and hints.</summary>
    public int EditorSortingOrder = 90;

    private static readonly Color EditorPanel = new(0.06f, 0.07f, 0.1f, 0.97f);
    private static readonly Color EditorField = new(0.16f, 0.18f, 0.24f, 1f);

    private void BuildEditorUi()
    {
        if (EditorRoot != null || !buildEditorUi) return;
        var canvas = UIBuilder.CreateCanvas(Scene, "EquipmentEditorCanvas", EditorSortingOrder).Transform;
        canvas.SetParent(Transform, false);
        var root = UIBuilder.CreateStretched(canvas, "EquipmentEditor");
        var back = root.GameObject.AddComponent<Image>();
        back.Color = EditorPanel;
        EditorRoot = root.GameObject;

        var title = UIBuilder.CreateText(root.Transform, "Title", "HOOK STATS", new Vector2(0f, 760f), new Vector2(900f, 100f), 64, Color.White);
        title.FontStyle = FontStyle.Bold;
        StatFields.Clear();
        for (int i = 0; i < StatNames.Length; i++)
        {
            float y = 600f - i * 120f;
            UIBuilder.CreateText(root.Transform, StatNames[i] + "Label", StatNames[i], new Vector2(-210f, y), new Vector2(520f, 90f), 44,
                Color.White, TextAnchor.MiddleRight);
            var box = UIBuilder.CreateImage(root.Transform, StatNames[i] + "Field", new Vector2(250f, y), new Vector2(360f, 90f), EditorField, Sprite.RoundedRect);
            var field = box.GameObject.AddComponent<InputField>();
            field.ContentType = ContentType.DecimalNumber;
            field.TargetGraphic = box;
            var text = UIBuilder.CreateText(box.Transform, "Text", "", Vector2.Zero, Vector2.Zero, 44, Color.White);
            text.RectTransform.Stretch();
            field.TextComponent = text;
            StatFields.Add(field);
        }
        BackButton = UIBuilder.CreateButton(root.Transform, "BackButton", "BACK", new Vector2(-320f, -560f), new Vector2(280f, 120f), new Color(0.4f, 0.42f, 0.5f), 48);
        CopyButton = UIBuilder.CreateButton(root.Transform, "CopyButton", "COPY", new Vector2(0f, -560f), new Vector2(280f, 120f), new Color(0.2f, 0.45f, 0.9f), 48);
        SaveButton = UIBuilder.CreateButton(root.Transform, "SaveButton", "SAVE", new Vector2(320f, -560f), new Vector2(280f, 120f), new Color(0.2f, 0.7f, 0.35f), 48);

        var open = UIBuilder.CreateButton(canvas, "OpenEquipmentEditor", "STATS", new Vector2(110f, 300f), new Vector2(180f, 90f), new Color(0.1f, 0.1f, 0.12f, 0.6f), 36);
        var rect = open.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0f);
        OpenEditorButton = open.GameObject;
    }
}
