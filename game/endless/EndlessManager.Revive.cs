using System.Collections;
using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

public partial class EndlessManager
{
    public const string ReviveTimerFormat = "{0}";
    public const string AdTimerPrefix = "in ";
    public const string AdTimerFormat = AdTimerPrefix + "{0}";
    /// <summary>Below this many seconds left the revive timer turns to its low colour.</summary>
    public const float ReviveLowTime = 4f;
    public const float AdNoticeShownX = 0f, AdNoticeHiddenX = -300f;

    public GameObject? ReviveRoot;
    public RectTransform? RevivePopup;
    public Button? ReviveButton;
    public Button? NoButton;
    public GameObject? DailyFreeIcon;
    public GameObject? AdLoading;
    public Text? ReviveTimerText;
    public Image? ReviveTimerFill;
    public Color TimerNormalColor = new(0.3f, 0.85f, 0.4f);
    public Color TimerLowColor = new(0.95f, 0.3f, 0.25f);
    public GameObject? BestDistanceSubtitle;
    public Text? BestDistanceText;
    public GameObject? WeeklyDistanceSubtitle;
    public Text? WeeklyDistanceText;
    public Text? EncouragementText;
    public RectTransform? EndlessAdRect;
    public Image? EndlessAdTimer;
    public Text? EndlessAdTimerText;

    private bool _isReviveCountdown;
    private float _reviveElapsed;
    private int _reviveShownSeconds;
    private bool _isReviving;
    private bool _isPopupOpen;

    /// <summary>The offer is open and takes an answer (not while it grows in or shrinks away after an answer).</summary>
    public bool IsRevivePopupOpen => _isPopupOpen;

    /// <summary>Seconds left before the open revive offer is declined; 0 when no countdown runs.</summary>
    public float reviveCountdown => _isReviveCountdown ? MathF.Max(0f, REVIVE_TIME - _reviveElapsed) : 0f;

    public bool IsReviveCountdown => _isReviveCountdown;

    /// <summary>A revive is being paid for (the rewarded advert plays).</summary>
    public bool IsReviving => _isReviving;

    /// <summary>Opens the offer (bests, a message, the 7-second timer once the panel has grown) or closes it.</summary>
    public void ToggleRevivePopup(bool isOpen)
    {
        if (isOpen)
        {
            float current = _levelEndless?.CurrentDistance ?? 0f;
            bool weekly = IsPrioritizeWeekly;
            WeeklyDistanceSubtitle?.SetActive(weekly);
            BestDistanceSubtitle?.SetActive(!weekly);
            if (weekly && WeeklyDistanceText != null) WeeklyDistanceText.Value = ": " + FormatDistance(MathF.Max(WeeklyDistance, current));
            if (!weekly && BestDistanceText != null) BestDistanceText.Value = ": " + FormatDistance(MathF.Max(BestDistance, current));
            if (EncouragementText != null) EncouragementText.Value = encouragementMessages[Scene.Random.Range(0, encouragementMessages.Length)];
            if (ReviveTimerFill != null)
            {
                ReviveTimerFill.FillAmount = 1f;
                ReviveTimerFill.Color = TimerNormalColor;
            }
            if (ReviveTimerText != null) ReviveTimerText.Value = string.Format(ReviveTimerFormat, (int)REVIVE_TIME);
            DailyFreeIcon?.SetActive(_saveManager == null || _saveManager.IsFreeRevive());
            // The offer names the best itself; the HUD's tags would peek out from under its top edge. The distance
            // display puts them back once the hero flies again.
            BestTag?.SetActive(false);
            WeeklyBestTag?.SetActive(false);
            ReviveRoot?.SetActive(true);
            isRevivePopupClosed = false;
            _isPopupOpen = true;
            isReviveClicked = false;
            _isReviveCountdown = false;
            if (RevivePopup != null)
            {
                RevivePopup.Transform.KillTweens();
                RevivePopup.Transform.LocalScale = Vector3.Zero;
                RevivePopup.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).OnComplete(StartReviveCountdown);
            }
            else StartReviveCountdown();
        }
        else
        {
            _isReviveCountdown = false;
            _isPopupOpen = false;
            if (RevivePopup != null)
            {
                RevivePopup.Transform.KillTweens();
                RevivePopup.Transform.LocalScale = Vector3.One;
                RevivePopup.Transform.TweenScale(0f, 0.5f).SetEase(Ease.InQuart).OnComplete(ClosedRevivePopup);
            }
            else ClosedRevivePopup();
        }
    }

    private void ClosedRevivePopup()
    {
        ReviveRoot?.SetActive(false);
        isRevivePopupClosed = true;
    }

    private void StartReviveCountdown()
    {
        _isReviveCountdown = true;
        _reviveElapsed = 0f;
        _reviveShownSeconds = (int)REVIVE_TIME;
    }

    // The 7-second timer: the fill runs down, the number counts 7 to 1, the colour turns low at 4 s left.
    private void UpdateReviveCountdown(float dt)
    {
        if (!_isReviveCountdown) return;
        _reviveElapsed += dt;
        float left = REVIVE_TIME - _reviveElapsed;
        if (ReviveTimerFill != null)
        {
            ReviveTimerFill.FillAmount = Math.Clamp(left / REVIVE_TIME, 0f, 1f);
            ReviveTimerFill.Color = left > ReviveLowTime ? TimerNormalColor : TimerLowColor;
        }
        int seconds = (int)MathF.Ceiling(MathF.Max(left, 0f));
        if (seconds != _reviveShownSeconds && ReviveTimerText != null)
        {
            _reviveShownSeconds = seconds;
            ReviveTimerText.Value = string.Format(ReviveTimerFormat, seconds);
        }
        if (left <= 0f) OnClickNoRevive();
    }

    /// <summary>Declines the offer: the countdown stops and the popup closes.</summary>
    public void OnClickNoRevive()
    {
        if (!_isPopupOpen || _isReviving) return;
        _isReviveCountdown = false;
        isReviveClicked = false;
        ToggleRevivePopup(false);
    }

    /// <summary>Accepts the offer: free once a day, else after a rewarded advert that paid out.</summary>
    public void OnClickRevive()
    {
        if (!_isPopupOpen || _isReviving) return;
        _isReviveCountdown = false;
        bool free = _saveManager == null || _saveManager.IsFreeRevive();
        StartRoutine(CoRevive(free));
    }

    private IEnumerator CoRevive(bool free)
    {
        _isReviving = true;
        float current = _levelEndless?.CurrentDistance ?? 0f;
        if (free)
        {
            _systemService?.OnEndlessRevive(false, current, BestDistance, _endlessVersion, sendEvent: true);
        }
        else
        {
            if (_systemService == null) { _isReviving = false; yield break; }
            yield return _systemService.CoShowRewarded();
            if (!_systemService.LastRewardedReceived)
            {
                // No reward: no revive; the popup stays open without its countdown.
                _isReviving = false;
                yield break;
            }
            _systemService.OnEndlessRevive(true, current, BestDistance, _endlessVersion, sendEvent: true);
            _systemService.ResetInterstitialTimer();
        }
        isReviveClicked = true;
        _saveManager?.SaveLastRevive();
        ToggleRevivePopup(false);
        _systemService?.LoadRewarded();
        _isReviving = false;
    }

    // --- the interstitial announcement --------------------------------------------------------------------------

    /// <summary>When an arch breaks: if an interstitial is due, announce it with a 3-second countdown, then show it.</summary>
    public void CheckAd()
    {
        if (!_hasEndlessAd || _isAdCountdown) return;
        StartRoutine(CoCheckAd());
    }

    /// <summary>Whether an interstitial is due: the interval is below the timer plus the countdown.</summary>
    public bool IsAdDue(float interstitialTimer) => _adInterval < interstitialTimer + _adCountdown;

    private IEnumerator CoCheckAd()
    {
        if (!IsAdDue(_systemService?.InterstitialTimer ?? 0f)) yield break;
        if (EndlessAdRect != null) EndlessAdRect.TweenAnchorPosX(AdNoticeShownX, 0.5f).SetEase(Ease.OutExpo);
        _isAdCountdown = true;
        if (EndlessAdTimer != null)
        {
            EndlessAdTimer.KillTweens();
            EndlessAdTimer.TweenFillAmount(1f, _adCountdown).SetUpdate(true).OnUpdate(UpdateAdTimerText);
        }
        _adStartTime = Time.UnscaledElapsed;
        yield return new WaitForSecondsRealtime(_adCountdown);
        var player = _player;
        if (player == null || player.IsDead)
        {
            HideAdNotice(instant: false);
            yield break;
        }
        player.TogglePauseRb(true, 1f);
        player.ToggleKinematicPartsRb(true);
        if (_systemService != null) yield return _systemService.CoTryShowInterstitial(_adInterval, null);
        if (player.IsAnyBodyPartBroken())
        {
            bool restored = false;
            player.RestoreOnePart(0.4f, player.FollowBone != null ? player.FollowBone.Position : Vector3.Zero, () => restored = true);
            while (!restored && !player.GameObject.IsDestroyed) yield return null;
            player.ToggleKinematicPartsRb(false);
            player.TogglePauseRb(false, 0.15f);
        }
        else
        {
            player.ToggleKinematicPartsRb(false);
            player.TogglePauseRb(false, 0.33f);
        }
        HideAdNotice(instant: false);
    }

    private float _adStartTime;

    private void UpdateAdTimerText()
    {
        if (EndlessAdTimerText == null) return;
        // The game's unscaled clock, as the wait above counts: the wall clock runs on during a stalled frame and in
        // headless play, so the text would not agree with when the advert comes.
        float left = MathF.Max(_adCountdown - (Time.UnscaledElapsed - _adStartTime), 0f);
        // Every frame of the countdown: the characters are written in place, and the text changes once a second.
        Span<char> text = stackalloc char[16];
        AdTimerPrefix.CopyTo(text);
        ((int)MathF.Ceiling(left)).TryFormat(text[AdTimerPrefix.Length..], out int n);
        EndlessAdTimerText.SetCharacters(text[..(AdTimerPrefix.Length + n)]);
    }

    private void HideAdNotice(bool instant)
    {
        if (EndlessAdRect != null)
        {
            EndlessAdRect.KillTweens();
            if (instant) EndlessAdRect.AnchoredPosition = new Vector2(AdNoticeHiddenX, EndlessAdRect.AnchoredPosition.Y);
            else EndlessAdRect.TweenAnchorPosX(AdNoticeHiddenX, 0.5f).SetEase(Ease.OutExpo);
        }
        _isAdCountdown = false;
        if (EndlessAdTimer != null)
        {
            EndlessAdTimer.KillTweens();
            EndlessAdTimer.FillAmount = 0f;
        }
        if (EndlessAdTimerText != null) EndlessAdTimerText.Value = string.Format(AdTimerFormat, (int)MathF.Ceiling(_adCountdown));
    }
}
