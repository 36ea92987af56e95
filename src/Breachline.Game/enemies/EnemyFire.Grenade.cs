using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Weapons;

namespace Breachline.Game;

// The enemy's grenade: the throw pose, then half a second later a kit grenade lobbed steeply (at
// least LobElevation degrees) to come down just past the player, on his side of the cover, with a
// fuse that outlasts the flight and a drag from its first strike that stops it where it falls.
public sealed partial class EnemyFire
{
    /// <summary>The strongest impulse a throw may give; the figures of ordinary throws stay well under it.</summary>
    public float MaxThrowStrength = 50f;

    /// <summary>Where the grenade leaves the enemy, in its own space: in front of its throwing shoulder, clear of its body.</summary>
    public Vector3 ThrowOffset = new(0.25f, 1.55f, 0.45f);

    /// <summary>How far beyond the player, away from the thrower, a throw comes down: far enough to clear a low cover at his feet, near enough for its blast.</summary>
    public float LandingPastPlayer = 0.6f;

    /// <summary>The lowest elevation of a throw, in degrees: steep enough to drop over a cover rather than strike its top.</summary>
    public float LobElevation = 60f;

    /// <summary>Seconds a lobbed grenade lies on the ground at least before it goes off.</summary>
    public float FuseAfterLanding = 0.4f;

    const double FallbackStrength = 5.0;

    /// <summary>Throws a grenade at the player: the throw pose now, the grenade 0.5 s later.</summary>
    public void throwEnemyGrenade()
    {
        if (IsDead) return;
        if (enemyAnimationScript.IsAlive()) enemyAnimationScript.StartRoutine(enemyAnimationScript._throwGrenade());
        StartRoutine(_throwEnemyGrenade(0.5f));
    }

    IEnumerator<Wait> _throwEnemyGrenade(float delayBefore)
    {
        yield return Wait.Seconds(delayBefore);
        var manager = GameplayManager.Instance;
        if (manager?.enemy_grenade is not { } template)
        {
            ReportOnce("throws, but the GameplayManager has no enemy_grenade; nothing is thrown");
            yield break;
        }
        if (!manager.character.IsAlive())
        {
            ReportOnce("throws, but there is no player to aim at; nothing is thrown");
            yield break;
        }
        var from = Transform.TransformPoint(ThrowOffset);
        var thrown = Spawn(template, from, Quaternion.Identity);
        if (Owner.Find<Motor>() is { } motor) motor.HandGrenade = thrown;
        var grenade = thrown.Find<Grenade>();
        var body = thrown.Find<PhysicsBody>();
        if (grenade is null || body is null)
        {
            ReportOnce($"throws \"{template.Name}\", which needs a Grenade and a PhysicsBody on its root; nothing is thrown");
            Destroy(thrown);
            yield break;
        }
        grenade.ExplosionEffect = manager.enemy_grenadeExplosion;
        grenade.ExplosionPreview = manager.enemy_grenadeExplosionPreview;

        var player = manager.character!.Transform.Position;
        var above = player + new Vector3(0f, 10f, 0f);
        var up = above - from;
        // Thrown from exactly ten units above the player there is no way to aim: straight up it goes.
        var direction = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
        var flat = new Vector3(player.X - from.X, 0f, player.Z - from.Z);
        float strength;
        if (flat.LengthSquared() < 1e-6f)
            strength = (float)forceRequiredToThrow(player, from, AngleBetween(up, player - from));
        else
        {
            // Sized for the real elevation, level distance and drop to a point just past the
            // player's feet: a player crouched behind cover is reached only by a grenade that comes
            // down steeply on his side of it; a flatter throw strikes the top of the cover.
            var away = Vector3.Normalize(flat);
            var elevation = MathF.Max(MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * (180f / MathF.PI), LobElevation);
            var rad = elevation * (MathF.PI / 180f);
            direction = Vector3.Normalize(away * MathF.Cos(rad) + Vector3.UnitY * MathF.Sin(rad));
            var landing = player + away * LandingPastPlayer;
            strength = (float)forceRequiredToThrow(landing with { Y = from.Y }, from, elevation, from.Y - landing.Y);
            // A long lob is still in the air when an ordinary fuse runs out: it goes off only once down.
            var across = Vector3.Distance(landing with { Y = from.Y }, from);
            var flight = strength > 0f ? across / (strength / body.Mass * MathF.Cos(rad)) : 0f;
            if (float.IsFinite(flight)) grenade.Fuse = MathF.Max(grenade.Fuse, flight + FuseAfterLanding);
        }
        body.Kind = BodyKind.Dynamic;
        body.Push(direction * strength);
        grenade.Arm(Owner, 0f);
        StartRoutine(SettleOnLanding(body));
    }

    /// <summary>Seconds over which a landed grenade loses most of its speed; 0 or less lets it roll on freely.</summary>
    public float SettleDrag = 6f;

    // A hard lob that lands bounces and rolls on for metres, out of reach of the player it came
    // down by: from its first strike it drags to a stop where it fell.
    IEnumerator<Wait> SettleOnLanding(PhysicsBody body)
    {
        var before = body.Velocity.Y;
        while (body.IsAlive() && body.Owner.IsActiveInScene)
        {
            yield return Wait.Frame;
            if (!body.IsAlive()) yield break;
            var now = body.Velocity.Y;
            if (before < -2f && now > before + 2f)
            {
                if (SettleDrag > 0f) { body.Drag = SettleDrag; body.AngularDrag = SettleDrag; }
                yield break;
            }
            before = now;
        }
    }

    /// <summary>
    /// The launch speed (as an impulse on a body of mass 1) at which a throw at <paramref name="cAngle"/>
    /// degrees of elevation lands <paramref name="v1"/>'s distance from <paramref name="v2"/> away,
    /// <paramref name="drop"/> lower than it started (one unit unless given); a value that is not a finite number becomes 5, and no throw
    /// is stronger than <see cref="MaxThrowStrength"/>.
    /// </summary>
    public double forceRequiredToThrow(Vector3 v1, Vector3 v2, float cAngle, float drop = 1f)
    {
        var d = Vector3.Distance(v1, v2);
        var a = cAngle * (float)(Math.PI / 180.0);
        double t = Math.Tan(a), c = Math.Cos(a);
        var reach = d * (d * 9.8f);
        var x = reach / (2.0 * (t * d + drop) * c * c);
        var strength = Math.Sqrt(Math.Abs(x));
        if (!double.IsFinite(strength)) strength = FallbackStrength;
        var most = float.IsFinite(MaxThrowStrength) && MaxThrowStrength > 0f ? MaxThrowStrength : FallbackStrength;
        return Math.Min(strength, most);
    }
}
