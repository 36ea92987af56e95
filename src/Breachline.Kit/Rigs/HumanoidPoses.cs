using Breachline.Engine.Animations;
using Breachline.Kit.Characters;

namespace Breachline.Kit.Rigs;

/// <summary>
/// The pose controller of a primitive soldier rig (parts named as in <see cref="RigParts"/>).
/// Base postures (idle, run, crouch, aim, cover left and right, corner aim) follow the parameters
/// with blends; fire recoil, reload, grenade throw, hit flinch and a win pose play over them and
/// return to whichever posture then holds; death is reached from any state. The legs follow the
/// smoothed crouch and stride in every state, so one-shots never stop a run or a crouch. The
/// kit's own parameters are read under the names in <see cref="KitParameters"/>; subclasses add
/// the names the game writes for their character.
/// </summary>
public abstract partial class HumanoidPoses : PoseController
{
    /// <summary>Ground speed in metres per second at which the stride is full.</summary>
    public const float RunSpeed = 4f;

    const float FireKickSeconds = 0.15f;
    const float ThrowSeconds = 0.6f;
    const float FlinchSeconds = 0.25f;
    const float CelebrateSeconds = 2f;
    const float ShortestReload = 0.9f;

    /// <summary>The parameters the game writes for every humanoid, beside the kit's.</summary>
    protected const string SpeedScale = MotorParameters.Speed, MovementInput = MotorParameters.MovementInput,
        MovementZ = MotorParameters.MovementZ, Sprinting = MotorParameters.IsSprinting, UsingWeapon = MotorParameters.IsUsingWeapon,
        Armed = MotorParameters.IsArmed, LookHeight = MotorParameters.LookHeight;

    readonly List<(PoseState State, Cue[] Cues, float Blend)> postures = new();
    readonly Cue[] crouchCues, moveCues;

    private protected HumanoidPoses(HumanoidVocabulary words)
    {
        DeclareKitParameters();
        DeclareSharedParameters();
        crouchCues = [Cue.On(KitParameters.Crouch), .. words.Crouch];
        moveCues = [Cue.Above(KitParameters.MoveSpeed, 0.2f), Cue.Above(MovementInput, 0.1f), Cue.On(Sprinting)];
        DefineParts();
        BuildStates(words);
    }

    void DeclareKitParameters()
    {
        DeclareFloat(KitParameters.MoveSpeed);
        DeclareBool(KitParameters.Crouch);
        DeclareBool(KitParameters.Aim);
        DeclareTrigger(KitParameters.Fire);
        DeclareBool(KitParameters.Reload);
        DeclareFloat(KitParameters.ReloadTime, 1.2f);
        DeclareBool(KitParameters.Cover);
        DeclareFloat(KitParameters.CoverSide, 1f);
        DeclareBool(KitParameters.CornerAim);
        DeclareBool(KitParameters.GrenadeInHand);
        DeclareTrigger(KitParameters.Throw);
        DeclareTrigger(KitParameters.Flinch);
        DeclareBool(KitParameters.Death);
    }

    void DeclareSharedParameters()
    {
        DeclareFloat(SpeedScale, 1f);
        DeclareFloat(MovementInput);
        DeclareFloat(MovementZ);
        DeclareBool(Sprinting);
        DeclareBool(UsingWeapon);
        DeclareBool(Armed, true);
        DeclareFloat(LookHeight);
        // Written by the game's run and stand routines; the stride and lean come from the values above.
        DeclareBool(MotorParameters.IsGrounded, true);
        DeclareFloat("VerticalVelocity");
        DeclareFloat("Tool");
        DeclareFloat("JumpLeg");
        DeclareBool(MotorParameters.IsInTallLeftCover);
        DeclareBool(MotorParameters.IsInTallCoverBack);
        DeclareFloat(MotorParameters.CoverHeight);
        DeclareInt(MotorParameters.HardCoverDirection);
    }

    void BuildStates(HumanoidVocabulary words)
    {
        var idle = AddState("Idle", WriteStill);
        var run = AddState("Run", WriteRun);
        var crouch = AddState("Crouch", WriteStill);
        var aim = AddState("Aim", WriteAim);
        var coverLeft = AddState("CoverLeft", WriteCoverLeft);
        var coverRight = AddState("CoverRight", WriteCoverRight);
        var cornerAim = AddState("CornerAim", WriteCornerAim);
        var fire = AddState("Fire", WriteFire);
        var reload = AddState("Reload", WriteReload);
        var throwing = AddState("Throw", WriteThrow);
        var flinch = AddState("Flinch", WriteFlinch);
        var death = AddState("Death", WriteDeath);

        var inCover = Cue.On(KitParameters.Cover);
        var cornerAiming = Cue.On(KitParameters.CornerAim);
        var facingLeft = Cue.Below(KitParameters.CoverSide, 0f);
        postures.Add((cornerAim, [inCover, cornerAiming], 0.2f));
        postures.Add((coverLeft, [inCover, cornerAiming.Opposite, facingLeft], 0.25f));
        postures.Add((coverRight, [inCover, cornerAiming.Opposite, facingLeft.Opposite], 0.25f));
        // Each lower posture holds only when none above it does: it carries their cues' opposites.
        var above = new List<Cue> { inCover.Opposite };
        Cue[] aimCues = [Cue.On(KitParameters.Aim), Cue.On(UsingWeapon), .. words.Aim];
        foreach (var (state, cues, blend) in new[] { (aim, aimCues, 0.12f), (run, moveCues, 0.2f), (crouch, crouchCues, 0.2f) })
        {
            foreach (var cue in cues) postures.Add((state, [.. above, cue], blend));
            foreach (var cue in cues) above.Add(cue.Opposite);
        }
        postures.Add((idle, [.. above], 0.2f));
        foreach (var state in new[] { idle, run, crouch, aim, coverLeft, coverRight, cornerAim }) LinkToPostures(state);

        var alive = Cue.Off(KitParameters.Death);
        AnyState.To(death, 0.25f).WhenBool(KitParameters.Death);
        LinkToPostures(death, extra: alive);
        AnyState.To(flinch, 0.05f).OnTrigger(KitParameters.Flinch).WhenBool(KitParameters.Death, false);
        foreach (var flag in words.FlinchFlags) AnyState.To(flinch, 0.05f).WhenBool(flag).WhenBool(KitParameters.Death, false);
        LinkToPostures(flinch, FlinchSeconds);
        AnyState.To(throwing, 0.08f).OnTrigger(KitParameters.Throw).WhenBool(KitParameters.Death, false);
        LinkToPostures(throwing, ThrowSeconds);
        AnyState.To(reload, 0.15f).WhenBool(KitParameters.Reload).WhenBool(KitParameters.Death, false);
        LinkToPostures(reload, ShortestReload, Cue.Off(KitParameters.Reload));
        // No shot leaves the gun while it is being reloaded.
        AnyState.To(fire, 0.03f).OnTrigger(KitParameters.Fire).WhenBool(KitParameters.Death, false).WhenBool(KitParameters.Reload, false);
        LinkToPostures(fire, FireKickSeconds);
        if (words.Celebrate is { } cheer)
        {
            var celebrate = AddState("Celebrate", WriteCelebrate);
            AnyState.To(celebrate, 0.2f).OnTrigger(cheer).WhenBool(KitParameters.Death, false);
            LinkToPostures(celebrate, CelebrateSeconds);
        }
    }

    /// <summary>Ways from <paramref name="from"/> into every base posture, after <paramref name="exitTime"/> and while <paramref name="extra"/> holds.</summary>
    void LinkToPostures(PoseState from, float exitTime = 0f, Cue? extra = null)
    {
        var oneShot = exitTime > 0f || extra is not null;
        foreach (var (state, cues, blend) in postures)
        {
            if (state == from) continue;
            var t = from.To(state, oneShot ? 0.12f : blend).After(exitTime);
            extra?.AddTo(t);
            foreach (var cue in cues) cue.AddTo(t);
        }
    }

    bool Holds(in Cue cue) => cue.Test switch
    {
        CueTest.IsTrue => Animation.GetBool(cue.Parameter),
        CueTest.IsFalse => !Animation.GetBool(cue.Parameter),
        CueTest.Above => Animation.GetFloat(cue.Parameter) > cue.Value,
        CueTest.AtMost => Animation.GetFloat(cue.Parameter) <= cue.Value,
        CueTest.Below => Animation.GetFloat(cue.Parameter) < cue.Value,
        _ => Animation.GetFloat(cue.Parameter) >= cue.Value,
    };

    bool AnyHolds(Cue[] cues)
    {
        for (var i = 0; i < cues.Length; i++)
            if (Holds(cues[i])) return true;
        return false;
    }

    /// <summary>Whether the character holds a one-handed gun (a pistol); rifles take both hands.</summary>
    protected virtual bool OneHanded => false;
}
