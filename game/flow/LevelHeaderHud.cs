/*
 * Creates the header's UI objects and stores references to them in the manager passed in, which
 * later slides, fills and animates them; nothing here runs per frame or keeps state. Build makes
 * the sliding rect, then calls Variant once per step count, and Variant places everything with
 * CellX so cells, gaps, bar and badges share one grid. Build has to run before the manager's
 * ManualStart, which finds the header's parent through HeaderProgressRect and switches both
 * variants off. Both variants end up inactive, and the manager turns on the one it chooses.
 */
using Torvane.Engine.Audio;
using Torvane.Engine.UI;

/// <summary>
/// Builds the level progress header on the game's canvas for the <see cref="LevelDisplayManager"/>: the short
/// (3 steps) and the long (5 steps) variant, each a row of step cells that fill in gold with a thin progress bar
/// under them, the boss cell with its glow, its "BOSS" badge and the "WIN!" badge.
/// </summary>
public static class LevelHeaderHud
{
    private static readonly Color Panel = new(0.08f, 0.09f, 0.13f, 0.86f);
    private static readonly Color Empty = new(1f, 1f, 1f, 0.18f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color BossRed = new(0.95f, 0.25f, 0.2f);
    private const float CellWidth = 90f, CellHeight = 56f, Gap = 10f;
    public const float HeaderHeight = 130f;

    public static void Build(LevelDisplayManager m, Transform canvas)
    {
        var res = canvas.GameObject.Scene.Resources;
        // The manager reads this stretched rect's height to work out where the header rests at a
        // level's end.
        var parent = UIBuilder.CreateStretched(canvas, "LevelDisplayRect");
        // Five cells wide for both variants: 5 * (90 + 10) + 80 = 580 units, so the shorter row
        // fits as well.
        var rect = UIBuilder.CreateRect(parent.Transform, "HeaderProgressRect", new Vector2(0f, LevelDisplayManager.HiddenY),
            new Vector2(5 * (CellWidth + Gap) + 80f, HeaderHeight), new Vector2(0.5f, 1f));
        // With the pivot on the top edge, the anchored y the manager tweens is the position of the
        // header's top.
        rect.Pivot = new Vector2(0.5f, 1f);
        m.HeaderProgressRect = rect;
        Variant(m.Header3, rect.Transform, "Header3", 3);
        Variant(m.Header5, rect.Transform, "Header5", 5);
        m.AudioSource = m.GameObject.AddComponent<AudioSource>();
        // A second source, because the manager changes its pitch for each fill sound; the ping and
        // boss clips play on the other one, unaffected.
        m.FillAudioSource = m.GameObject.AddComponent<AudioSource>();
        m.FillClip = res.Load<AudioClip>("sounds/objects/speed_panel");
        m.FillPingClip = res.Load<AudioClip>("sounds/hero/hook_clutch");
        m.BossAppearClip = res.Load<AudioClip>("sounds/bosses/growl_1");
        m.BossWinClip = res.Load<AudioClip>("sounds/flow/woohoo");
    }

    private static void Variant(LevelDisplayManager.HeaderProgress h, Transform parent, string name, int count)
    {
        // The manager divides by this count for its fill amounts and countdown range, so it must
        // equal the number of cells drawn.
        h.FillCount = count;
        float width = count * CellWidth + (count - 1) * Gap;
        var back = UIBuilder.CreateImage(parent, name, new Vector2(0f, -HeaderHeight / 2f), new Vector2(width + 30f, HeaderHeight - 20f), Panel, Sprite.RoundedRect);
        back.RaycastTarget = false;
        // Everything below is a child of this panel, so switching it shows or hides the whole
        // variant.
        h.Display = back.GameObject;
        var row = back.Transform;
        float y = 10f;

        // The steps: empty cells, the gold fill over them, and dark gaps cut between the cells.
        for (int i = 0; i < count; i++)
            Cell(row, "Step" + i, i, count, y, Empty);
        // The manager restores alpha 0.85 but keeps the red set here.
        var boss = UIBuilder.CreateImage(row, "BossBgEffect", new Vector2(CellX(count - 1, count), y), new Vector2(CellWidth + 36f, CellHeight + 36f), new Color(BossRed.R, BossRed.G, BossRed.B, 0.85f), Sprite.RoundedRect);
        boss.RaycastTarget = false;
        h.BossBgEffect = boss;
        // One image spans all cells. With k of n steps filled its edge falls inside a gap: for 2
        // of 5, 490 * 2 / 5 = 196, between 190 and 200, where the gap strip covers it.
        h.LevelFill = LeftFill(row, "LevelFill", new Vector2(0f, y), new Vector2(width, CellHeight), Gold);
        for (int i = 0; i < count - 1; i++)
        {
            float x = CellX(i, count) + (CellWidth + Gap) / 2f;
            UIBuilder.CreateImage(row, "Gap" + i, new Vector2(x, y), new Vector2(Gap, CellHeight + 2f), Panel).RaycastTarget = false;
        }
        var label = UIBuilder.CreateText(row, "BossLabel", "BOSS", new Vector2(CellX(count - 1, count), y), new Vector2(CellWidth, CellHeight), 30, Color.White);
        label.FontStyle = FontStyle.Bold;
        label.GameObject.AddComponent<Shadow>().Outline = true;

        // The bar under the steps: from the first cell's centre to the boss cell's.
        float barWidth = CellX(count - 1, count) - CellX(0, count);
        // For five cells the bar is 400 wide; step 3 fills (3 - 1) / (5 - 1) = half, ending at the
        // third cell's centre.
        var barBack = UIBuilder.CreateImage(row, "BarBack", new Vector2(0f, -32f), new Vector2(barWidth, 12f), Empty, Sprite.RoundedRect);
        barBack.RaycastTarget = false;
        h.BarFill = LeftFill(row, "BarFill", new Vector2(0f, -32f), new Vector2(barWidth, 12f), Color.White);

        var appear = UIBuilder.CreateText(row, "BossAppearEffect", "BOSS LEVEL!", new Vector2(0f, -HeaderHeight / 2f - 24f), new Vector2(width + 60f, 70f), 52, BossRed);
        appear.FontStyle = FontStyle.Bold;
        appear.GameObject.AddComponent<Shadow>().Outline = true;
        appear.GameObject.SetActive(false);
        h.BossAppearEffect = appear.GameObject;
        // The manager fades the badge in to whatever colour it has, so this gold is also the
        // animation's end colour.
        var win = UIBuilder.CreateImage(row, "BossWinEffect", new Vector2(CellX(count - 1, count), y), new Vector2(CellWidth + 40f, CellHeight + 40f), Gold, Sprite.RoundedRect);
        win.RaycastTarget = false;
        // Being a child of the badge, the text scales and shakes with it.
        var winText = UIBuilder.CreateText(win.Transform, "Text", "WIN!", Vector2.Zero, Vector2.Zero, 36, new Color(0.1f, 0.08f, 0.05f));
        winText.RectTransform.Stretch();
        winText.FontStyle = FontStyle.Bold;
        win.GameObject.SetActive(false);
        h.BossWinEffect = win;
        back.GameObject.SetActive(false);
    }

    /// <summary>
    /// Centres the row on x = 0: five cells sit at -200, -100, 0, 100 and 200, three at -100, 0 and
    /// 100.
    /// </summary>
    private static float CellX(int i, int count) => (i - (count - 1) / 2f) * (CellWidth + Gap);

    private static void Cell(Transform row, string name, int i, int count, float y, Color colour) =>
        UIBuilder.CreateImage(row, name, new Vector2(CellX(i, count), y), new Vector2(CellWidth, CellHeight), colour).RaycastTarget = false;

    /// <summary>A bar that fills from its left edge, empty to start with; it takes no taps.</summary>
    private static Image LeftFill(Transform row, string name, Vector2 at, Vector2 size, Color colour)
    {
        var fill = UIBuilder.CreateImage(row, name, at, size, colour);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return fill;
    }
}
