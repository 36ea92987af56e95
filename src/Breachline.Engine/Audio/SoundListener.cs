using Breachline.Engine.Scenes;

namespace Breachline.Engine.Audio;

/// <summary>
/// The ear of the scene, carried by the main camera: positional sounds are panned by its
/// orientation and attenuated by their distance to it, or to <see cref="Focus"/> when the camera
/// follows a character. A scene has one.
/// </summary>
public sealed class SoundListener : Component
{
    /// <summary>
    /// The character the camera follows, if any: distances are measured from it, and the sounds of
    /// its own objects (its guns, its steps) are heard at full level, centred, as the player's own.
    /// </summary>
    public Transform? Focus;

    protected internal override void OnEnabled() => Scene.Audio.AddListener(this);

    protected internal override void OnDisabled() => Scene.Audio.RemoveListener(this);
}
