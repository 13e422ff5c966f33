using Torvane.Engine.Physics;

namespace Torvane.Engine;

public sealed partial class Scene
{
    private PhysicsWorld? _physics;

    /// <summary>The scene's physics world (created on first use, not after the scene was disposed). Only the game's driver advances it.</summary>
    public PhysicsWorld Physics => _physics ??= IsDisposed ? throw new ObjectDisposedException(nameof(Scene)) : new PhysicsWorld(this);
}
