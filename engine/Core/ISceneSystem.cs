namespace Torvane.Engine;

/// <summary>
/// An engine module that wants per-frame hooks from the scene's loop (tweening, effect simulation, ...).
/// Register with <see cref="Scene.AddSystem"/>; systems run in ascending <see cref="Order"/>, then registration order.
/// </summary>
public interface ISceneSystem
{
    /// <summary>Lower values run first.</summary>
    int Order => 0;

    /// <summary>At the start of each frame, after the clock advanced and pending starts ran, before any fixed step (input, UI events).</summary>
    void OnFrameStart() { }

    /// <summary>After each fixed step's fixed updates.</summary>
    void OnFixedStep() { }

    /// <summary>After every update and routine of the frame, before late updates.</summary>
    void OnUpdate() { }

    /// <summary>After every late update of the frame.</summary>
    void OnLateUpdate() { }
}
