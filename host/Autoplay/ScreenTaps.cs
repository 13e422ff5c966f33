using Torvane.Engine.UI;
using Torvane.Host.Play;

namespace Torvane.Host.Autoplay;

/// <summary>
/// Gets past the screens that wait for a tap, as a player does: after a moment to look at it, one tap on the reward
/// screen's "NO THANKS" (or its take button once the reward is earned), on an advert card's close button once it
/// shows, on the review dialog's "Not now" or on the emergency next button; in endless mode on the revive offer
/// (REVIVE while it is free, else NO THANKS) and on the roadmap (the card that can be unlocked, else BACK). It finds the button on screen and taps its middle (press, then release a frame later);
/// it never calls the button itself, so what the button does goes through the game's own pointer handling.
/// </summary>
public sealed class ScreenTaps
{
    /// <summary>
    /// Seconds before tapping a service screen's close button once it can be pressed. The companion's runs close
    /// these screens themselves a little sooner, so there the finger is never involved.
    /// </summary>
    public const float CloseLookTime = (float)LevelSequence.CloseDelay + 0.25f;

    /// <summary>Seconds a player looks at the reward screen before declining it (a little after the companion's runs close it).</summary>
    public const float RewardLookTime = (float)PlayRunner.RewardCloseDelay + 0.25f;

    /// <summary>Seconds before answering the revive offer or tapping on the roadmap (a little after the companion's endless runs do).</summary>
    public const float EndlessLookTime = EndlessRunner.ReviveAnswerDelay + 0.25f;

    private object? _screen;
    private float _seen;
    private bool _down;
    private Vector2 _point;

    /// <summary>Taps made so far.</summary>
    public int Taps { get; private set; }

    /// <summary>
    /// Decides the finger while a screen waits for a tap. False when nothing waits (the finger is the player's
    /// again); true with the finger to use otherwise. <paramref name="dt"/> is unscaled: adverts hold the game's
    /// time still.
    /// </summary>
    public bool Decide(Main main, float dt, int screenWidth, int screenHeight, out bool down, out Vector2 point)
    {
        var target = Waiting(main, screenWidth, screenHeight, out object? screen, out float lookTime);
        point = _point;
        if (target == null)
        {
            _screen = null;
            _seen = 0f;
            down = false;
            if (!_down) return false;
            // The screen went while pressed: lift the finger where it was.
            _down = false;
            return true;
        }
        // The look runs from when the screen came, even when its button changes (an earned reward's take button).
        if (!ReferenceEquals(screen, _screen))
        {
            _screen = screen;
            _seen = 0f;
        }
        _seen += dt;
        if (_down)
        {
            // The release over the button is the click; look again before another tap if the screen stays.
            _down = false;
            _seen = 0f;
            down = false;
            return true;
        }
        if (_seen >= lookTime && Centre(target, screenWidth, screenHeight) is { } centre)
        {
            _down = true;
            _point = point = centre;
            Taps++;
        }
        down = _down;
        return true;
    }

    /// <summary>The button a player would tap now, the screen it is on, and how long they look first; null when nothing waits.</summary>
    private static Button? Waiting(Main main, int screenWidth, int screenHeight, out object? screen, out float lookTime)
    {
        lookTime = CloseLookTime;
        if (Pressable(main.systemService?.Ads.PendingCloseButton) is { } close)
        {
            screen = close;
            return close;
        }
        lookTime = RewardLookTime;
        var skins = main.skinManager;
        if (skins != null && skins.IsSkinGetUIOpen)
        {
            screen = skins.Screen;
            // An earned reward is taken by its own button; an offer is declined.
            return Pressable(skins.Screen?.GetButton) ?? Pressable(skins.Screen?.NoButton);
        }
        lookTime = EndlessLookTime;
        screen = main.endlessManager;
        if (main.endlessManager is not { } endless) return null;
        if (endless.IsRevivePopupOpen)
        {
            if (endless.IsReviving) return null;
            bool free = main.saveManager?.IsFreeRevive() == true;
            return Pressable(free ? endless.ReviveButton : endless.NoButton) ?? Pressable(endless.NoButton);
        }
        if (endless.IsRoadmapOpen)
        {
            // One card at a time (each looked at anew), while it is on screen; then back.
            var card = endless.NextUnlockableCard() is RoadmapCardBase { Button: { } b } ? Pressable(b) : null;
            if (card != null && Centre(card, screenWidth, screenHeight) == null) card = null;
            var next = card ?? Pressable(endless.RoadmapBackButton);
            screen = next;
            return next;
        }
        return null;
    }

    private static Button? Pressable(Button? button) =>
        button != null && button.IsActiveAndEnabled && button.IsInteractable() ? button : null;

    /// <summary>The middle of the button on screen, or null when it has no size or lies off the screen.</summary>
    private static Vector2? Centre(Button button, int screenWidth, int screenHeight)
    {
        var rect = button.GameObject.GetComponent<RectTransform>();
        if (rect == null) return null;
        var r = rect.ScreenRect;
        var c = r.Center;
        bool onScreen = c.X >= 0f && c.Y >= 0f && c.X < screenWidth && c.Y < screenHeight;
        return r.Width > 0f && r.Height > 0f && onScreen ? c : null;
    }
}
