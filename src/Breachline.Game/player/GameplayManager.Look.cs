using System.Numerics;
using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;
using Breachline.Kit.Control;

namespace Breachline.Game;

// Camera and look: finger-drag and joystick turning, the joystick easing, and the arrival
// sequence that turns the camera toward a location's enemies and hands control back.
public sealed partial class GameplayManager
{
    const float JoystickEaseStep = 0.35f;

    void OnFingerHeld(GestureTouch finger)
    {
        var zoomed = IsZoomed();
        if (finger.IsOverUi && !zoomed) return;
        var s = settings.joystickSenstivity;
        // The player's sensitivity and inversion, normal or zoomed, on top of the game's own rate.
        var move = GameOptions.For(Scene.Store).Look(finger.LookDelta, zoomed);
        updateTargetPosition(move.X * s, move.Y * s);
    }

    void OnFingerLifted(GestureTouch finger) => updateTargetPosition(0f, 0f);

    /// <summary>Sets the horizontal turn input as given, with no sensitivity.</summary>
    public void changeCameraX(float x)
    {
        if (thirdPersonInput != null) thirdPersonInput.HorizontalTurn = x;
    }

    /// <summary>Sets the vertical turn input as given, with no sensitivity.</summary>
    public void changeCameraY(float y)
    {
        if (thirdPersonInput != null) thirdPersonInput.VerticalTurn = y;
    }

    /// <summary>Switches the camera's crosshair.</summary>
    public void cameraShootPointerStatus(bool status)
    {
        if (CurrentOrbitCamera() is { } orbit) orbit.CrosshairEnabled = status;
    }

    /// <summary>Brings the turn inputs back to zero while the joystick is held still.</summary>
    public IEnumerator<Wait> setJoyStickNormal()
    {
        yield return Wait.Frame;
        while (true)
        {
            if (canSetJoysticNormal)
            {
                joyStickAxis = new Vector2(EaseToZero(joyStickAxis.X), EaseToZero(joyStickAxis.Y));
                updateTargetPosition(joyStickAxis.X, joyStickAxis.Y);
            }
            yield return Wait.Frame;
        }
    }

    /// <summary>One easing pass on one axis: a step toward zero, and zero once within reach.</summary>
    public static float EaseToZero(float v) => LookTurning.EaseToZero(v, JoystickEaseStep);

    /// <summary>Where the player's head is: its head hit box, else head height over the character; null with no live character.</summary>
    public Vector3? PlayerHead()
    {
        if (!character.IsAlive()) return null;
        var points = characterShootingPoints;
        if (points != null)
            for (var i = 0; i < points.Count; i++)
                if (points[i] is { IsHead: true, Volume: { } volume } && points[i].IsAlive()) return volume.WorldCenter;
        return character!.Transform.Position + new Vector3(0f, 1.6f, 0f);
    }

    /// <summary>Stops the run at a checkpoint and starts the arrival sequence.</summary>
    public void stopCharacter(float waitBeforeAttack)
    {
        StopRoutine(runWithWeaponIE);
        runWithWeaponIE = null;
        StopRoutine(runWithWeaponMovementZIE);
        runWithWeaponMovementZIE = null;
        if (CharacterAnimation is { } anim)
        {
            anim.Set("IsUsingWeapon", false);
            anim.Set("IsSprinting", false);
            anim.Set("MovementInput", 0f);
            anim.Set("VerticalVelocity", 0f);
            anim.Set("LookHeight", 0f);
            anim.Set("Tool", 0f);
            anim.Set("JumpLeg", 0f);
            anim.Set("MovementZ", 0f);
        }
        if (characterMotor != null) characterMotor.Enabled = true;
        StartRoutine(_changeCameraBack(waitBeforeAttack));
    }

    public IEnumerator<Wait> _changeCameraBack(float waitBefore)
    {
        var index = clearedLocationsIndex;
        yield return Wait.Seconds(waitBefore);
        if (index != clearedLocationsIndex || !TryGetRecord(index, out var record)) yield break;

        updateGunsStatus();
        enableEnemies(index);
        if (record.enemies.Count > 0 && record.enemies[0].IsAlive() && CurrentOrbitCamera() is { } orbit)
            LookTurning.TurnCameraToward(orbit, record.enemies[0].Transform.Position);
        GiveWeaponInput(currentGunNo);
        fire(false);
        if (record.crouchOnDestination && !isCroutching) croutch();
        Show(record.cutSceneCamera, false);
        StartRoutine(changeLocationCheck());

        yield return Wait.Seconds(1f);
        if (record.location.IsAlive() && mainCamera.IsAlive())
            LookTurning.HoldLookToward(mainCamera.Transform, record.location.Transform.Position, settings, CurrentOrbitCamera());
        if (PlayMovedOn(index, record)) yield break;
        SetGameplayUIActive(true);

        yield return Wait.Seconds(1.1f);
        if (PlayMovedOn(index, record)) yield break;
        updateRightLeftBtnStatus();
    }

    // Once the location is cleared or another run set out, the controls belong to what follows.
    bool PlayMovedOn(int index, EnemiesLocationDetail record) => index != clearedLocationsIndex || record.isLocationCleared;

    OrbitCamera? CurrentOrbitCamera() =>
        thirdPersonInput?.Camera ?? (mainCamera.IsAlive() ? mainCamera.Find<OrbitCamera>() : null);
}
