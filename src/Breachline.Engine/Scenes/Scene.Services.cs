using Breachline.Engine.Audio;
using Breachline.Engine.Effects;
using Breachline.Engine.Input;
using Breachline.Engine.Loading;
using Breachline.Engine.Navigation;
using Breachline.Engine.Physics;
using Breachline.Engine.Rendering;
using Breachline.Engine.UI;

namespace Breachline.Engine.Scenes;

public sealed partial class Scene
{
    /// <summary>
    /// The order in which the engine's services take their turn in every frame (start, physics
    /// steps, end, scene swap). Input comes first, so a frame starts from its own pointers and keys;
    /// the loader next, so a scene it lets in gets the rest of that frame; then physics, navigation,
    /// sound and particles; the UI layout; the draw list last, so it shows the finished frame. Each
    /// service is made on first use and always takes its turn in its own place, however late it was
    /// made; services added by the layers above follow the engine's, in the order they were added.
    /// </summary>
    static readonly Type[] EngineTurns =
    {
        typeof(InputRouter), typeof(SceneLoader), typeof(PhysicsWorld), typeof(NavMeshService),
        typeof(AudioMixer), typeof(ParticleWorld), typeof(UiScreen), typeof(DrawListBuilder),
    };

    // One place per engine service, empty until it is made, then the added services. Walked by
    // index: a service made during another's turn takes its own turn from the next frame on when its
    // place has passed, and this frame when it has not.
    SceneService?[] turns = new SceneService?[EngineTurns.Length + 4];
    int turnCount = EngineTurns.Length;

    InputRouter? input;
    PhysicsWorld? physics;
    NavMeshService? navigation;
    AudioMixer? audio;
    ParticleWorld? particles;
    UiScreen? ui;
    DrawListBuilder? drawing;

    /// <summary>Pointer and key input, fed by the host and routed to the UI or the gestures; its turn comes first in every frame.</summary>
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

    /// <summary>Adds a service; it takes its turn in every later frame, in the place <see cref="EngineTurns"/> gives an engine service and after those for any other.</summary>
    public T AddService<T>(T service) where T : SceneService
    {
        service.Scene = this;
        var place = Array.IndexOf(EngineTurns, service.GetType());
        if (place >= 0 && turns[place] is null)
        {
            turns[place] = service;
            return service;
        }
        if (turnCount == turns.Length) Array.Resize(ref turns, turns.Length * 2);
        turns[turnCount++] = service;
        return service;
    }

    /// <summary>The service of type <typeparamref name="T"/>, or null if none was added.</summary>
    public T? GetService<T>() where T : SceneService
    {
        for (var i = 0; i < turnCount; i++)
            if (turns[i] is T t) return t;
        return null;
    }

    /// <summary>The services made so far, in the order they take their turn.</summary>
    internal IEnumerable<SceneService> ServicesInTurn()
    {
        for (var i = 0; i < turnCount; i++)
            if (turns[i] is { } s) yield return s;
    }

    /// <summary>
    /// Releases what the services hold outside managed memory (the physics library's buffers)
    /// once the scene is no longer run; the host that made the scene calls it when it is done.
    /// </summary>
    public void Dispose()
    {
        for (var i = 0; i < turnCount; i++)
            if (turns[i] is IDisposable d) d.Dispose();
        if (Current == this) Current = null;
    }
}
