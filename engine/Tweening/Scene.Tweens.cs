using Torvane.Engine.Tweening;

namespace Torvane.Engine;

public sealed partial class Scene
{
    private TweenRunner? _tweens;

    /// <summary>The scene's tweens, ticked once per frame after the updates and routines.</summary>
    public TweenRunner Tweens => _tweens ?? Install(ref _tweens, new TweenRunner(this));
}
