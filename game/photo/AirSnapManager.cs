using System.Collections;
using Torvane.Engine.Audio;
using Torvane.Engine.Rendering;
using Torvane.Engine.Tweening;
using Torvane.Engine.UI;

/// <summary>
/// The mid-air photo: at the hero's first pull on a snap level a viewfinder closes in and a capture button slides in
/// with a 3-second timer; a tap or the timer takes the photo with the snap camera into an off-screen target. After
/// the clear, the photo card slides across the screen with a doodle sticker and the photo is stored as a JPEG.
/// Without a renderer to draw the snap camera (headless), the stored photo is a plain picture of the right size.
/// </summary>
public class AirSnapManager : Component
{
    /// <summary>One capture button (one per screen side).</summary>
    public sealed class CaptureButton
    {
        public RectTransform? Rect;
        public Button? Button;
        public Image? Timer;
        public float TargetAppear;
        public float TargetDisappear;
    }

    public const string AirSnapPrefix = "airsnap_";
    /// <summary>Frames to wait for a renderer to draw the snap camera before the photo is stored blank.</summary>
    public const int RenderWaitFrames = 3;

    public int CaptureWidth = 480;
    public int CaptureHeight = 640;
    public float CountdownSeconds = 3f;
    public Template? UITemplate;
    public Transform? Canvas;
    public AudioSource? AudioSource;
    public AudioClip? ShutterClip;
    public AudioClip? CaptureClip;
    public AudioClip? SlideInClip;
    public AudioClip? SlideOutClip;
    public List<AudioClip> ScribbleClip = new();

    [NotSerialized] public Camera? SourceCamera;
    [NotSerialized] public RenderTexture? CaptureRT;
    [NotSerialized] public AirSnapScreen? UI;
    [NotSerialized] public bool isCaptureButtonRight;
    [NotSerialized] public bool isAirSnapLevel;
    [NotSerialized] public string levelName = "";
    [NotSerialized] public bool IsShowResultComplete = true;

    private SaveManager? _saveManager;
    private Player? _player;
    private bool _isCaptured;
    private bool _isCounting;
    private bool _hasPhoto;
    private float _timer;
    private Routine? _offer;

    /// <summary>The file name the last stored photo got, or null.</summary>
    public string? LastStoredFile { get; private set; }

    /// <summary>A snap has been offered in this level load.</summary>
    public bool IsOffered => _isCaptured;

    /// <summary>The photo of this level load has been taken.</summary>
    public bool HasPhoto => _hasPhoto;

    /// <summary>The capture countdown runs (the button can be tapped).</summary>
    public bool IsCountingDown => _isCounting;

    private CaptureButton? Side => UI == null ? null : isCaptureButtonRight ? UI.Right : UI.Left;

    public void ManualStart(SaveManager? saveManager, bool isCaptureButtonRight)
    {
        _saveManager = saveManager;
        this.isCaptureButtonRight = isCaptureButtonRight;
        CaptureRT = new RenderTexture(Math.Max(16, CaptureWidth), Math.Max(16, CaptureHeight), "CaptureRT");
        var main = Scene.Rendering.MainCamera;
        var obj = Scene.CreateObject("SnapCamera", main?.Transform ?? Transform);
        SourceCamera = obj.AddComponent<Camera>();
        SourceCamera.TargetTexture = CaptureRT;
        if (main != null)
        {
            SourceCamera.FieldOfView = main.FieldOfView;
            SourceCamera.FarClipPlane = main.FarClipPlane;
            SourceCamera.CullingMask = main.CullingMask.Without(GameLayers.NoCamCapture);
        }
        obj.SetActive(false);
        if (UITemplate != null)
        {
            UI = Scene.Instantiate(UITemplate, Canvas).GetComponent<AirSnapScreen>();
            if (UI == null) Log.Error($"AirSnapManager: the template \"{UITemplate.Name}\" has no AirSnapScreen");
        }
        Side?.Button?.OnClick.AddListener(Capture);
        Hide();
    }

    /// <summary>At every level load: listen for the hero's first pull; everything closed and reset.</summary>
    public void Initialize(Player? player, string levelName, bool isAirSnapLevel)
    {
        _player = player;
        this.levelName = levelName;
        this.isAirSnapLevel = isAirSnapLevel;
        if (player != null) player.IsPullingCallback += BeginAirSnap;
        _isCaptured = false;
        _hasPhoto = false;
        IsShowResultComplete = false;
        Hide();
    }

    private void Hide()
    {
        if (_offer != null) StopRoutine(_offer);
        _offer = null;
        _isCounting = false;
        _timer = 0f;
        SourceCamera?.GameObject.SetActive(false);
        if (UI == null) return;
        var side = Side;
        if (side?.Button != null) side.Button.Interactable = false;
        if (side?.Timer != null) side.Timer.FillAmount = 0f;
        if (side?.Rect != null) side.Rect.AnchoredX = side.TargetDisappear;
        SetViewfinder(100f);
        SetInnerFrame(200f);
        UI.InnerFrames?.GameObject.SetActive(false);
        UI.Viewfinder?.SetActive(false);
        UI.AirSnapResultRect?.GameObject.SetActive(false);
        UI.StorageFullUI?.SetActive(false);
        if (UI.AirSnapResultRect != null) UI.AirSnapResultRect.AnchoredX = -700f;
    }

    /// <summary>The hero pulls: on a snap level, the first pull offers the photo.</summary>
    public void BeginAirSnap()
    {
        if (!isAirSnapLevel || _isCaptured) return;
        _isCaptured = true;
        SourceCamera?.GameObject.SetActive(true);
        _offer = StartRoutine(CoOffer());
    }

    private IEnumerator CoOffer()
    {
        UI?.Viewfinder?.SetActive(true);
        yield return new WaitForSeconds(0.3f);
        yield return Animate(0.3f, Ease.Linear, p => SetViewfinder(100f * (1f - p)));
        if (ShutterClip != null) AudioSource?.PlayOneShot(ShutterClip);
        var side = Side;
        float from = side?.Rect?.AnchoredX ?? 0f;
        yield return Animate(0.5f, Ease.OutExpo, p => { if (side?.Rect != null) side.Rect.AnchoredX = from + (side.TargetAppear - from) * p; });
        // The countdown: the button can be tapped; the inner frame closes in; the timer fills over the countdown.
        if (side?.Button != null) side.Button.Interactable = true;
        UI?.InnerFrames?.GameObject.SetActive(true);
        _isCounting = true;
        _timer = 0f;
        while (_timer < CountdownSeconds)
        {
            _timer += Time.DeltaTime;
            float p = Math.Clamp(_timer / CountdownSeconds, 0f, 1f);
            if (side?.Timer != null) side.Timer.FillAmount = p;
            SetInnerFrame(200f - 80f * Math.Clamp(_timer / 1.5f, 0f, 1f));
            yield return null;
        }
        yield return CoCapture();
    }

    /// <summary>The capture button: the photo is taken at once.</summary>
    public void Capture()
    {
        if (!_isCounting) return;
        _timer = CountdownSeconds;
    }

    private IEnumerator CoCapture()
    {
        _isCounting = false;
        var side = Side;
        if (side?.Button != null) side.Button.Interactable = false;
        if (side?.Timer != null) side.Timer.FillAmount = 1f;
        if (CaptureClip != null) AudioSource?.PlayOneShot(CaptureClip);
        yield return WaitForEndOfFrame.Instance;
        int version = CaptureRT?.ContentVersion ?? 0;
        SourceCamera?.Render();
        for (int i = 0; i < RenderWaitFrames && CaptureRT != null && CaptureRT.ContentVersion == version; i++) yield return null;
        if (CaptureRT != null && CaptureRT.ContentVersion == version)
        {
            // Nobody drew the snap camera (no window): a plain sky picture of the photo's size stands in.
            Scene.Rendering.PendingRenders.Remove(SourceCamera!);
            SourceCamera?.MarkRendered();
            FillBlank(CaptureRT, SourceCamera?.BackgroundColor ?? new Color(0.19f, 0.3f, 0.47f));
            Log.Message("AirSnap: no renderer drew the snap camera; the photo is a plain picture");
        }
        _hasPhoto = true;
        Log.Message("AirSnap captured: " + levelName);
        if (UI?.ResultRawImage != null)
        {
            UI.ResultRawImage.Texture = CaptureRT;
            UI.ResultRawImage.Color = Color.White;
        }
        yield return CoEndAirSnap();
    }

    private IEnumerator CoEndAirSnap()
    {
        SourceCamera?.GameObject.SetActive(false);
        var side = Side;
        float from = side?.Rect?.AnchoredX ?? 0f;
        var inner = UI?.InnerFrames;
        float innerFrom = inner?.SizeDelta.X ?? 0f;
        yield return Animate(0.2f, Ease.OutExpo, p => SetInnerFrame(innerFrom * (1f - p)));
        inner?.GameObject.SetActive(false);
        yield return Animate(0.8f, Ease.InExpo, p =>
        {
            if (side?.Rect != null) side.Rect.AnchoredX = from + (side.TargetDisappear - from) * p;
            SetViewfinder(100f * p);
        });
        UI?.Viewfinder?.SetActive(false);
        _offer = null;
    }

    /// <summary>Stops the countdown without a photo (a restart or a mode switch).</summary>
    public void ResetCapture()
    {
        if (_isCounting) Log.Message("AirSnap countdown cancelled");
        Hide();
    }

    /// <summary>After a cleared snap level: stores the photo and slides its card across the screen with a sticker.</summary>
    public void ShowResult(bool hasDoodle)
    {
        IsShowResultComplete = false;
        StartRoutine(CoShowResult(hasDoodle));
    }

    /// <summary>The stored photo's file name for a level template path: "airsnap_Level04.jpg".</summary>
    public static string FileNameFor(string levelName)
    {
        string name = levelName.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..];
        foreach (char c in Path.GetInvalidFileNameChars()) name = name.Replace(c, '_');
        return AirSnapPrefix + name + ".jpg";
    }

    private IEnumerator CoShowResult(bool hasDoodle)
    {
        var card = UI?.AirSnapResultRect;
        var result = card?.GameObject.GetComponent<AirSnapResult>();
        string doodleName = hasDoodle && result != null ? result.GetRandomDoodleName() : "";
        result?.Initialize(doodleName);
        if (_hasPhoto && CaptureRT != null)
        {
            string file = FileNameFor(levelName);
            bool stored = _saveManager != null && _saveManager.SaveAirSnap(CaptureRT, file, doodleName);
            LastStoredFile = stored ? file : null;
            UI?.StorageFullUI?.SetActive(!stored);
        }
        if (card != null)
        {
            card.Transform.LocalRotation = Quaternion.Identity;
            card.AnchoredX = -700f;
            card.GameObject.SetActive(true);
            float angle = Random.Range(-7f, 7f);
            StartRoutine(CoTilt(card, angle));
            if (SlideInClip != null) AudioSource?.PlayOneShot(SlideInClip);
            yield return Animate(1f, Ease.OutExpo, p => card.AnchoredX = -700f + 700f * p);
            if (hasDoodle && result != null)
            {
                if (ScribbleClip.Count > 0) AudioSource?.PlayOneShot(ScribbleClip[Random.Range(0, ScribbleClip.Count)]);
                yield return result.ShowDoodle(true);
            }
            yield return new WaitForSeconds(0.8f);
            yield return Animate(0.8f, Ease.InExpo, p => card.AnchoredX = 700f * p);
            if (SlideOutClip != null) AudioSource?.PlayOneShot(SlideOutClip);
            card.GameObject.SetActive(false);
        }
        IsShowResultComplete = true;
    }

    private IEnumerator CoTilt(RectTransform card, float angle)
    {
        yield return new WaitForSeconds(0.7f);
        yield return Animate(0.5f, Ease.Linear, p => card.Transform.LocalRotation = Quat.Euler(0f, 0f, angle * p));
    }

    private IEnumerator Animate(float duration, Ease ease, Action<float> apply)
    {
        for (float t = 0f; t < duration; t += Time.DeltaTime)
        {
            apply(Easing.Evaluate(ease, t / duration));
            yield return null;
        }
        apply(1f);
    }

    // The viewfinder frame moves outward by offset on all four sides (100 is out of view, 0 frames the screen).
    private void SetViewfinder(float offset)
    {
        var rt = UI?.OuterFrames;
        if (rt == null) return;
        rt.OffsetMin = new Vector2(-offset, -offset);
        rt.OffsetMax = new Vector2(offset, offset);
    }

    private void SetInnerFrame(float size)
    {
        var rt = UI?.InnerFrames;
        if (rt != null) rt.SizeDelta = new Vector2(size, size);
    }

    // A vertical gradient from the sky colour down to a lighter haze, opaque.
    private static void FillBlank(RenderTexture target, Color sky)
    {
        int w = target.Width, h = target.Height;
        var pixels = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            float k = y / (float)Math.Max(1, h - 1);
            byte r = (byte)(255 * Math.Clamp(sky.R + (0.85f - sky.R) * k, 0f, 1f));
            byte g = (byte)(255 * Math.Clamp(sky.G + (0.9f - sky.G) * k, 0f, 1f));
            byte b = (byte)(255 * Math.Clamp(sky.B + (0.95f - sky.B) * k, 0f, 1f));
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = 255;
            }
        }
        target.SetPixels(pixels);
    }
}
