using System.Numerics;
using Breachline.Engine.Input;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

// How the reasonable player decides, frame by frame.
public sealed partial class AutoPlayer
{
    // The reasonable player's state between frames.
    bool Recovering;
    SceneObject? target;
    long ReactUntil, DodgedUntil, HiddenSince, BurstUntil;

    /// <summary>
    /// Nobody in sight: after a moment, a slow turn of the camera one way until it stops at its
    /// limit, then the other, as a player looks for where the shots come from.
    /// </summary>
    void LookAround()
    {
        StopFiring();
        if (Host.Frames - HiddenSince <= 60) { Host.Step(); return; }
        var before = Camera.AimRay.Direction;
        Camera.AddTurn(SweepLeft ? -1.5f : 1.5f, 0f);
        Host.Step();
        if (Vector3.Dot(before, Camera.AimRay.Direction) > 0.99999f) SweepLeft = !SweepLeft;
    }

    bool SweepLeft;

    // Where the last shot came from, as its tracer and the hit show it, and when; and whether
    // the cover of this standing failed to stop one.
    Vector3 ShotFrom;
    long ShotAt = -1000;
    bool CoverFails;

    /// <summary>A bullet struck the player: it notes the way it came and whether the cover it crouched behind let it through.</summary>
    void Felt(HitInfo hit)
    {
        if (hit.Direction.LengthSquared() > 0f) { ShotFrom = hit.Point - Vector3.Normalize(hit.Direction) * 15f; ShotAt = Host.Frames; }
        if (Manager.isCroutching) CoverFails = true;
    }

    /// <summary>Shot at by someone not seen: the camera goes the way the shot came from; true while it does.</summary>
    bool TurnToShooter(bool targetInSight)
    {
        if (targetInSight || Host.Frames - ShotAt > 90) return false;
        StopFiring();
        if (TurnToward(ShotFrom)) ShotAt = -1000;
        Host.Step();
        return true;
    }

    /// <summary>The nearest of <paramref name="targets"/> to <paramref name="player"/> in sight, else the nearest of them all; the first listed of equals.</summary>
    SceneObject? NearestTarget(List<SceneObject> targets, Vector3 player)
    {
        SceneObject? nearestSeen = null, nearest = null;
        float seenDistance = float.PositiveInfinity, distance = float.PositiveInfinity;
        foreach (var e in targets)
        {
            var d = Vector3.Distance(e.Transform.Position, player);
            if (InSight(e) && (nearestSeen is null || d < seenDistance)) (nearestSeen, seenDistance) = (e, d);
            if (nearest is null || d < distance) (nearest, distance) = (e, d);
        }
        return nearestSeen ?? nearest;
    }

    void ActReasonably(Attempt attempt)
    {
        var controls = Ui.gameplayUI!.IsActive;
        if (Style == AutoPlayStyle.Idle && controls && Manager.isCroutching) { Tap("crouchBtn"); return; }
        if (Style == AutoPlayStyle.Crouched && controls && !Manager.isCroutching) { Tap("crouchBtn"); return; }
        var fights = Style == AutoPlayStyle.Reasonable;
        if (!controls || !fights)
        {
            StopFiring();
            if (fights && Ui.rightPathBtn!.IsActive) PressRightPath();
            else Host.Step();
            return;
        }

        var health = Manager.character!;
        // A danger ring coming down near the player: off to the next standing point, the side
        // away from the ring where there is a choice, or down behind the cover where there is none.
        var gun = Manager.characterMotor!.CurrentGun;
        if (NoticedRing(health.Transform.Position, 4.5f) is { } ring && Host.Frames >= DodgedUntil)
        {
            StopFiring();
            DodgedUntil = Host.Frames + 90;
            var toRing = ring.Transform.Position - health.Transform.Position;
            var right = Vector3.Cross(Vector3.UnitY, Camera.AimRay.Direction);
            var rightFirst = Vector3.Dot(toRing, right) < 0f;
            if (rightFirst && Ui.rightDirectionBtn!.IsActive || !Ui.leftDirectionBtn!.IsActive && Ui.rightDirectionBtn!.IsActive) { Host.Key(Key.D); return; }
            if (Ui.leftDirectionBtn!.IsActive) { Host.Key(Key.A); return; }
            if (!Manager.isCroutching) { Tap("crouchBtn"); Host.StepSeconds(0.2f); return; }
        }

        // Hurt: down behind the cover until the health has come back; otherwise up whenever
        // the cover is in the way of the shot.
        // Cover that lets the shots through is no place to wait for the health to come back.
        if (CoverFails) Recovering = false;
        else if (health.CurrentHealth < health.MaxHealth * 0.5f) Recovering = true;
        else if (health.CurrentHealth > health.MaxHealth * 0.8f) Recovering = false;
        if (Recovering != Manager.isCroutching && (Recovering || target is null || !InSight(target)))
        {
            StopFiring();
            Tap("crouchBtn");
            Host.StepSeconds(0.2f);
            return;
        }

        if (gun is { RoundsInClip: 0, Reserve: 0 } && Ui.changeGunBtn!.IsActive && !attempt.Switched) { StopFiring(); attempt.Switched = true; Host.Key(Key.Q); Host.StepSeconds(1f); return; }
        if (gun is { RoundsInClip: 0, IsReloading: false, Reserve: > 0 }) { StopFiring(); Host.Key(Key.R); return; }

        var next = NearestTarget(SeenTargets(), health.Transform.Position);
        if (next != target)
        {
            target = next;
            ReactUntil = Host.Frames + 24;
            StopFiring();
        }
        if (!Recovering && TurnToShooter(target is not null && InSight(target))) return;
        if (target is null && !Recovering) { LookAround(); return; }
        if (target is null || Host.Frames < ReactUntil || Recovering) { StopFiring(); Host.Step(); return; }

        // A soldier out of Sight for a few seconds is looked for from the next standing point.
        if (Manager.isCroutching || InSight(target)) HiddenSince = Host.Frames;
        else if (Host.Frames - HiddenSince > 180)
        {
            HiddenSince = Host.Frames;
            if (Ui.rightDirectionBtn!.IsActive) { StopFiring(); Host.Key(Key.D); return; }
            if (Ui.leftDirectionBtn!.IsActive) { StopFiring(); Host.Key(Key.A); return; }
            // Nowhere to step to: a grenade over the cover, while the grenade button shows one
            // left; with none the player keeps his aim where the soldier went down.
            if (GrenadesShown() != 0)
            {
                StopFiring();
                for (var i = 0; i < 90 && !TurnToward(target.Transform.Position + new Vector3(0f, 1f, 0f)); i++) Host.Step();
                Host.Key(Key.G);
                Host.StepSeconds(1.5f);
                return;
            }
        }
        var onTarget = TurnToward(AimPoint(target)) && InCrosshair(target);
        if (!onTarget) { StopFiring(); Host.Step(); return; }
        if (gun is { Automatic: false }) { Tap("fireBtn"); Host.StepSeconds(0.15f); return; }
        // Bursts of about half a second, a breath between them.
        if (!Firing && Host.Frames >= BurstUntil)
        {
            Hold();
            BurstUntil = Host.Frames + 30;
        }
        else if (Firing && Host.Frames >= BurstUntil)
        {
            StopFiring();
            BurstUntil = Host.Frames + 15;
        }
        Host.Step();
    }
}
