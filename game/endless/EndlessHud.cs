using Torvane.Engine.Audio;
using Torvane.Engine.UI;

/// <summary>
/// Builds the endless mode's screen parts on the game's canvas and hands them to the <see cref="EndlessManager"/>:
/// the two mode buttons with the lock, the distance display with its best tags, the revive offer and the advert
/// notice; and gives the manager its zones, rewards, colours and sounds from the endless settings.
/// </summary>
public static class EndlessHud
{
    private static readonly Color Panel = new(0.08f, 0.09f, 0.13f, 0.86f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private const float ModeButtonWidth = EndlessManager.ModeButtonHiddenX;
    private const float AdNoticeWidth = -EndlessManager.AdNoticeHiddenX;
    /// <summary>Height of the revive offer's centre above the screen's, reference units.</summary>
    public const float RevivePopupY = 200f;

    /// <summary>Fills in the manager's screen parts under <paramref name="canvas"/> and its authored lists from <paramref name="settings"/>.</summary>
    public static void Build(EndlessManager m, Transform canvas, EndlessSettings settings)
    {
        var scene = canvas.GameObject.Scene;
        var res = scene.Resources;
        m.ZoneV1 = settings.ZoneV1;
        m.Zones = settings.Zones;
        m.Rewards = settings.Rewards;
        m.TimerNormalColor = settings.TimerNormalColor;
        m.TimerLowColor = settings.TimerLowColor;
        m.AudioSource = m.GameObject.AddComponent<AudioSource>();
        m.LockedClip = Clip(res, settings.LockedClip);
        m.UnlockedClip = Clip(res, settings.UnlockedClip);
        m.HighlightDistanceClip = Clip(res, settings.HighlightDistanceClip);
        m.BestDistanceClip = Clip(res, settings.BestDistanceClip);

        // Mode buttons along the lower edge: "ENDLESS" on the left, "LEVELS" on the right, both off screen at first.
        var endless = ModeButton(canvas, "EndlessButton", "ENDLESS", new Vector2(0f, 0.12f), new Vector2(0f, 0.5f), -EndlessManager.ModeButtonHiddenX);
        m.Endless = endless;
        // The lock: a gold tag over the button's top edge with the progress on it ("3/10").
        var lockIcon = UIBuilder.CreateImage(endless.Rect!.Transform, "LockIcon", new Vector2(25f, 72f), new Vector2(130f, 52f), Gold, Sprite.RoundedRect);
        lockIcon.RaycastTarget = false;
        m.LockIcon = lockIcon;
        var lockText = UIBuilder.CreateText(lockIcon.Transform, "LockText", "0/10", Vector2.Zero, new Vector2(130f, 52f), 36, new Color(0.1f, 0.08f, 0.05f));
        lockText.FontStyle = FontStyle.Bold;
        lockText.RaycastTarget = false;
        m.LockText = lockText;
        var unlock = UIBuilder.CreateText(endless.Rect.Transform, "UnlockEffect", "NEW!", new Vector2(25f, 92f), new Vector2(200f, 56f), 44, Gold);
        unlock.FontStyle = FontStyle.Bold;
        unlock.RaycastTarget = false;
        unlock.GameObject.SetActive(false);
        m.UnlockEffect = unlock.GameObject;
        m.Normal_Right = ModeButton(canvas, "NormalButton", "LEVELS", new Vector2(1f, 0.12f), new Vector2(1f, 0.5f), EndlessManager.ModeButtonHiddenX);

        // The distance HUD, top centre, under the restart button's row.
        var root = UIBuilder.CreateStretched(canvas, "EndlessRoot");
        m.EndlessRoot = root.GameObject;
        var distance = UIBuilder.CreateText(root.Transform, "DistanceDisplay", "0m", new Vector2(0f, -260f), new Vector2(900f, 150f), 120, Color.White);
        Top(distance.RectTransform);
        distance.FontStyle = FontStyle.Bold;
        distance.GameObject.AddComponent<Shadow>().Outline = true;
        m.DistanceDisplay = distance;
        m.BestTag = Tag(root.Transform, "BestTag", "BEST!", Gold);
        m.WeeklyBestTag = Tag(root.Transform, "WeeklyBestTag", "WEEKLY BEST!", new Color(0.45f, 0.85f, 1f));
        root.GameObject.SetActive(false);

        BuildRevive(m, canvas);
        BuildAdNotice(m, canvas);
    }

    private static AudioClip? Clip(Resources res, string path) => string.IsNullOrEmpty(path) ? null : res.Load<AudioClip>(path);

    private static void Top(RectTransform rt) => rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);

    private static GameObject Tag(Transform parent, string name, string label, Color colour)
    {
        var text = UIBuilder.CreateText(parent, name, label, new Vector2(0f, -370f), new Vector2(700f, 80f), 60, colour);
        Top(text.RectTransform);
        text.FontStyle = FontStyle.Bold;
        text.GameObject.AddComponent<Shadow>().Outline = true;
        text.GameObject.SetActive(false);
        return text.GameObject;
    }

    private static EndlessManager.GameMode ModeButton(Transform canvas, string name, string label, Vector2 anchor, Vector2 pivot, float hiddenX)
    {
        // As wide as the slide: hidden, it is wholly off screen; shown, its outer 50 units are.
        var button = UIBuilder.CreateButton(canvas, name, label, new Vector2(hiddenX, 0f), new Vector2(ModeButtonWidth, 120f), Panel, fontSize: 38);
        var rt = button.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        float inward = pivot.X < 0.5f ? 1f : -1f;
        var labelRect = button.GetComponentInChildren<Text>()!.RectTransform;
        labelRect.OffsetMin = new Vector2(inward > 0 ? 50f : 0f, 0f);
        labelRect.OffsetMax = new Vector2(inward > 0 ? 0f : -50f, 0f);
        var icon = UIBuilder.CreateImage(rt.Transform, "Icon", new Vector2(inward * 95f, 42f), new Vector2(22f, 22f), Color.White, Sprite.Circle);
        icon.RaycastTarget = false;
        return new EndlessManager.GameMode { Rect = rt, Button = button, Icon = icon };
    }

    private static void BuildRevive(EndlessManager m, Transform canvas)
    {
        var root = UIBuilder.CreateStretched(canvas, "ReviveRoot");
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.45f);
        m.ReviveRoot = root.GameObject;
        // Just under the distance and compact: the held hero hangs below it, where the follow camera frames it.
        var popup = UIBuilder.CreateImage(root.Transform, "RevivePopup", new Vector2(0f, RevivePopupY), new Vector2(860f, 820f), Panel, Sprite.RoundedRect);
        m.RevivePopup = popup.RectTransform;
        var p = popup.Transform;
        var title = UIBuilder.CreateText(p, "Title", "REVIVE?", new Vector2(0f, 330f), new Vector2(800f, 130f), 100, Color.White);
        title.FontStyle = FontStyle.Bold;
        m.EncouragementText = UIBuilder.CreateText(p, "Encouragement", "", new Vector2(0f, 235f), new Vector2(800f, 70f), 50, Gold);

        var best = UIBuilder.CreateRect(p, "BestDistanceSubtitle", new Vector2(0f, 172f), new Vector2(800f, 70f));
        UIBuilder.CreateText(best.Transform, "Label", "BEST", new Vector2(-130f, 0f), new Vector2(300f, 70f), 50, Color.White, TextAnchor.MiddleRight);
        m.BestDistanceText = UIBuilder.CreateText(best.Transform, "Value", ": 0m", new Vector2(170f, 0f), new Vector2(300f, 70f), 50, Color.White, TextAnchor.MiddleLeft);
        m.BestDistanceSubtitle = best.GameObject;
        var weekly = UIBuilder.CreateRect(p, "WeeklyDistanceSubtitle", new Vector2(0f, 172f), new Vector2(800f, 70f));
        UIBuilder.CreateText(weekly.Transform, "Label", "WEEKLY BEST", new Vector2(-130f, 0f), new Vector2(420f, 70f), 50, Color.White, TextAnchor.MiddleRight);
        m.WeeklyDistanceText = UIBuilder.CreateText(weekly.Transform, "Value", ": 0m", new Vector2(210f, 0f), new Vector2(300f, 70f), 50, Color.White, TextAnchor.MiddleLeft);
        m.WeeklyDistanceSubtitle = weekly.GameObject;

        var ring = UIBuilder.CreateImage(p, "TimerBack", new Vector2(0f, 18f), new Vector2(210f, 210f), new Color(1f, 1f, 1f, 0.15f), Sprite.Circle);
        ring.RaycastTarget = false;
        var fill = UIBuilder.CreateRadial(p, "ReviveTimerFill", new Vector2(0f, 18f), 210f, m.TimerNormalColor);
        fill.RaycastTarget = false;
        m.ReviveTimerFill = fill;
        var timer = UIBuilder.CreateText(p, "ReviveTimerText", "7", new Vector2(0f, 18f), new Vector2(200f, 200f), 100, Color.White);
        timer.FontStyle = FontStyle.Bold;
        m.ReviveTimerText = timer;

        var revive = UIBuilder.CreateButton(p, "ReviveButton", "REVIVE", new Vector2(0f, -218f), new Vector2(560f, 150f), new Color(0.2f, 0.7f, 0.35f), fontSize: 64);
        m.ReviveButton = revive;
        var free = UIBuilder.CreateText(revive.Transform, "DailyFreeIcon", "FREE TODAY", new Vector2(0f, 100f), new Vector2(400f, 56f), 40, Gold);
        free.FontStyle = FontStyle.Bold;
        free.RaycastTarget = false;
        m.DailyFreeIcon = free.GameObject;
        // In the caption's place: the free revive and a missing advert never show together.
        var loading = UIBuilder.CreateText(revive.Transform, "AdLoading", "video not ready", new Vector2(0f, 100f), new Vector2(500f, 50f), 36, new Color(1f, 1f, 1f, 0.7f));
        loading.RaycastTarget = false;
        loading.GameObject.SetActive(false);
        m.AdLoading = loading.GameObject;
        m.NoButton = UIBuilder.CreateButton(p, "NoButton", "NO THANKS", new Vector2(0f, -355f), new Vector2(420f, 90f), new Color(1f, 1f, 1f, 0.12f), fontSize: 44);
        root.GameObject.SetActive(false);
    }

    private static void BuildAdNotice(EndlessManager m, Transform canvas)
    {
        // A tab at the left edge: "AD", the seconds left in large type, and a pie that fills over the countdown.
        var rect = UIBuilder.CreateRect(canvas, "EndlessAd", new Vector2(EndlessManager.AdNoticeHiddenX, 0f), new Vector2(AdNoticeWidth, 140f), new Vector2(0f, 0.7f));
        rect.Pivot = new Vector2(0f, 0.5f);
        var back = rect.GameObject.AddComponent<Image>();
        back.Color = Panel;
        back.Sprite = Sprite.RoundedRect;
        back.RaycastTarget = false;
        var label = UIBuilder.CreateText(rect.Transform, "Label", "AD", new Vector2(-60f, 28f), new Vector2(140f, 64f), 50, Gold);
        label.FontStyle = FontStyle.Bold;
        label.RaycastTarget = false;
        var ring = UIBuilder.CreateImage(rect.Transform, "EndlessAdTimerBack", new Vector2(85f, 0f), new Vector2(100f, 100f), new Color(1f, 1f, 1f, 0.15f), Sprite.Circle);
        ring.RaycastTarget = false;
        var fill = UIBuilder.CreateRadial(rect.Transform, "EndlessAdTimer", new Vector2(85f, 0f), 100f, Gold);
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        m.EndlessAdTimer = fill;
        var text = UIBuilder.CreateText(rect.Transform, "EndlessAdTimerText", "in 3", new Vector2(-60f, -30f), new Vector2(160f, 56f), 44, Color.White);
        text.RaycastTarget = false;
        m.EndlessAdTimerText = text;
        m.EndlessAdRect = rect;
    }
}
