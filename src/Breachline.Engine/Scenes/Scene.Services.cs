using Breachline.Engine.Audio;
using Breachline.Engine.Effects;
using Breachline.Engine.Input;
using Breachline.Engine.Navigation;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Engine.UI;

namespace Breachline.Engine.Scenes;

public sealed partial class Scene
{
    InputRouter? input;
    PhysicsWorld? physics;
    NavMeshService? navigation;
    AudioMixer? audio;
    ParticleWorld? particles;
    UiScreen? ui;
    DrawListBuilder? drawing;

    /// <summary>
    /// Pointer and key input, fed by the host and routed to the UI or the gestures. The scene makes
    /// it first of all its services, so every frame starts with this frame's input.
    /// </summary>
    public InputRouter Input => input ??= AddService(new InputRouter());

    /// <summary>Rigid bodies, level geometry, triggers and the ray, sweep and overlap queries.</summary>
    public PhysicsWorld Physics => physics ??= AddService(new PhysicsWorld());

    /// <summary>The walkable surface and path queries, made on first use.</summary>
    public NavMeshService Navigation => navigation ??= AddService(new NavMeshService());

    /// <summary>The scene's sound state, made on first use.</summary>
    public AudioMixer Audio => audio ??= AddService(new AudioMixer());

    /// <summary>The scene's live particle emitters, made on first use; their particles go into every frame's draw list.</summary>
    public ParticleWorld Particles
    {
        get
        {
            if (particles != null) return particles;
            particles = AddService(new ParticleWorld());
            Drawing.AddContributor(particles);
            return particles;
        }
    }

    /// <summary>The UI layout, draw entries and hit testing; the host reports the window size here.</summary>
    public UiScreen Ui => ui ??= AddService(new UiScreen());

    /// <summary>Builds the draw list the window host reads at the end of every frame.</summary>
    public DrawListBuilder Drawing => drawing ??= AddService(new DrawListBuilder());

    /// <summary>
    /// Releases what the services hold outside managed memory (the physics library's buffers)
    /// once the scene is no longer run; the host that made the scene calls it when it is done.
    /// </summary>
    public void Dispose()
    {
        for (var i = 0; i < services.Count; i++)
            if (services[i] is IDisposable d) d.Dispose();
        if (Current == this) Current = null;
    }
}
