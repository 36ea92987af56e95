namespace Breachline.Engine;

public sealed partial class Scene
{
    ParticleWorld? particles;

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
}
