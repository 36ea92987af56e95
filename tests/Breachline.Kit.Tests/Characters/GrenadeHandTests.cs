/*
 * Follows a grenade from being taken in hand, through wind-up, release and recovery, until the gun
 * comes back. The tests drive GrenadeHand by calling Advance with chosen times instead of stepping
 * a host, so the phases can be checked to the fraction of a second. Hand builds the hand with an
 * armed rifle, which is hidden while the grenade is out.
 */
using System.Numerics;
using Breachline.Engine.Loading;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;
using Breachline.Kit.Rigs;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Tests.Characters;

public sealed class GrenadeHandTests : MotorPartTest
{
    /// <summary>
    /// The 30 s fuse outlasts the times used here, so the grenade doesn't go off during a test. The
    /// dynamic body carries the velocity that the throw sets.
    /// </summary>
    static readonly Template Pebble = Template.FromJson("pebble", """
        {"object": {"name": "Pebble", "components": [
          {"type": "Grenade", "fields": {"Fuse": 30}}, {"type": "PhysicsBody", "fields": {"Kind": "Dynamic"}},
          {"type": "SphereVolume", "fields": {"Radius": 0.1}}]}}
        """);

    /// <summary>
    /// Set by Hand, so it is null until a test has called that.
    /// </summary>
    SceneObject? gun;

    /// <summary>
    /// The holder and the hand share one writer and one body. Wind-up 0.2 and recovery 0.3 make a
    /// whole throw last 0.5 s.
    /// </summary>
    GrenadeHand Hand(AnimationWriter? writer = null, Template? template = null)
    {
        writer ??= new AnimationWriter();
        var weapons = new WeaponHolder(Body, writer);
        gun = Add("rifle");
        gun.AddComponent(new Gun { ShotClip = "", ReloadClip = "" });
        weapons.Slots.Add(new WeaponSlot { Weapon = gun, InHand = gun });
        weapons.Arm(1);
        return new GrenadeHand(Body, weapons, writer)
        {
            GrenadeTemplate = template ?? Pebble, HandGrenade = Add("inHand"), ThrowWindUp = 0.2f, ThrowRecovery = 0.3f,
        };
    }

    [Fact]
    public void Without_a_template_nothing_comes_into_the_hand_and_the_error_is_logged_once()
    {
        var hand = Hand();
        hand.GrenadeTemplate = null;
        hand.Take();
        // The second try must fail as quietly as the first, without a second log entry.
        hand.Take();
        Assert.False(hand.HasGrenadeInHand);
        Assert.Contains("no GrenadeTemplate", Assert.Single(Errors()));
    }

    [Fact]
    public void A_throw_winds_up_lets_fly_once_and_recovers_before_the_hands_are_free()
    {
        var writer = Writer();
        var hand = Hand(writer);
        hand.Take();
        Assert.True(hand.IsReadyToThrow);
        Assert.True(hand.HandGrenade!.IsActive);
        Assert.False(gun!.IsActive);

        Assert.True(hand.Throw(new Vector3(0, 3, 6)));
        // A second throw during the wind-up is refused, and Cancel below can't take the grenade
        // back either.
        Assert.False(hand.Throw(new Vector3(0, 3, 6)));
        Assert.True(writer.Animation!.IsFired(KitParameters.Throw));
        hand.Cancel();
        Assert.True(hand.HasGrenadeInHand);

        hand.Advance(0.15f);
        Assert.Null(hand.LastThrownGrenade);
        // Brings the total to 0.25 s, past the 0.2 s wind-up, so the grenade flies while the
        // recovery has just begun.
        hand.Advance(0.1f);
        var thrown = hand.LastThrownGrenade;
        Assert.NotNull(thrown);
        Assert.Equal(new Vector3(0, 3, 6), thrown!.Find<PhysicsBody>()!.Velocity);
        Assert.Equal(Body.Owner, thrown.Find<Grenade>()!.Attacker);
        Assert.False(hand.HasGrenadeInHand);
        Assert.False(hand.HandGrenade.IsActive);
        Assert.True(hand.IsBusy);
        Assert.False(gun.IsActive);

        // At 0.55 s the whole 0.5 s is over, and only now does the gun return.
        hand.Advance(0.3f);
        Assert.False(hand.IsBusy);
        Assert.True(gun.IsActive);
        Assert.Same(thrown, hand.LastThrownGrenade);
    }

    [Fact]
    public void One_long_frame_covers_the_wind_up_and_the_recovery_and_releases_once()
    {
        var hand = Hand();
        hand.Take();
        hand.Throw(Vector3.UnitZ);
        hand.Advance(1f);
        Assert.NotNull(hand.LastThrownGrenade);
        Assert.False(hand.IsBusy);
        // One grenade in the scene means one release; the object shown in the hand has no Grenade
        // component and isn't counted.
        Assert.Single(Scene.FindAll<Grenade>());
    }

    [Fact]
    public void A_dropped_or_refused_throw_lets_nothing_fly()
    {
        var hand = Hand();
        hand.Take();
        // A velocity that isn't finite is refused, and the grenade stays ready for another throw.
        Assert.False(hand.Throw(new Vector3(float.PositiveInfinity, 0, 0)));
        Assert.True(hand.IsReadyToThrow);
        hand.Throw(Vector3.UnitZ);
        // Dropping during the wind-up ends the throw, so the second that follows releases nothing
        // and the gun is back.
        hand.Drop();
        hand.Advance(1f);
        Assert.Null(hand.LastThrownGrenade);
        Assert.False(hand.HasGrenadeInHand);
        Assert.True(gun!.IsActive);
    }
}
