using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Rigs;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Characters;

/// <summary>
/// Moves, turns, arms and animates a character. Other components give it inputs (a destination
/// or a move vector, a gun number, crouch, reload, grenade, aim) and read its states; once per
/// frame, while enabled, it steps its parts and writes the character's animation parameters from
/// their states, so the animation always shows what the motor is doing. A disabled motor leaves
/// the body and the animation alone (a cut-scene or a scripted run drives them meanwhile).
/// </summary>
/// <remarks>
/// The motor coordinates parts that each own their state: <see cref="Locomotion"/> (the feet),
/// <see cref="Heading"/> (the body's turn), <see cref="Weapons"/> (the guns and the aim),
/// <see cref="Grenades"/> (the grenade hand) and <see cref="Cover"/> (the player's cover). It
/// decides what the whole character allows (nothing once dead, no gun while the hands hold a
/// grenade or while hiding behind the wall). The set-up fields are the level designer's; each
/// part takes its values when the motor is created, so tune a part itself during play.
/// </remarks>
public sealed partial class Motor : Component, IValidated
{
    /// <summary>Running speed in metres per second, for direct input and for runs the motor starts.</summary>
    public float RunSpeed = 3.5f;

    /// <summary>How much faster a sprint is than a run.</summary>
    public float SprintMultiplier = 1.6f;

    /// <summary>Share of the running speed left while crouched.</summary>
    public float CrouchSpeedFactor = 0.45f;

    /// <summary>Degrees per scaled second the body turns toward its aim or its direction of travel.</summary>
    public float TurnSpeed = 540f;

    /// <summary>The character's guns; gun number n is entry n − 1.</summary>
    public List<WeaponSlot> WeaponSlots = new();

    /// <summary>The gun number drawn at creation; 0 starts empty-handed, as does a motor without slots.</summary>
    public int StartWeapon = 1;

    /// <summary>Scaled seconds a newly drawn gun takes before it can fire.</summary>
    public float DrawTime = 0.35f;

    /// <summary>The grenade model in the throwing hand, shown while a grenade is in hand. Optional.</summary>
    public SceneObject? HandGrenade;

    /// <summary>What a throw lets fly: a grenade template (a <see cref="Engine.Physics.PhysicsBody"/> and a <see cref="Grenade"/> on its root), spawned at the hand on release.</summary>
    public Template? GrenadeTemplate;

    /// <summary>Scaled seconds from the throw input to the grenade leaving the hand.</summary>
    public float ThrowWindUp = 0.25f;

    /// <summary>Scaled seconds after the release before the gun comes back up.</summary>
    public float ThrowRecovery = 0.4f;

    readonly AnimationWriter animation = new();
    readonly Action onDied;
    Health? health;

    public Motor()
    {
        onDied = OnDead;
        Locomotion = new Locomotion(this);
        Heading = new Heading(this);
        Weapons = new WeaponHolder(this, animation);
        Grenades = new GrenadeHand(this, Weapons, animation);
        Cover = new CoverStance();
    }

    /// <summary>The feet: movement, runs, sprint and crouch.</summary>
    public Locomotion Locomotion { get; }

    /// <summary>The body's turn toward a look target, the aim or the direction of travel.</summary>
    public Heading Heading { get; }

    /// <summary>The guns, the gun in hand and the aim.</summary>
    public WeaponHolder Weapons { get; }

    /// <summary>The grenade hand.</summary>
    public GrenadeHand Grenades { get; }

    /// <summary>The player's own cover mode and its animation.</summary>
    public CoverStance Cover { get; }

    /// <summary>True from the character's death on; the motor no longer moves, turns or arms it.</summary>
    public bool IsDead { get; private set; }

    /// <summary>
    /// Whether the gun in hand may fire now: alive, drawn, not busy with a grenade, and not hiding
    /// behind the player's cover (aiming round its corner is fine).
    /// </summary>
    public bool CanFire => !IsDead && CurrentGun != null && !IsDrawing && !Grenades.IsBusy && !Cover.HidesBehindWall;

    /// <summary>
    /// The motor's answer to its health's <see cref="Health.Died"/>: the character stops
    /// where it is (its path agent halts, whoever sent it off), stops turning, lets go of its
    /// grenade and shows its death from the next animation step on.
    /// </summary>
    public void OnDead()
    {
        if (IsDead) return;
        IsDead = true;
        Locomotion.Freeze();
        Weapons.StopAiming();
        Grenades.Drop();
    }

    protected override void OnCreated()
    {
        WeaponSlots ??= new List<WeaponSlot>();
        animation.Animation = Owner.Find<Animation>();
        ListenToHealth();
        HandOverSetUp();
        Locomotion.Resync();
        Weapons.Arm(StartWeapon);
    }

    // Subscribed while the motor lives, enabled or not: an enemy's motor is off between its
    // scripted moves, and its death must still stop it.
    void ListenToHealth()
    {
        if (health is not null) return;
        health = Owner.Find<Health>();
        health?.Died.AddListener(onDied);
    }

    protected override void OnEnabled()
    {
        ListenToHealth();
        animation.Animation ??= Owner.Find<Animation>();
        // Whatever moved the body while the motor was off is not the motor's speed.
        Locomotion.Resync();
    }

    protected override void OnFrame()
    {
        if (!IsDead && health is { IsDead: true }) OnDead();
        var dt = Clock.Delta;
        Locomotion.StepCrouch(allowed: !IsDead);
        if (!IsDead) Locomotion.Step(dt, aiming: Weapons.IsAiming);
        // A dead body belongs to its fall (or its ragdoll); turning it would drag the limbs round.
        if (!IsDead) Heading.Step(dt, Weapons.AimPoint, Locomotion.MoveDirection);
        Weapons.Step(dt);
        Grenades.Advance(dt);
        Locomotion.Measure(dt);
        WriteAnimation();
    }

    protected override void OnDestroyed()
    {
        health?.Died.RemoveListener(onDied);
        Weapons.LetGo();
    }

    void HandOverSetUp()
    {
        Locomotion.RunSpeed = RunSpeed;
        Locomotion.SprintMultiplier = SprintMultiplier;
        Locomotion.CrouchSpeedFactor = CrouchSpeedFactor;
        Heading.TurnSpeed = TurnSpeed;
        Weapons.Slots = WeaponSlots;
        Weapons.DrawTime = DrawTime;
        Grenades.HandGrenade = HandGrenade;
        Grenades.GrenadeTemplate = GrenadeTemplate;
        Grenades.ThrowWindUp = ThrowWindUp;
        Grenades.ThrowRecovery = ThrowRecovery;
    }

    /// <summary>Writes this frame's states to the animation; the controller reads them in the late step.</summary>
    void WriteAnimation()
    {
        if (!animation.IsLive) return;
        var feet = Locomotion;
        var run = feet.RunSpeed > 0f ? feet.RunSpeed : 1f;
        var gun = Weapons.CurrentGun;
        var grenadeInHand = Grenades.HasGrenadeInHand;
        animation.Set(KitParameters.MoveSpeed, feet.Speed);
        animation.Set(MotorParameters.Speed, feet.Speed / run);
        animation.Set(MotorParameters.MovementZ, feet.ForwardSpeed / run);
        animation.Set(MotorParameters.MovementX, feet.SideSpeed / run);
        animation.Set(MotorParameters.MovementInput, feet.IsRunningPath ? 1f : feet.MoveInput.Length());
        animation.Set(MotorParameters.LookHeight, LookHeight());
        animation.Set(MotorParameters.IsGrounded, true);
        animation.Set(MotorParameters.IsSprinting, feet.IsSprinting);
        animation.Set(KitParameters.Crouch, feet.IsCrouching);
        animation.Set(KitParameters.Aim, Weapons.IsAiming && !IsDead && !grenadeInHand);
        animation.Set(MotorParameters.IsArmed, gun != null && !grenadeInHand && !IsDead);
        animation.Set(MotorParameters.IsUsingWeapon, gun != null && Weapons.IsAiming && !Grenades.IsThrowing);
        animation.Set(MotorParameters.Weapon, Weapons.WeaponInHand);
        animation.Set(KitParameters.Reload, Weapons.IsReloading);
        if (gun != null) animation.Set(KitParameters.ReloadTime, gun.ReloadTime);
        animation.Set(KitParameters.GrenadeInHand, grenadeInHand);
        animation.Set(KitParameters.Death, IsDead);
        Cover.Write(this, animation, IsDead);
    }

    float LookHeight()
    {
        if (Weapons.AimPoint is not { } point) return 0f;
        var to = point - (Transform.Position + new Vector3(0f, 1.5f, 0f));
        var flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        return Math.Clamp(MathF.Atan2(to.Y, flat) / (MathF.PI / 2f), -1f, 1f);
    }

    public void Validate(FieldErrors errors)
    {
        errors.AtLeast(nameof(RunSpeed), RunSpeed, 0f);
        errors.AtLeast(nameof(TurnSpeed), TurnSpeed, 0f);
        errors.AtLeast(nameof(SprintMultiplier), SprintMultiplier, 1f);
        errors.Range(nameof(CrouchSpeedFactor), CrouchSpeedFactor, 0f, 1f);
        errors.AtLeast(nameof(DrawTime), DrawTime, 0f);
        errors.AtLeast(nameof(ThrowWindUp), ThrowWindUp, 0f);
        errors.AtLeast(nameof(ThrowRecovery), ThrowRecovery, 0f);
        if (WeaponSlots is null)
        {
            errors.Add(nameof(WeaponSlots), "expected a list of weapon slots");
            return;
        }
        if (errors.AtLeast(nameof(StartWeapon), StartWeapon, 0, "a gun number") && WeaponSlots.Count > 0 && StartWeapon > WeaponSlots.Count) errors.Add(nameof(StartWeapon), $"gun {StartWeapon} has no slot (the motor has {WeaponSlots.Count})");
        for (var i = 0; i < WeaponSlots.Count; i++)
            if (WeaponSlots[i] is null) errors.Add($"{nameof(WeaponSlots)}[{i}]", "expected a weapon slot, not null");
    }
}
