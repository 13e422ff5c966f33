namespace Torvane.Engine.Audio;

/// <summary>The ears of the scene (normally on the camera): positional sounds are heard relative to it.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Scene.Audio.SetListener(this);

    protected override void OnDisable() => Scene.Audio.ClearListener(this);
}
