using Torvane.Engine.Audio;
using Torvane.Engine.UI;

namespace Quavex.HyperCasual;

/// <summary>
/// A result banner (used once for the clear and once for the failure): the main picture grows to full size while
/// a back picture grows past it and fades out. The main picture may carry its label and panel as children: they
/// appear, scale and hide with it.
/// </summary>
public class LevelComplete : Component
{
    public bool autoUpdate = true;
    public bool animationEnabled = true;
    public float mainScaleSpeed = 12f;
    public float backScaleSpeed = 4f;
    public float backMaxScale = 1.8f;
    public float backAlphaDecaySpeed = 3f;
    public Graphic? back;
    public Graphic? main;
    public AudioSource? AudioSource;
    public AudioSource? RandomPitchAudioSource;
    public AudioClip? LevelCompleteClip;
    public AudioClip? WoohooClip;

    /// <summary>True while the banner is on screen.</summary>
    public bool IsShown => main != null && main.Enabled && main.GameObject.ActiveInHierarchy;

    protected override void Awake() => Hide();

    public void Show()
    {
        if (main != null)
        {
            if (main.GameObject != GameObject) main.GameObject.SetActive(true);
            main.Enabled = true;
            main.Color = Color.White;
        }
        if (back != null) back.Color = Color.White;
        if (animationEnabled)
        {
            if (main != null) main.Transform.LocalScale = Vector3.Zero;
            if (back != null)
            {
                back.Transform.LocalScale = Vector3.Zero;
                back.Enabled = true;
            }
        }
        else
        {
            if (back != null) back.Enabled = false;
            if (main != null) main.Transform.LocalScale = Vector3.One;
        }
        if (AudioSource != null && LevelCompleteClip != null) AudioSource.PlayOneShot(LevelCompleteClip);
    }

    public void Hide()
    {
        if (main != null)
        {
            main.Enabled = false;
            if (main.GameObject != GameObject) main.GameObject.SetActive(false);
        }
        if (back != null) back.Enabled = false;
    }

    /// <summary>Moves the scales towards their rest values and fades the back picture.</summary>
    public void ManualUpdate(float dt)
    {
        if (main == null || !main.Enabled || !animationEnabled) return;
        float s = main.Transform.LocalScale.X;
        s += (1f - s) * (1f - MathF.Exp(-mainScaleSpeed * dt));
        main.Transform.LocalScale = new Vector3(s, s, s);
        if (back != null)
        {
            float b = back.Transform.LocalScale.X;
            b += (backMaxScale - b) * (1f - MathF.Exp(-backScaleSpeed * dt));
            back.Transform.LocalScale = new Vector3(b, b, b);
            float a = back.Color.A * MathF.Exp(-backAlphaDecaySpeed * dt);
            back.Color = new Color(1f, 1f, 1f, a);
        }
    }

    public void SetEnableAnimation(bool enabled) => animationEnabled = enabled;
}
