using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Weapons;

namespace Breachline.Game;

// The enemy's grenade: the throw pose, then half a second later a grenade sent up toward a point
// ten units above the player with the impulse of a ballistic throw, armed as a kit grenade.
public sealed partial class EnemyFire
{
    /// <summary>The strongest impulse a throw may give; the figures of ordinary throws stay well under it.</summary>
    public float MaxThrowStrength = 50f;

    /// <summary>Where the grenade leaves the enemy, in its own space: in front of its throwing shoulder, clear of its body.</summary>
    public Vector3 ThrowOffset = new(0.25f, 1.55f, 0.45f);

    const double FallbackStrength = 5.0;

    /// <summary>Throws a grenade at the player: the throw pose now, the grenade 0.5 s later.</summary>
    public void throwEnemyGrenade()
    {
        if (IsDead) return;
        if (enemyAnimationScript.IsAlive()) enemyAnimationScript!.StartRoutine(enemyAnimationScript._throwGrenade());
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
        var angle = AngleBetween(above - from, player - from);
        var strength = (float)forceRequiredToThrow(player, from, angle);
        var up = above - from;
        // Thrown from exactly ten units above the player there is no way to aim: straight up it goes.
        var direction = up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
        body.Kind = BodyKind.Dynamic;
        body.Push(direction * strength);
        grenade.Arm(Owner, 0f);
    }

    /// <summary>
    /// The launch speed (as an impulse on a body of mass 1) at which a throw at <paramref name="cAngle"/>
    /// degrees of elevation lands <paramref name="v1"/>'s distance from <paramref name="v2"/> away,
    /// one unit lower than it started; a value that is not a finite number becomes 5, and no throw
    /// is stronger than <see cref="MaxThrowStrength"/>.
    /// </summary>
    public double forceRequiredToThrow(Vector3 v1, Vector3 v2, float cAngle)
    {
        var d = Vector3.Distance(v1, v2);
        var a = cAngle * (float)(Math.PI / 180.0);
        double t = Math.Tan(a), c = Math.Cos(a);
        var reach = d * (d * 9.8f);
        var x = reach / (2.0 * (t * d + 1.0) * c * c);
        var strength = Math.Sqrt(Math.Abs(x));
        if (!double.IsFinite(strength)) strength = FallbackStrength;
        var most = float.IsFinite(MaxThrowStrength) && MaxThrowStrength > 0f ? MaxThrowStrength : FallbackStrength;
        return Math.Min(strength, most);
    }
}
