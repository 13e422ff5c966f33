using System.Collections;
using Torvane.Engine.Animation;
using Torvane.Engine.Audio;
using Torvane.Engine.Physics;
using Torvane.Engine.Tweening;

/// <summary>
/// A reward capsule. The first hero body part to touch it opens it: the hero's body holds still, the shell springs
/// open (its animation's "isOpened") and at the animation's events the content is revealed and given — a wearable
/// (fixed, or of a rarity rolled by the rarity table) or, for a body-skin capsule, its body skin — and the body
/// moves on. The cosmetics catalogue (<see cref="ICapsuleRewards"/>) supplies and keeps the content; the capsule
/// reports what it gave in <see cref="Reward"/> and one log line.
/// </summary>
public class Capsule : Behaviour, ITriggerEnterHandler, ICollisionEnterHandler
{
    public const string OpenedLog = "capsule opened: {0}";
    public const string IsOpenedParameter = "isOpened";
    /// <summary>Without an opening animation the events come at these times after the touch, seconds.</summary>
    public const float FallbackOpenA = 0.3f, FallbackOpenB = 0.9f, FallbackComplete = 1.6f;

    public SkinManager.Wearables? FixedContent;
    /// <summary>Rarity of the fixed content.</summary>
    public string FixedContentRarity = "Normal";
    public Collider? Collider;
    public GameObject? CapsuleTop;
    public GameObject? CapsuleBottom;
    public Animator? Animator;
    public Transform? ContentRoot;
    public GameObject? GlowEffect;
    public GameObject? GlowEffectOpening;
    public CapsuleAnimationEventReceiver? EventReceiver;
    public AudioSource? AudioSource;
    public AudioClip? WindUpClip;
    public AudioClip? PopClip;
    /// <summary>The reveal effect created when the content is given.</summary>
    public Template? RevealEffect;
    public AudioClip? RevealClip;
    public bool isHasCapsule;
    public bool hasWindUp;
    public bool isBodySkinCapsule;
    public GameObject? NewSkinUI;
    public SkinManager.BodySkin? PickUpBodySkin;

    [NotSerialized] public bool isOpened;
    private ICapsuleRewards? _rewards;
    private Player? _player;
    private SkinManager.Wearables? _content;
    private string _rarity = "Normal";
    private bool _isComplete;

    /// <summary>What this capsule gave once opened (null before).</summary>
    public CapsuleReward? Reward { get; private set; }

    /// <summary>The capsule shows a shell.</summary>
    public bool hasCapsule => (_rewards?.HasCapsule ?? false) || isHasCapsule;

    /// <summary>A fixed wearable with a template is set.</summary>
    public bool hasFixedContent => FixedContent != null && FixedContent.Template != null;

    /// <summary>The opening has run to its end and the hero moves again.</summary>
    public bool IsComplete => _isComplete;

    protected override void Start()
    {
        _rewards = Scene.FindObjectOfType<SkinManager>() as ICapsuleRewards;
        _player = Scene.FindObjectOfType<Player>();
        ContentRoot?.GameObject.SetActive(false);
        GlowEffect?.SetActive(true);
        GlowEffectOpening?.SetActive(false);
        if (EventReceiver != null)
        {
            EventReceiver.OpenACallback = FirstOpen;
            EventReceiver.OpenBCallback = isBodySkinCapsule ? TrialBodySkin : GetCapsuleContents;
            EventReceiver.OpenCompleteCallback = Complete;
        }
        if (!hasCapsule)
        {
            CapsuleTop?.SetActive(false);
            CapsuleBottom?.SetActive(false);
            ChooseContent();
            ContentRoot?.GameObject.SetActive(true);
        }
    }

    public void OnTriggerEnter(Collider other) => Touched(other);

    public void OnCollisionEnter(Collision collision) => Touched(collision.Collider);

    private void Touched(Collider other)
    {
        if (isOpened || !other.CompareTag(Player.BodyTag)) return;
        OpenCapsule();
    }

    /// <summary>Opens the capsule (once) and holds the hero's body until the content is given.</summary>
    public void OpenCapsule()
    {
        if (isOpened) return;
        isOpened = true;
        GlowEffect?.SetActive(false);
        GlowEffectOpening?.SetActive(true);
        ContentRoot?.GameObject.SetActive(true);
        if (hasWindUp && WindUpClip != null) AudioSource?.PlayOneShot(WindUpClip);
        if (Animator != null) Animator.SetBool(IsOpenedParameter, true);
        if (hasCapsule) ChooseContent();
        _player?.TogglePauseRb(true, 1f);
        if (Animator == null || EventReceiver == null) StartRoutine(FallbackEvents());
    }

    private IEnumerator FallbackEvents()
    {
        yield return new WaitForSeconds(FallbackOpenA);
        FirstOpen();
        yield return new WaitForSeconds(FallbackOpenB - FallbackOpenA);
        if (isBodySkinCapsule) TrialBodySkin();
        else GetCapsuleContents();
        yield return new WaitForSeconds(FallbackComplete - FallbackOpenB);
        Complete();
    }

    // What is inside: the body skin, the fixed wearable, or a rolled rarity's wearable.
    private void ChooseContent()
    {
        if (isBodySkinCapsule)
        {
            if (NewSkinUI != null)
            {
                NewSkinUI.Transform.LocalScale = Vector3.Zero;
                NewSkinUI.Transform.TweenScale(2.2f, 0.4f).SetDelay(1f).SetEase(Ease.OutBack).SetLink(NewSkinUI);
            }
            return;
        }
        if (hasFixedContent)
        {
            _content = FixedContent;
            _rarity = FixedContentRarity;
        }
        else
        {
            _rarity = RarityManager.Roll(Random.Value).ToString();
            _content = _rewards?.Randomize(_rarity);
        }
        if (_content?.Template != null && ContentRoot != null)
        {
            var shown = Scene.Instantiate(_content.Template, ContentRoot);
            shown.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
            shown.Transform.LocalRotation = Quat.Euler(_content.OffsetRotation);
            float s = hasCapsule ? 10f : 20f;
            shown.Transform.LocalScale = new Vector3(s, s, s);
        }
    }

    private void FirstOpen()
    {
        if (!hasCapsule) return;
        GlowEffect?.SetActive(true);
        GlowEffectOpening?.SetActive(false);
    }

    /// <summary>Event B of a wearable capsule: the wearable is given and revealed.</summary>
    public void GetCapsuleContents()
    {
        if (Reward != null) return;
        if (PopClip != null) AudioSource?.PlayOneShot(PopClip);
        GlowEffect?.SetActive(false);
        GlowEffectOpening?.SetActive(false);
        ContentRoot?.GameObject.SetActive(false);
        if (_content != null) _rewards?.GiveWearable(_content);
        Report(new CapsuleReward(CapsuleReward.WearableKind, _content?.Template?.Name ?? "(none in the catalogue)", _rarity));
        Reveal();
    }

    /// <summary>Event B of a body-skin capsule: the skin is given, revealed, and the hero moves on.</summary>
    public void TrialBodySkin()
    {
        if (Reward != null) return;
        if (RevealClip != null) AudioSource?.PlayOneShot(RevealClip);
        if (PickUpBodySkin != null) _rewards?.GiveBodySkin(PickUpBodySkin);
        Report(new CapsuleReward(CapsuleReward.BodySkinKind, PickUpBodySkin?.Name is { Length: > 0 } n ? n : "(none)", "Rare"));
        Reveal();
        Resume();
    }

    private void Complete()
    {
        if (isBodySkinCapsule) return;
        if (RevealClip != null) AudioSource?.PlayOneShot(RevealClip);
        Resume();
    }

    private void Resume()
    {
        if (_isComplete) return;
        _isComplete = true;
        _player?.TogglePauseRb(false, 1f);
    }

    private void Reveal()
    {
        if (RevealEffect == null) return;
        var parent = ContentRoot?.Parent ?? Transform;
        Scene.Instantiate(RevealEffect, parent, parent.Position, Quaternion.Identity);
    }

    private void Report(CapsuleReward reward)
    {
        Reward = reward;
        Log.Message(string.Format(OpenedLog, reward));
    }
}
