using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Breachline.Engine.Animations;
using Breachline.Engine.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.AI;
using Breachline.Kit.Characters;
using Halvecor;

namespace Breachline.Game;

/// <summary>
/// An enemy's gameplay side: it shoots at the player (a loop at the gun's rate, or one animated
/// shot at a time), crouches when hit if told to, throws grenades, plays its voice and gun sounds
/// from its own positional sources, reports its death and answers the player's death. It decides
/// nothing by itself: the enemy's behaviour tree and events bound in the scene call its public
/// operations by name. A dead enemy starts nothing.
/// </summary>
// Scene files name the kind of gun by the type EquippedWeapon and the field equippedWeapon alike.
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "Both names are the ones scene data uses.")]
public sealed partial class EnemyFire : Component
{
    /// <summary>The kinds of gun an enemy holds.</summary>
    public enum EquippedWeapon
    {
        Pistol = 0,
        Rifle = 1,
    }

    public EquippedWeapon equippedWeapon = EquippedWeapon.Pistol;

    /// <summary>The layers (bit n for layer n) the shot's ray tests.</summary>
    public int characterLayerMask;

    public WeaponDetail? weaponDetail;

    /// <summary>Permission for the scripted take-cover action, which runs once and clears it.</summary>
    public bool canTakeCover = true;

    /// <summary>While set, every hit on the enemy makes it crouch.</summary>
    public bool croutchOnFire;

    /// <summary>Index of the enemy's location record.</summary>
    public int locationIndex;

    /// <summary>Whether the behaviour tree is removed once the enemy is dead or the player is.</summary>
    public bool destroyBehaviourTreeAfterComplete = true;

    /// <summary>Index of the player's hit box the latest shot aimed at.</summary>
    public int characterHittingPointIndex;

    /// <summary>The running firing loop, if any.</summary>
    public Routine? firingIE;

    public EnemyAnimation? enemyAnimationScript;

    /// <summary>The voice source, on the enemy's own object.</summary>
    public SoundEmitter? asEnemy;

    /// <summary>The gun-fire source, on the child "fire audio source".</summary>
    public SoundEmitter? asFire;

    /// <summary>Set once the voice has had its one chance to play.</summary>
    public bool vocalPlayed;

    /// <summary>
    /// Scaled seconds the player holds the controls at this enemy's location before
    /// <see cref="IsEngaged"/> holds: an arrival gives the player a moment to look before the first shot.
    /// </summary>
    public float FirstShotDelay = 1f;

    // When the player was first seen holding the controls at this enemy's location; NaN while not.
    double EngagedSince = double.NaN;

    Health? OwnHealth;
    Animation? Animator;
    readonly ShotTimeline ShotSteps = new();

    /// <summary>True when the enemy's health is at 0 or below.</summary>
    bool IsDead => OwnHealth is { CurrentHealth: <= 0f };

    protected override void OnCreated()
    {
        OwnHealth = Owner.Find<Health>();
        Animator = Owner.Find<Animation>();
        ListenToOwnHealth();
    }

    protected override void OnEnabled() => GameplayManager.OnCharacterKilledEvent += characterDied;

    protected override void OnDisabled()
    {
        GameplayManager.OnCharacterKilledEvent -= characterDied;
        // The engine ended the loop with the object; a stale handle would keep startFiring from ever starting it again.
        firingIE = null;
        // Steps of single shots end with the object, as routines do.
        ShotSteps.Clear();
    }

    // Done at once rather than some frames later: an enemy put to sleep in its first frames would
    // otherwise never get its sources, and its first stand-up would spend its one voice on nothing.
    protected override void OnStarted()
    {
        enemyAnimationScript = Owner.Find<EnemyAnimation>();
        var sounds = SoundManager.Instance;
        asEnemy = create3DAudioSource(Owner, 1f);
        asEnemy.Clip = PickVocal(sounds);
        asFire = create3DAudioSource(Utils.createGameobject("fire audio source", Transform), 1f);
        asFire.Clip = sounds?.EnemyGunFire ?? "";
    }

    string PickVocal(SoundManager? sounds)
    {
        var vocals = sounds?.enemiesVocals;
        if (vocals is null || vocals.Length == 0) return "";
        return vocals[Random.Range(0, vocals.Length)] ?? "";
    }

    /// <summary>A positional source on <paramref name="audioSourceObj"/> that does not play by itself, on the effects channel.</summary>
    public SoundEmitter create3DAudioSource(SceneObject audioSourceObj, float volume) =>
        (SoundEmitter)audioSourceObj.AddComponent(new SoundEmitter
        {
            PlayOnEnable = false,
            PositionalBlend = 1f,
            Volume = volume,
            // Enemy sounds answer to the effects switch like every other effect.
            Channel = SoundChannel.Effects,
        });

    /// <summary>
    /// Whether the enemy may open fire: its own location is the one being fought and the player
    /// has held the controls there for <see cref="FirstShotDelay"/>. Soldiers of the next
    /// location are awake while the player fights or runs toward them, but hold their fire until
    /// the player has arrived.
    /// </summary>
    public bool IsEngaged()
    {
        var fought = GameplayManager.Instance is { } manager && manager.clearedLocationsIndex == locationIndex
            && UIManager.Instance?.gameplayUI is { IsActiveInScene: true };
        if (!fought)
        {
            EngagedSince = double.NaN;
            return false;
        }
        if (double.IsNaN(EngagedSince)) EngagedSince = Clock.Now;
        return Clock.Now - EngagedSince >= FirstShotDelay;
    }

    /// <summary>From now on every hit makes the enemy crouch.</summary>
    public void startCroutchAfterHit() => croutchOnFire = true;

    public void stopCroutchAfterHit() => croutchOnFire = false;

    /// <summary>Crouches the enemy now if it is standing; from then on each single shot first stands it up.</summary>
    public void croutchForcefully()
    {
        if (enemyAnimationScript is not { isStand: true } anim) return;
        anim.isCrouchedAfterHit = true;
        anim._stopWithWeapon();
        anim._crouchWithWeapon();
    }

    /// <summary>The enemy's one chance of a voice: plays it the first time only.</summary>
    public void playVocalSound()
    {
        if (vocalPlayed) return;
        // Every enemy of a level stands up in the level's first frames, before the start-up puts
        // those not being fought to sleep: a voice spent then would have all of them shout at once
        // during the intro, and none in the fight.
        if (GameplayManager.Instance is { IsActiveAndEnabled: true, HasWokenEnemies: false }) return;
        vocalPlayed = true;
        if (asEnemy is { Clip.Length: > 0 } voice && voice.IsActiveAndEnabled) voice.Play();
    }

    /// <summary>The gun's reload clip from the gun-fire source, when there is one.</summary>
    public void PlayReloadSound()
    {
        if (weaponDetail is { ReloadClip.Length: > 0 } gun && asFire is { IsActiveAndEnabled: true } source) source.PlayOnce(gun.ReloadClip);
    }

    /// <summary>The enemy has died: its location learns of it and the body goes 10 seconds later.</summary>
    public void enemyDead()
    {
        GameplayManager.Instance?.oneEnemyDied(Owner);
        if (destroyBehaviourTreeAfterComplete) RemoveBehaviourTree();
        Destroy(Owner, 10f);
    }

    /// <summary>The player has died: stop shooting, start the game-over sequence and cheer.</summary>
    public void characterDied()
    {
        GameplayManager.OnCharacterKilledEvent -= characterDied;
        if (firingIE != null) StopRoutine(firingIE);
        firingIE = null;
        GameplayManager.Instance?.gameover();
        if (destroyBehaviourTreeAfterComplete) RemoveBehaviourTree();
        if (!IsDead) enemyAnimationScript?.Celebrate();
    }

    void RemoveBehaviourTree()
    {
        if (Owner.Find<BehaviourTree>() is { } tree) Owner.RemoveComponent(tree);
    }

    void ReportOnce(string problem) => Log.ErrorOnce($"{Owner.Path}: EnemyFire {problem}");

    static float AngleBetween(Vector3 a, Vector3 b)
    {
        var lengths = a.Length() * b.Length();
        if (!(lengths > 0f)) return float.NaN;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
