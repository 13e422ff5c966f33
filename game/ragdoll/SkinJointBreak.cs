using Torvane.Engine.Physics;

/// <summary>Break notifier on a droppable wearable's joint: calls back when the joint breaks.</summary>
public class SkinJointBreak : Component, IJointBreakHandler
{
    private Action? _onBreakEffect;

    public void ManualStart(Action? onBreakEffect) => _onBreakEffect = onBreakEffect;

    public void OnJointBreak(float breakForce) => _onBreakEffect?.Invoke();
}
