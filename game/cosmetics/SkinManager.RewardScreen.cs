using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

public partial class SkinManager
{
    /// <summary>Height of a full progress mask (100 %).</summary>
    public const float MaskFullHeight = 512f;

    /// <summary>The reward screen's template; it is made on <see cref="Canvas"/> at start.</summary>
    public Template? SkinGetTemplate;
    public Transform? Canvas;
    public AudioClip? ProgressBarClip;
    public AudioClip? GetProgressClip;
    public AudioClip? GetSkinClip;
    public AudioClip? GetButtonClip;

    [NotSerialized] public SkinGetScreen? Screen;
    [NotSerialized] public GameObject? SkinGetRoot;

    /// <summary>What the reward screen handed out or advanced at its last opening in this level (none when it did not open).</summary>
    public RewardOutcome? LastReward { get; private set; }

    private Transform? BacklightRoot => Screen?.BacklightRoot;
    private SkinGetScreen.SkinGetUI? CurrentUI => Screen == null ? null : _isBodySkin ? Screen.SkinGetBodySkin : Screen.SkinGetGrapplingGun;
    private bool _isAdRunning;

    private void StartRewardScreen()
    {
        if (SkinGetTemplate != null && Screen == null)
        {
            SkinGetRoot = Scene.Instantiate(SkinGetTemplate, Canvas);
            Screen = SkinGetRoot.GetComponent<SkinGetScreen>();
            if (Screen == null) Log.Error($"SkinManager: the reward screen template \"{SkinGetTemplate.Name}\" has no SkinGetScreen");
        }
        SkinGetRoot?.SetActive(false);
        if (Screen == null) return;
        Screen.GetButton?.OnClick.AddListener(GetSkinCallback);
        Screen.GetButtonAdReward?.OnClick.AddListener(GetSkinAdRewardCallback);
        Screen.NoButton?.OnClick.AddListener(CloseCallback);
        Screen.BgButton?.OnClick.AddListener(CloseCallback);
    }

    /// <summary>Shown under the advert button while a load is on its way, and once loading has failed.</summary>
    public const string AdLoadingText = "loading advert...", AdNotReadyText = "video not ready";

    /// <summary>The advert button can be pressed only while a rewarded advert is ready; the loading line shows otherwise.</summary>
    private void UpdateRewardButtons()
    {
        if (Screen == null || SkinGetRoot == null || !SkinGetRoot.ActiveSelf) return;
        bool ready = _systemService?.RewardedReady ?? false;
        if (Screen.AdLoading != null)
        {
            Screen.AdLoading.SetActive(!ready);
            var line = Screen.AdLoading.GetComponent<Text>();
            if (line != null) line.Value = _systemService is { RewardedUnavailable: false } ? AdLoadingText : AdNotReadyText;
        }
        if (Screen.GetButtonAdReward != null) Screen.GetButtonAdReward.Interactable = ready && !_isAdRunning;
    }

    /// <summary>The reward screen is on screen.</summary>
    public bool IsSkinGetUIOpen => !isSkinGetUIClosed;

    /// <summary>Opens (body skin on offer, or the gun being earned advancing one step) or closes the reward screen.</summary>
    public void ToggleSkinGetUI(bool isOpen)
    {
        if (!isOpen)
        {
            isSkinGetUIClosed = true;
            SkinGetRoot?.SetActive(false);
            return;
        }
        LastReward = null;
        var s = Screen;
        if (s != null)
        {
            s.SkinGetBodySkin.Root?.GameObject.SetActive(_isBodySkin);
            s.SkinGetGrapplingGun.Root?.GameObject.SetActive(!_isBodySkin);
            s.SkinGetBodySkin.ObjectDisplayRoot?.SetActive(_isBodySkin);
            s.SkinGetGrapplingGun.ObjectDisplayRoot?.SetActive(!_isBodySkin);
            SkinGetRoot?.SetActive(true);
            s.GetButton?.GameObject.SetActive(false);
            s.GetButtonAdReward?.GameObject.SetActive(true);
            s.NoButton?.GameObject.SetActive(true);
            s.HalloweenDecor?.SetActive(IsHalloween);
        }
        isSkinGetUIClosed = false;
        if (_isBodySkin)
        {
            var skin = PickUpBodySkin;
            if (s != null && skin != null)
            {
                foreach (var g in s.PlayerDisplayBody) g.Color = skin.BodyMaterial?.Color ?? Color.White;
                foreach (var g in s.PlayerDisplayJoints) g.Color = skin.JointMaterial?.Color ?? Color.White;
                if (s.ItemName != null) s.ItemName.Value = DisplayName(skin.Name);
            }
            CurrentUI?.PercentageDisplay?.GameObject.SetActive(false);
            SetMask(1f);
            LastReward = new RewardOutcome(RewardOutcome.BodySkinKind, skin?.Name ?? "", 0f, false);
        }
        else
        {
            var gun = _equipmentManager?.OnProgressGrapplingGun;
            if (s?.ItemName != null) s.ItemName.Value = DisplayName(gun?.Name ?? "");
            CurrentUI?.PercentageDisplay?.GameObject.SetActive(true);
            if (gun != null) UpdateSkinProgressGun(gun.Name);
        }
    }

    /// <summary>The take button: a click sound, then the screen closes.</summary>
    public void GetSkinCallback()
    {
        if (GetButtonClip != null) AudioSource?.PlayOneShot(GetButtonClip);
        CloseCallback();
    }

    /// <summary>The decline button and the background close the screen.</summary>
    public void CloseCallback() => ToggleSkinGetUI(false);

    /// <summary>The advert button: the rewarded-advert flow, and on a reward the body skin or the gun at once.</summary>
    public void GetSkinAdRewardCallback()
    {
        if (!_isAdRunning) StartRoutine(CoGetSkinAdReward());
    }

    private IEnumerator CoGetSkinAdReward()
    {
        if (_systemService == null || !_systemService.RewardedReady)
        {
            Log.Message("Rewarded advert not ready");
            yield break;
        }
        _isAdRunning = true;
        yield return _systemService.CoShowRewarded();
        _isAdRunning = false;
        if (!_systemService.LastRewardedReceived) yield break;
        if (_isBodySkin && PickUpBodySkin != null)
        {
            ShowEarnedButtons();
            PickUpCapsuleBodySkin(PickUpBodySkin);
            EquipBodySkin();
            SaveSkin(true);
            AnimateGetSkin(null);
            _saveManager?.SaveSkinProgress(PickUpBodySkin.Name, 1f);
            _saveManager?.SaveOnProgressBodySkin((string?)null);
            _systemService.OnRewardedAd(PickUpBodySkin.Name, sendEvent: true);
            LastReward = new RewardOutcome(RewardOutcome.BodySkinKind, PickUpBodySkin.Name, 1f, true);
        }
        else if (_equipmentManager?.OnProgressGrapplingGun is { } gun)
        {
            float before = _saveManager?.GetGunProgress(gun.Name) ?? 0f;
            _systemService.OnRewardedAd(gun.Name, before, sendEvent: true);
            UpdateSkinProgressGun(gun.Name, complete: true);
        }
        _systemService.ResetInterstitialTimer();
    }

    /// <summary>The gun being earned advances one step (or, after an advert, completes); the bar fills from the old to the new progress.</summary>
    private void UpdateSkinProgressGun(string gunName, bool complete = false)
    {
        float from = _saveManager?.GetGunProgress(gunName) ?? 0f;
        float to;
        if (complete)
        {
            _equipmentManager!.CompleteOnProgressGun();
            to = 1f;
        }
        else to = _equipmentManager!.AdvanceOnProgressGun();
        LastReward = new RewardOutcome(RewardOutcome.GunKind, gunName, to, to >= 1f);
        Log.Message($"Gun progress {gunName}: {from:0.###} -> {to:0.###}");
        StartRoutine(AnimateSkinProgress(from, to, () =>
        {
            if (to >= 1f)
            {
                ShowEarnedButtons();
                CurrentUI?.PercentageDisplay?.GameObject.SetActive(false);
                AnimateGetSkin(null);
            }
            else if (GetProgressClip != null) AudioSource?.PlayOneShot(GetProgressClip);
        }));
    }

    private void ShowEarnedButtons()
    {
        if (Screen == null) return;
        Screen.GetButton?.GameObject.SetActive(true);
        Screen.GetButtonAdReward?.GameObject.SetActive(false);
        Screen.NoButton?.GameObject.SetActive(false);
    }

    /// <summary>Fills the current variant's bar from <paramref name="from"/> to <paramref name="to"/>; the percentage counts up with it.</summary>
    public IEnumerator AnimateSkinProgress(float from, float to, Action? onComplete)
    {
        SetMask(from);
        int fromPercent = (int)(from * 100f), toPercent = (int)(to * 100f);
        SetPercent(fromPercent);
        bool grows = toPercent > fromPercent;
        if (grows) yield return new WaitForSeconds(0.5f);
        if (ProgressBarClip != null) AudioSource?.PlayOneShot(ProgressBarClip);
        const float duration = 0.8f;
        float t = 0f;
        while (grows && t < duration)
        {
            t += Time.DeltaTime;
            float p = Math.Clamp(t / duration, 0f, 1f);
            SetMask(from + (to - from) * Easing.Evaluate(Ease.OutCirc, p));
            SetPercent((int)((toPercent - fromPercent) * p + fromPercent));
            yield return null;
        }
        SetMask(to);
        SetPercent(toPercent);
        CurrentUI?.PercentageDisplay?.Transform.PunchScale(new Vector3(0.5f, 0.5f, 0.5f), 0.6f, 1, 0f).SetEase(Ease.OutQuad);
        yield return new WaitForSeconds(0.6f);
        onComplete?.Invoke();
    }

    /// <summary>The earned flourish: a sound, a punch of the panel and the glow growing behind it.</summary>
    public void AnimateGetSkin(Action? onComplete)
    {
        if (GetSkinClip != null) AudioSource?.PlayOneShot(GetSkinClip);
        CurrentUI?.Root?.Transform.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 1f, 1, 0f).SetEase(Ease.InOutExpo);
        var glow = BacklightRoot;
        if (glow == null) { onComplete?.Invoke(); return; }
        glow.TweenScale(1.2f, 0.8f).SetDelay(0.2f).SetEase(Ease.OutBack).OnComplete(onComplete);
    }

    private void SetMask(float progress)
    {
        var mask = CurrentUI?.SkinMask;
        if (mask != null) mask.SizeDelta = new Vector2(mask.SizeDelta.X, Math.Clamp(progress, 0f, 1f) * MaskFullHeight);
    }

    private void SetPercent(int percent)
    {
        var text = CurrentUI?.PercentValue;
        if (text != null) text.Value = percent + "%";
    }

    // "Gun_Swift" reads "SWIFT", "Mint_Body" reads "MINT".
    private static string DisplayName(string name)
    {
        string s = name.StartsWith("Gun_", StringComparison.Ordinal) ? name[4..] : name;
        if (s.EndsWith("_Body", StringComparison.Ordinal)) s = s[..^5];
        return s.Replace('_', ' ').ToUpperInvariant();
    }
}
