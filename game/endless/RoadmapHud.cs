/*
 * Builds the roadmap's widgets in code and keeps none of them itself: what is needed later goes
 * into fields of the manager passed to Build. Build makes the opening button on the canvas it is
 * given, then the panel on a canvas of its own, and ends with the panel inactive. No card is made
 * at that point; the manager receives three delegates, and calling one makes a card under the
 * given parent. A fresh zone or reward card still has empty name and distance texts, so its
 * Initialize must run to fill them, hide the two effects and wire the tap.
 */
using Torvane.Engine.UI;

/// <summary>
/// Builds the endless roadmap's screen on the game's canvas for the <see cref="EndlessManager"/>: the full-screen
/// panel with its title and back button, the vertically scrolling card list, the three card templates (zone,
/// reward, coming soon) and the button that opens the roadmap.
/// </summary>
public static class RoadmapHud
{
    // Opaque: the distance and RESTART of the run behind would show through as faint ghosts.
    private static readonly Color Screen = new(0.06f, 0.07f, 0.11f, 1f);
    /// <summary>
    /// Shared by the opening button and the distance tags; partly transparent, unlike Screen.
    /// </summary>
    private static readonly Color Panel = new(0.08f, 0.09f, 0.13f, 0.86f);
    /// <summary>
    /// Fills a locked zone card and also the coming-soon card, so a change recolours both.
    /// </summary>
    private static readonly Color Locked = new(0.2f, 0.21f, 0.26f, 1f);
    private static readonly Color Gold = new(1f, 0.8f, 0.2f);
    private static readonly Color Ink = new(0.1f, 0.08f, 0.05f);
    /// <summary>
    /// Root and background of a card take this size, but the pieces on it sit at fixed offsets from
    /// the card's centre; a new size does not move them.
    /// </summary>
    public const float CardWidth = 900f, CardHeight = 300f, CardSpacing = 40f;
    public const int RoadmapSortingOrder = 20;

    // One colour per zone card, in list order (the cards of later zones repeat them).
    private static readonly Color[] ZoneColours =
    {
        new(0.95f, 0.55f, 0.25f), new(0.92f, 0.42f, 0.6f), new(0.25f, 0.65f, 0.7f), new(0.25f, 0.3f, 0.62f),
    };

    /// <summary>
    /// The button goes on the given canvas, outside RoadmapRoot, so switching the panel off leaves
    /// it alone.
    /// </summary>
    public static void Build(EndlessManager m, Transform canvas)
    {
        BuildButton(m, canvas);
        // Its own canvas, over the game's HUD and hints and under the service layer's adverts.
        var own = UIBuilder.CreateCanvas(canvas.GameObject.Scene, "RoadmapCanvas", RoadmapSortingOrder);
        var root = UIBuilder.CreateStretched(own.Transform, "RoadmapRoot");
        var back = root.GameObject.AddComponent<Image>();
        back.Color = Screen;
        m.RoadmapRoot = root.GameObject;

        var title = UIBuilder.CreateText(root.Transform, "Title", "ROADMAP", new Vector2(0f, -150f), new Vector2(900f, 130f), 96, Color.White);
        // With both anchors at the top centre, the y of -150 counts down from the top edge
        // whatever the screen's height.
        title.RectTransform.AnchorMin = title.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        title.FontStyle = FontStyle.Bold;
        title.GameObject.AddComponent<Shadow>().Outline = true;
        var best = UIBuilder.CreateText(root.Transform, "Subtitle", "reach a card's distance in a run, then tap it", new Vector2(0f, -240f), new Vector2(960f, 60f), 40, new Color(1f, 1f, 1f, 0.75f));
        best.RectTransform.AnchorMin = best.RectTransform.AnchorMax = new Vector2(0.5f, 1f);

        // The list and the back button sit on a layout that a loaded banner advert lifts above itself.
        var layout = UIBuilder.CreateStretched(root.Transform, "SafeLayout");
        // The title and subtitle are children of root, not of this layout, so they are outside
        // what is lifted.
        var lift = root.GameObject.AddComponent<BannerSafeArea>();
        lift.layoutRoot = layout;
        lift.isFixLayout = true;

        // The scroll view between the title and the back button; its own image takes drags between the cards.
        var view = UIBuilder.CreateStretched(layout.Transform, "RoadmapScrollRect");
        // Leaves room for the fixed parts: the back button, 140 high around y 120, reaches up to
        // 190 and the list starts at 240; the subtitle ends 270 below the top and the list begins
        // at 300.
        view.OffsetMin = new Vector2(40f, 240f);
        view.OffsetMax = new Vector2(-40f, -300f);
        var viewImage = view.GameObject.AddComponent<Image>();
        viewImage.Color = new Color(0f, 0f, 0f, 0.25f);
        viewImage.Sprite = Sprite.RoundedRect;
        // Clips cards that scroll out of the view, which would otherwise be drawn over the
        // subtitle and the back button.
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIBuilder.CreateRect(view.Transform, "RoadmapContent", Vector2.Zero, new Vector2(0f, 0f));
        // Stretched to the view's width and pinned by its top edge, so the list grows downwards as
        // cards are added and starts at the first one.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        var list = content.GameObject.AddComponent<VerticalLayoutGroup>();
        list.Spacing = CardSpacing;
        list.Padding = new Padding(0f, 0f, 40f, 40f);
        list.ChildAlignment = TextAnchor.UpperCenter;
        // Cards keep their own CardWidth instead of being stretched to the list.
        list.ControlChildWidth = false;
        // The height follows the cards, which gives the scroll view its range: three cards need 3
        // * 300 + 2 * 40 = 980, plus the padding.
        list.FitToContent = true;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 120f;
        m.RoadmapScrollRect = scroll;
        m.RoadmapContent = content;

        var backButton = UIBuilder.CreateButton(layout.Transform, "RoadmapBackButton", "BACK", new Vector2(0f, 120f), new Vector2(520f, 140f), new Color(0.2f, 0.7f, 0.35f), fontSize: 60);
        var br = backButton.GetComponent<RectTransform>()!;
        br.AnchorMin = br.AnchorMax = new Vector2(0.5f, 0f);
        m.RoadmapBackButton = backButton;

        // Captured by the lambda below, so the count lives on between calls: the fifth zone card
        // gets 4 % 4 = 0, the first colour again. It counts cards made, not list positions, and
        // starts over only with another Build.
        int zoneCount = 0;
        m.ZoneCardTemplate = parent => ZoneCard(parent, ZoneColours[zoneCount++ % ZoneColours.Length]);
        m.RewardCardTemplate = RewardCard;
        m.SpecialCardTemplate = SpecialCard;
        root.GameObject.SetActive(false);
    }

    private static void BuildButton(EndlessManager m, Transform canvas)
    {
        var button = UIBuilder.CreateButton(canvas, "RoadmapButton", "ROADMAP", new Vector2(EndlessManager.RoadmapButtonHiddenX, 0f), new Vector2(200f, 120f), Panel, fontSize: 34);
        var rt = button.GetComponent<RectTransform>()!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0f, 0.62f);
        // With anchor and pivot on the left edge, x is the gap between the screen's edge and the
        // button's; at its width of 200, an x of -200 puts it just out of sight.
        rt.Pivot = new Vector2(0f, 0.5f);
        // Cannot be tapped until other code enables it through RoadmapButton.
        button.Interactable = false;
        m.RoadmapButton = button;
        m.RoadmapButtonRect = rt;
    }

    /// <summary>
    /// The invisible image is the card's tap area. Pulse and punch scale the background images
    /// below it, never this root, so the tap area and the list's layout stay still during them.
    /// </summary>
    private static (RectTransform Root, Button Button) CardRoot(Transform parent, string name)
    {
        var rt = UIBuilder.CreateRect(parent, name, Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var hit = rt.GameObject.AddComponent<Image>();
        hit.Color = new Color(0f, 0f, 0f, 0f);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        return (rt, button);
    }

    /// <summary>
    /// Takes no raycasts, which leaves taps to the card root's image.
    /// </summary>
    private static Image Fill(Transform parent, string name, Color colour)
    {
        var img = UIBuilder.CreateImage(parent, name, Vector2.Zero, new Vector2(CardWidth, CardHeight), colour, Sprite.RoundedRect);
        img.RaycastTarget = false;
        return img;
    }

    private static Text Label(Transform parent, string name, string text, Vector2 at, Vector2 size, int fontSize, Color colour)
    {
        var t = UIBuilder.CreateText(parent, name, text, at, size, fontSize, colour);
        t.FontStyle = FontStyle.Bold;
        return t;
    }

    // The distance tag at the card's top-left, the lock at its right, the two effects over its lower edge.
    private static void Common(RoadmapCardBase card, Transform root)
    {
        // Offsets are from the card's centre: the tag's left edge is at -270 - 160 = -430, 20
        // inside the card's edge at -450.
        var distance = UIBuilder.CreateImage(root, "DistanceRoot", new Vector2(-270f, 95f), new Vector2(320f, 80f), Panel, Sprite.RoundedRect);
        distance.RaycastTarget = false;
        card.DistanceRoot = distance.RectTransform;
        card.DistanceText = Label(distance.Transform, "DistanceText", "", Vector2.Zero, new Vector2(320f, 80f), 48, Color.White);
        var lockRoot = UIBuilder.CreateImage(root, "LockRoot", new Vector2(340f, 0f), new Vector2(150f, 150f), Gold, Sprite.Circle);
        lockRoot.RaycastTarget = false;
        Label(lockRoot.Transform, "Lock", "LOCK", Vector2.Zero, new Vector2(150f, 150f), 36, Ink);
        card.LockRoot = lockRoot.RectTransform;
        var unlockable = UIBuilder.CreateImage(root, "UnlockableEffect", new Vector2(0f, -110f), new Vector2(520f, 76f), Gold, Sprite.RoundedRect);
        unlockable.RaycastTarget = false;
        Label(unlockable.Transform, "Text", "TAP TO UNLOCK!", Vector2.Zero, new Vector2(520f, 76f), 44, Ink);
        card.UnlockableEffect = unlockable.GameObject;
        // Takes the same place as the unlockable effect, so the two must not show together;
        // MarkUnlocked hides that one before showing this.
        var unlocked = Label(root, "UnlockEffect", "UNLOCKED!", new Vector2(0f, -110f), new Vector2(520f, 76f), 52, Gold);
        unlocked.GameObject.AddComponent<Shadow>().Outline = true;
        card.UnlockEffect = unlocked.GameObject;
    }

    private static UIZoneCard ZoneCard(Transform parent, Color colour)
    {
        var (root, button) = CardRoot(parent, "ZoneCard_");
        var card = root.GameObject.AddComponent<UIZoneCard>();
        card.Button = button;
        card.BGLocked = Fill(root.Transform, "BGLocked", Locked);
        // A child of BGLocked, so it pulses with it and disappears with it once the zone is
        // unlocked.
        Label(card.BGLocked.Transform, "Hint", "NEW ZONE", new Vector2(-60f, -10f), new Vector2(600f, 100f), 64, new Color(1f, 1f, 1f, 0.35f));
        card.BG = Fill(root.Transform, "BG", colour);
        var name = UIBuilder.CreateRect(root.Transform, "NameRoot", new Vector2(-40f, -5f), new Vector2(760f, 110f));
        card.NameRoot = name;
        card.NameText = Label(name.Transform, "Name", "", Vector2.Zero, new Vector2(760f, 110f), 72, Color.White);
        card.NameText.GameObject.AddComponent<Shadow>().Outline = true;
        // Comes after the backgrounds and the name so that the tag, lock and effects are drawn on
        // top of them.
        Common(card, root.Transform);
        return card;
    }

    private static UIRewardCard RewardCard(Transform parent)
    {
        var (root, button) = CardRoot(parent, "RewardCard_");
        var card = root.GameObject.AddComponent<UIRewardCard>();
        card.Button = button;
        // Stays visible whether locked or not: a reward card uses the base ApplyLockLook, which
        // switches only the lock.
        card.BG = Fill(root.Transform, "BG", new Color(0.45f, 0.3f, 0.75f));
        // The pale circle is what shows when the reward has no picture; ShowPicture replaces
        // sprite and tint only when there is one.
        card.RewardSprite = UIBuilder.CreateImage(root.Transform, "RewardSprite", new Vector2(-300f, -30f), new Vector2(170f, 170f), new Color(1f, 1f, 1f, 0.9f), Sprite.Circle);
        card.RewardSprite.RaycastTarget = false;
        card.NameSprite = UIBuilder.CreateImage(root.Transform, "NameSprite", new Vector2(60f, -5f), new Vector2(480f, 90f), new Color(0f, 0f, 0f, 0.3f), Sprite.RoundedRect);
        card.NameSprite.RaycastTarget = false;
        card.NameText = Label(card.NameSprite.Transform, "Name", "", Vector2.Zero, new Vector2(480f, 90f), 52, Color.White);
        Label(root.Transform, "Kind", "NEW SKIN", new Vector2(60f, 80f), new Vector2(480f, 60f), 40, Gold);
        Common(card, root.Transform);
        return card;
    }

    /// <summary>
    /// Skips Common, so the distance, lock and effect fields stay null and the base class's null
    /// checks pass over them. Its Initialize writes no text, which is why the wording is set here.
    /// </summary>
    private static UISpecialCard SpecialCard(Transform parent)
    {
        var (root, button) = CardRoot(parent, "SpecialCard");
        var card = root.GameObject.AddComponent<UISpecialCard>();
        card.Button = button;
        card.BG = Fill(root.Transform, "BG", Locked);
        var name = UIBuilder.CreateRect(root.Transform, "NameRoot", Vector2.Zero, new Vector2(800f, 120f));
        card.NameRoot = name;
        card.NameText = Label(name.Transform, "Name", "COMING SOON", Vector2.Zero, new Vector2(800f, 120f), 72, new Color(1f, 1f, 1f, 0.6f));
        Label(root.Transform, "More", "more zones are on the way", new Vector2(0f, -90f), new Vector2(800f, 60f), 40, new Color(1f, 1f, 1f, 0.45f));
        return card;
    }
}
