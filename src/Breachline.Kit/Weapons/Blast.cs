using System.Numerics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;

namespace Breachline.Kit.Weapons;

/// <summary>
/// One explosion as <see cref="Explosion.Detonate"/> deals it: where, how far it reaches, the
/// damage at its centre (falling off linearly to nothing at <see cref="Radius"/>), the push it
/// gives bodies and what it looks and sounds like. Grenades fill it from their fields; explosive
/// props fill it from theirs, so both blow up by the same rules.
/// </summary>
public readonly record struct Blast
{
    public Blast() { }

    /// <summary>World centre of the blast.</summary>
    public Vector3 Centre { get; init; }

    /// <summary>How far damage and pushes reach, in metres.</summary>
    public float Radius { get; init; } = 5f;

    /// <summary>Damage dealt to a health at the very centre.</summary>
    public float Damage { get; init; } = 100f;

    /// <summary>Impulse given to a body at the centre (see <see cref="PhysicsBody.PushFromBlast"/>).</summary>
    public float Power { get; init; } = 10f;

    /// <summary>How far below the centre pushes point away from, so bodies are thrown up as well as out.</summary>
    public float Lift { get; init; } = 1f;

    /// <summary>When set, a health behind level geometry, seen from the centre, takes no damage.</summary>
    public bool NeedsLineOfSight { get; init; }

    /// <summary>Layers whose volumes the blast reaches.</summary>
    public int Layers { get; init; } = PhysicsWorld.AllLayers;

    /// <summary>Who set it off (a thrower, a shooter), passed on with every hit; may be null.</summary>
    public SceneObject? Attacker { get; init; }

    /// <summary>Particle effect spawned at the centre, or null for none.</summary>
    public Template? Effect { get; init; }

    /// <summary>Sound played at the centre, or empty for none.</summary>
    public string Clip { get; init; } = "explosion";
}
