namespace Breachline.Engine;

public sealed partial class Scene
{
    AudioMixer? audio;

    /// <summary>The scene's sound state, made on first use.</summary>
    public AudioMixer Audio => audio ??= AddService(new AudioMixer());
}
