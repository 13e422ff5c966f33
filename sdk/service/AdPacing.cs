using System.Collections;

namespace Quavex.HyperCasual;

/// <summary>
/// Advert pacing on top of the ad service: the interstitial timer, which counts play time since the last interstitial
/// (never while an advert plays, never stored), and the interstitial and rewarded flows, which silence the game around
/// an advert. Its routines run on the service component.
/// </summary>
public sealed class AdPacing(SystemService service)
{
    /// <summary>Seconds of play since the last interstitial (or since the application started).</summary>
    public float InterstitialTimer { get; private set; }

    /// <summary>Whether the last interstitial attempt showed an advert.</summary>
    public bool LastInterstitialShown { get; private set; }

    /// <summary>Whether something of the advert flows is on the service canvas (the ad service's emergency button).</summary>
    public bool AnyVisible => service.adService != null && service.adService.AnyVisible;

    /// <summary>Adds a frame of play time (called only while no advert plays).</summary>
    public void Advance(float dt) => InterstitialTimer += dt;

    public void ResetInterstitialTimer() => InterstitialTimer = 0;

    /// <summary>Whether an interstitial attempt with this interval would be due after <paramref name="additionalTime"/> more seconds.</summary>
    public bool WillShowInterstitial(float interval, float additionalTime) => interval <= InterstitialTimer + additionalTime;

    /// <summary>An interstitial attempt; afterwards <see cref="LastInterstitialShown"/> tells whether an advert was shown.</summary>
    public IEnumerator CoTryShowInterstitial(float interval, string? placement)
    {
        LastInterstitialShown = false;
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
