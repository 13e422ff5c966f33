using System.Collections;

namespace Quavex.HyperCasual;

/// <summary>
/// Advert pacing on top of the ad service: the interstitial timer, which counts play time since the last interstitial
/// (never while an advert plays, never stored), the interstitial and rewarded flows, which silence the game around an
/// advert, the one-time review prompt that takes an interstitial's place once enough has been played, and the
/// optional offline window. Its routines run on the service component.
/// </summary>
public sealed class AdPacing
{
    private readonly SystemService service;

    public AdPacing(SystemService service)
    {
        this.service = service;
        Review = new StoreReview(() => CanvasParent);
    }

    /// <summary>Seconds of play since the last interstitial (or since the application started).</summary>
    public float InterstitialTimer { get; private set; }

    /// <summary>Whether the last interstitial attempt showed an advert.</summary>
    public bool LastInterstitialShown { get; private set; }

    /// <summary>The in-app review request.</summary>
    public StoreReview Review { get; }

    /// <summary>The offline window, once <see cref="InitNoConnectionWindow"/> made it.</summary>
    public NoConnectionWindow? NoConnection { get; private set; }

    /// <summary>
    /// Whether something of the advert flows is on the service canvas: the emergency button, a card, the banner, a
    /// debugger screen, the review dialog or the offline window.
    /// </summary>
    public bool AnyVisible =>
        (service.adService != null && (service.adService.AnyVisible || service.adService.NetworkVisible))
        || Review.Visible || (NoConnection != null && NoConnection.Visible);

    /// <summary>
    /// What a player would press now to get past the service screen in front: the review dialog's "Not now", the
    /// advert card's close button once it can be closed, or the emergency button; none while there is nothing to press.
    /// </summary>
    public Torvane.Engine.UI.Button? PendingCloseButton => Review.Dialog?.NotNowButton ?? service.adService?.PendingCloseButton;

    private Transform CanvasParent => service.canvasTransform ?? service.canvas?.Transform ?? service.Transform;

    /// <summary>Adds a frame of play time (called only while no advert plays).</summary>
    public void Advance(float dt) => InterstitialTimer += dt;

    /// <summary>Advances the offline window (every frame).</summary>
    public void Update(float dt) => NoConnection?.Update(dt);

    public void ResetInterstitialTimer() => InterstitialTimer = 0;

    /// <summary>Whether an interstitial attempt with this interval would be due after <paramref name="additionalTime"/> more seconds.</summary>
    public bool WillShowInterstitial(float interval, float additionalTime) => interval <= InterstitialTimer + additionalTime;

    /// <summary>Sets up the offline window, shown by interstitial attempts after this many seconds offline.</summary>
    public void InitNoConnectionWindow(float toleranceSeconds)
    {
        if (NoConnection != null) return;
        NoConnection = new NoConnectionWindow(CanvasParent, () => service.adService?.Network?.IsReachable ?? true, toleranceSeconds);
    }

    /// <summary>
    /// An interstitial attempt; afterwards <see cref="LastInterstitialShown"/> tells whether an advert was shown. The
    /// first attempt after <c>reviewRequestTimeInSeconds</c> of total play shows the review prompt instead.
    /// </summary>
    public IEnumerator CoTryShowInterstitial(float interval, string? placement)
    {
        LastInterstitialShown = false;
        if (NoConnection != null)
        {
            NoConnection.CheckConnection();
            while (NoConnection.Visible) yield return null;
        }

        var data = service.Store.Data;
        if (!data.reviewRequested && data.totalPlayTime >= service.reviewRequestTimeInSeconds)
        {
            Log.Message("StoreReview: " + data.totalPlayTime + " >= " + service.reviewRequestTimeInSeconds);
            yield return service.StartRoutine(Review.CoRequestReview());
            service.Events.Queue?.AddEvent("zl_store_review");
            data.reviewRequested = true;
            service.Save();
            yield break;
        }

        var ads = service.adService;
        if (InterstitialTimer < interval || ads == null) yield break;

        yield return CoSilenced(ads.CoShowInterstitial(placement));
        if (ads.LastAdShown)
        {
            InterstitialTimer = 0;
            LastInterstitialShown = true;
        }
    }

    /// <summary>A rewarded advert; afterwards the ad service's <c>LastRewardedReceived</c> tells whether the reward was earned.</summary>
    public IEnumerator CoShowRewarded()
    {
        var ads = service.adService;
        if (ads == null) yield break;
        yield return CoSilenced(ads.CoShowRewarded());
    }

    /// <summary>The review request on its own (the debug menu): no play-time condition, not marked as done.</summary>
    public void RequestInAppReviewForDebug() => Review.RequestReview(service, null);

    // Runs an advert with the game silenced: sound effects stopped and the master faded out for it, then the audio
    // device restarted and the master faded back to where it was.
    private IEnumerator CoSilenced(IEnumerator advert)
    {
        var sound = service.soundManager;
        float master = sound?.MasterVolume ?? 0f;
        sound?.StopAllSe();
        sound?.FadeMasterVolume(sound.SilenceThresholdDb, 0.5f);
        yield return service.StartRoutine(advert);
        sound?.ResetAudioDevice();
        sound?.FadeMasterVolume(master, 0.5f);
    }
}
