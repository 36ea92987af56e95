using System.Numerics;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

// One shot at the player: a hit box drawn at random, a bullet sent toward it, the muzzle flash,
// and a ray that hurts whatever hit box it meets first.
public sealed partial class EnemyFire
{
    /// <summary>Seconds the muzzle flash shows per shot.</summary>
    const float FlashSeconds = 0.4f;

    // A bullet's tracer is drawn along its own up axis; this turn lays that axis along forward.
    static readonly Quaternion TracerAlongForward = Transform.FromEuler(new Vector3(90f, 0f, 0f));

    /// <summary>The shot in its full form: a hit also records this enemy as the player's last attacker and flashes the HUD's direction indicator.</summary>
    public void _fireOneBullet() => Shoot(recordAttacker: true);

    /// <summary>The character (nearest proper ancestor with a health) a body part belongs to, or null.</summary>
    public Transform? getCharacterFromBodyPart(Transform child) => ShotLine.CharacterOf(child);

    void Shoot(bool recordAttacker)
    {
        var manager = GameplayManager.Instance;
        var points = manager?.characterShootingPoints;
        // Before start-up has gathered the player's hit boxes there is nothing to aim at.
        if (manager is null || points is null || points.Count == 0) return;
        if (weaponDetail is null)
        {
            ReportOnce("has no weaponDetail; its shots are skipped");
            return;
        }
        var muzzle = weaponDetail.gunNosel;
        if (!muzzle.IsAlive())
        {
            ReportOnce("has a weaponDetail without gunNosel; its shots are skipped");
            return;
        }
        characterHittingPointIndex = Random.Range(0, points.Count);
        var aimed = points[characterHittingPointIndex];
        if (!aimed.IsAlive())
        {
            ReportOnce($"aims at shooting point {characterHittingPointIndex}, which is gone; the shot is skipped");
            return;
        }
        var from = muzzle!.Position;
        var toTarget = AimPoint(aimed) - from;
        // A shot the gun's Accuracy does not grant flies past the player, near enough to be seen and heard.
        if (!(Random.Value < weaponDetail.Accuracy)) toTarget += MissOffset(toTarget);

        SendBullet(manager, from, toTarget);
        FlashMuzzle();
        manager.AttackerFired(Owner);

        if (!ShotLine.FirstStruck(Scene.Physics, muzzle.Position, toTarget, PhysicsWorld.MaxQueryDistance, characterLayerMask, Owner, out var struck)) return;
        if (HitBox.Of(struck.Volume) is not { } box) return;
        if (getCharacterFromBodyPart(struck.Volume.Transform)?.Owner.Find<Health>() is not { } victim) return;
        var hit = new HitInfo(Owner, struck.Point, Vector3.Normalize(toTarget)) { HitBox = box, DamageScale = box.DamageScale, IsHeadshot = box.IsHead };
        victim.DealDamage(weaponDetail.damage * box.DamageScale, hit);
        if (recordAttacker) manager.ShotCameFrom(from, Owner);
        if (manager.bloodParticle.IsAlive())
        {
            manager.bloodParticle.Transform.Position = AimPoint(aimed);
            manager.bloodParticle.Play();
        }
    }

    /// <summary>A step aside from the line of a shot: a metre or so to the left or right, a little up or down.</summary>
    Vector3 MissOffset(Vector3 shot)
    {
        var side = Vector3.Cross(shot, Vector3.UnitY);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.UnitX;
        var sign = Random.Value < 0.5f ? -1f : 1f;
        return side * (sign * Random.Range(0.9f, 1.6f)) + Vector3.UnitY * Random.Range(-0.3f, 0.5f);
    }

    /// <summary>Where a hit box is aimed at: the middle of its volume, or its object without one.</summary>
    static Vector3 AimPoint(HitBox box) => box.Volume is { IsRemoved: false } volume ? volume.WorldCenter : box.Transform.Position;

    void SendBullet(GameplayManager manager, Vector3 from, Vector3 toTarget)
    {
        if (weaponDetail!.bullet is not { } template)
        {
            ReportOnce("has a weaponDetail without bullet; its shots fly no bullet");
            return;
        }
        if (!manager.generatedBullets.IsAlive())
        {
            ReportOnce("finds no generatedBullets to put its bullets under; its shots fly no bullet");
            return;
        }
        var bullet = BulletPool.On(manager.generatedBullets!).Take(template, from, FlightRotation(toTarget));
        if (bullet is null) return;
        bullet.directionVector = toTarget;
        bullet.Shooter = Owner;
    }

    /// <summary>
    /// The bullet's rotation for a flight along <paramref name="flight"/>: its tracer lies along the
    /// line it flies, however steep, so it never shows sideways. The push keeps that line and
    /// nothing spins the bullet, so the rotation holds for the whole flight.
    /// </summary>
    static Quaternion FlightRotation(Vector3 flight) => Transform.LookRotation(flight, Vector3.UnitY) * TracerAlongForward;

    void FlashMuzzle()
    {
        var flash = weaponDetail!.fireParticals;
        if (!flash.IsAlive())
        {
            ReportOnce("has a weaponDetail without fireParticals; its shots show no flash");
            return;
        }
        flash!.IsActive = true;
        disableObjectAfter(flash, FlashSeconds);
    }
}
