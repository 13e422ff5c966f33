using System.Collections;

namespace Quavex.HyperCasual;

/// <summary>Advert pacing on top of the ad service: the interstitial timer and the flows that silence the game around an advert.</summary>
public sealed partial class SystemService
{
    /// <summary>Whether an interstitial attempt with this interval would be due after <paramref name="additionalTime"/> more seconds.</summary>
    public bool WillShowInterstitial(float interval, float additionalTime) => interval <= interstitialTimer + additionalTime;

    /// <summary>An interstitial attempt; afterwards <see cref="LastInterstitialShown"/> tells whether an advert was shown.</summary>
    public IEnumerator CoTryShowInterstitial(float interval, string? placement)
    {
        LastInterstitialShown = false;
        if (interstitialTimer < interval || adService == null) yield break;

        yield return CoSilenced(adService.CoShowInterstitial(placement));
        if (adService.LastAdShown)
        {
            interstitialTimer = 0;
            LastInterstitialShown = true;
        }
    }

    /// <summary>A rewarded advert; afterwards <see cref="LastRewardedReceived"/> tells whether the reward was earned.</summary>
    public IEnumerator CoShowRewarded()
    {
        if (adService == null) yield break;
        yield return CoSilenced(adService.CoShowRewarded());
    }

    // Runs an advert with the game silenced: sound effects stopped and the master faded out for it, then the audio
    // device restarted and the master faded back to where it was.
    private IEnumerator CoSilenced(IEnumerator advert)
    {
        var sound = soundManager;
        float master = sound?.MasterVolume ?? 0f;
        sound?.StopAllSe();
        sound?.FadeMasterVolume(sound.SilenceThresholdDb, 0.5f);
        yield return StartRoutine(advert);
        sound?.ResetAudioDevice();
        sound?.FadeMasterVolume(master, 0.5f);
    }

    public void ResetInterstitialTimer() => interstitialTimer = 0;

    public void LoadRewarded() => adService?.LoadRewarded();

    public void HideBanner() => adService?.HideBanner();
}
