using Breachline.Engine.Scenes;

namespace Breachline.Engine.Audio;

/// <summary>
/// The ear of the scene, carried by the main camera: positional sounds are attenuated by their
/// distance to it and panned by its orientation. A scene has one.
/// </summary>
public sealed class SoundListener : Component
{
    protected internal override void OnEnabled() => Scene.Audio.AddListener(this);

    protected internal override void OnDisabled() => Scene.Audio.RemoveListener(this);
}
