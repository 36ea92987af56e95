/*
 * Supplies what the control tests share: a probe controller that holds the parameters a motor
 * writes, a rule set that records and replaces hook values, and ControlTest, which builds a
 * playable character from JSON. A test passes the text from Character to Start, then reaches the
 * parts through MotorOf, AnimationOf and CameraOf, which look objects up by the ids "hero" and
 * "camera". The text is a raw string with three dollar signs, so only triple braces are filled in
 * and the JSON's own braces stay literal. Text spliced in must begin with a comma, because it
 * follows an existing field or object.
 */
using Breachline.Engine.Animations;
using Breachline.Engine.Hosting;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;
using Breachline.Kit.Rigs;

namespace Breachline.Kit.Tests.Control;

/// <summary>A pose controller that declares every parameter a motor writes and poses nothing, so tests read what the motor wrote.</summary>
public sealed class MotorProbeController : PoseController
{
    /// <summary>
    /// The character's Animation component names its controller by this text, so the constant and
    /// the JSON must change together.
    /// </summary>
    public const string ControllerName = "MotorProbe";

    public MotorProbeController()
    {
        // Tests read these back by name through the Animation component, with GetBool for example,
        // so a parameter a new test wants to check must be declared here with the matching kind.
        DeclareFloat(KitParameters.MoveSpeed);
        DeclareFloat(MotorParameters.Speed);
        DeclareFloat(MotorParameters.MovementZ);
        DeclareFloat(MotorParameters.MovementX);
        DeclareFloat(MotorParameters.MovementInput);
        DeclareFloat(MotorParameters.LookHeight);
        DeclareBool(MotorParameters.IsGrounded);
        DeclareBool(MotorParameters.IsSprinting);
        DeclareBool(KitParameters.Crouch);
        DeclareBool(KitParameters.Aim);
        DeclareBool(MotorParameters.IsArmed);
        DeclareBool(MotorParameters.IsUsingWeapon);
        DeclareInt(MotorParameters.Weapon);
        DeclareBool(KitParameters.Reload);
        DeclareFloat(KitParameters.ReloadTime);
        DeclareBool(KitParameters.GrenadeInHand);
        DeclareBool(KitParameters.Death);
        DeclareTrigger(KitParameters.Fire);
        DeclareTrigger(KitParameters.Throw);
        DeclareTrigger(MotorParameters.Draw);
        DeclareBool(KitParameters.CornerAim);
        DeclareBool(KitParameters.Cover);
        DeclareBool(MotorParameters.IsInTallLeftCover);
        DeclareBool(MotorParameters.IsInTallCoverBack);
        DeclareFloat(KitParameters.CoverSide);
        DeclareFloat(MotorParameters.CoverHeight);
        DeclareInt(MotorParameters.HardCoverDirection);
        // The only state, with no transitions, so the parameters have nothing to drive and keep
        // what was written to them.
        AddState("Still");
    }
}

/// <summary>A rule set that records the cover and turn hooks and can overwrite what they carry.</summary>
public sealed class CoverAndTurnRules : IKitRules
{
    /// <summary>
    /// The counters rise on each hook call, whether or not a delegate is set.
    /// </summary>
    public int CoverCalls, TurnCalls;
    public Action<CoverPose>? SeenCover;
    public Func<CoverPose, CoverPose>? Cover;
    public Func<TurnStep, TurnStep>? Turn;

    void IKitRules.CoverPose(Component motor, ref CoverPose pose)
    {
        CoverCalls++;
        // SeenCover gets the pose as the motor passed it, before Cover can replace it.
        SeenCover?.Invoke(pose);
        // The pose is passed by reference, so assigning it hands the replacement back to the
        // caller; with no delegate it goes back unchanged.
        if (Cover != null) pose = Cover(pose);
    }

    void IKitRules.TouchTurn(Component input, ref TurnStep turn)
    {
        TurnCalls++;
        // Works like the cover hook: the returned step overwrites the caller's, which lets a test
        // dictate the turn that is applied.
        if (Turn != null) turn = Turn(turn);
    }
}

/// <summary>A player's character built in JSON: motor with a rifle, a pistol and a broken slot, camera, input and control.</summary>
public abstract class ControlTest : KitTest
{
    /// <summary>
    /// Runs when the test class is constructed, so the name is registered before a test loads JSON
    /// that refers to it.
    /// </summary>
    protected ControlTest() => PoseControllers.Register(MotorProbeController.ControllerName, static () => new MotorProbeController());

    /// <summary>The character, its guns and the camera; <paramref name="motorFields"/> and friends are spliced into the JSON.</summary>
    protected static string Character(string motorFields = "", string inputFields = "", string controlFields = "", string extraObjects = "") => $$$"""
    {"navMesh": {"rectangles": [{"centre": [0, 0, 0], "size": [60, 60]}]},
     "objects": [
      {"id": "floor", "position": [0, -0.5, 0], "components": [{"type": "BoxVolume", "fields": {"Size": [60, 1, 60]}}]},
      {"id": "hero", "tag": "Player", "components": [
        {"type": "Health"},
        {"type": "Animation", "fields": {"Controller": "MotorProbe"}},
        {"type": "PathAgent"},
        {"type": "Motor", "fields": {
          "WeaponSlots": [
            {"Weapon": {"ref": "rifle"}, "InHand": {"ref": "rifle"}, "Holster": {"ref": "rifleBack"}},
            {"Weapon": {"ref": "pistol"}, "InHand": {"ref": "pistol"}, "Holster": {"ref": "pistolBack"}},
            {"Weapon": {"ref": "junk"}, "Holster": {"ref": "junkBack"}}],
          "GrenadeTemplate": {"template": "grenade"}{{{motorFields}}}}},
        {"type": "PlayerInput", "fields": {"TouchMode": true{{{inputFields}}}}},
        {"type": "PlayerHands", "fields": {"AimHoldTime": 0.5{{{controlFields}}}}}],
       "children": [
        {"id": "heroBody", "name": "Body", "position": [0, 0.9, 0], "components": [
          {"type": "CapsuleVolume", "fields": {"Radius": 0.3, "Height": 1.8}}, {"type": "HitBox"}]},
        {"id": "rifle", "name": "Rifle", "position": [0.2, 1.4, 0.3], "components": [
          {"type": "Gun", "fields": {"ClipSize": 30, "Reserve": 60, "FireRate": 5, "Automatic": true, "ReloadTime": 1, "ZoomFieldOfView": 20, "ShotClip": "", "ReloadClip": ""}}]},
        {"id": "rifleBack", "name": "RifleBack"},
        {"id": "pistol", "name": "Pistol", "position": [0.2, 1.4, 0.3], "components": [
          {"type": "Gun", "fields": {"ClipSize": 8, "Reserve": 16, "FireRate": 3, "ShotClip": "", "ReloadClip": ""}}]},
        {"id": "pistolBack", "name": "PistolBack"},
        {"id": "junk", "name": "Junk"},
        {"id": "junkBack", "name": "JunkBack"}]},
      {"id": "camera", "components": [
        {"type": "ViewCamera"},
        {"type": "OrbitCamera", "fields": {"Target": {"ref": "hero"}, "Yaw": 0, "Pitch": 0, "MinPitch": -80, "MaxPitch": 80, "FieldOfView": 60}}]}{{{extraObjects}}}
    ]}
    """;

    /// <summary>
    /// The null-forgiving operator means a missing component only shows up later, as a null
    /// reference in the test that uses it.
    /// </summary>
    protected static Motor MotorOf(HeadlessHost host) => Object(host, "hero").Find<Motor>()!;

    protected static Animation AnimationOf(HeadlessHost host) => Object(host, "hero").Find<Animation>()!;

    protected static OrbitCamera CameraOf(HeadlessHost host) => Object(host, "camera").Find<OrbitCamera>()!;

    /// <summary>The signed turn in degrees from one heading to another, the short way.</summary>
    protected static float Turned(float from, float to)
    {
        // The remainder keeps the sign of the difference and lies strictly between -360 and 360,
        // so one correction is enough. From 350 to 10 the difference is -340, which becomes 20;
        // from 10 to 350 it is 340, which becomes -20.
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        // The result lies from -180 to 180, and an exact half turn keeps the sign of the
        // difference.
        return d;
    }
}
