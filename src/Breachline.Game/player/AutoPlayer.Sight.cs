using System.Numerics;
using Breachline.Engine.Scenes;
using Breachline.Kit.Characters;

namespace Breachline.Game;

// What the player makes of the screen: the soldiers it shows.
public sealed partial class AutoPlayer
{
    // Soldiers seen since the controls last came up: a player remembers the one who ducked.
    readonly List<SceneObject> Remembered = new();
    readonly SoldierBoxes HitBoxes = new();
    bool ControlsWereUp;

    /// <summary>Each frame: the controls coming up again mean a new standing, where what was seen before no longer holds.</summary>
    void NoteControls()
    {
        var controls = Ui.gameplayUI!.IsActive;
        if (controls && !ControlsWereUp)
        {
            Remembered.Clear();
            CoverFails = false;
        }
        ControlsWereUp = controls;
    }

    /// <summary>
    /// The standing soldiers the player knows of at this standing: those with a hit box on screen
    /// and in line of sight now, nearest first, then those seen since the controls came up who
    /// have not been seen to fall since. Nothing of the level's own bookkeeping (which location a
    /// soldier belongs to, whether he is awake) goes into it: only what the camera shows.
    /// </summary>
    public List<SceneObject> SeenTargets()
    {
        var from = Camera.AimRay.Origin;
        var seen = new List<SceneObject>();
        foreach (var soldier in Manager.allEnemiesInLevel)
            if (Standing(soldier) && OnScreen(soldier)) seen.Add(soldier);
        seen.Sort((a, b) => Vector3.DistanceSquared(a.Transform.Position, from).CompareTo(Vector3.DistanceSquared(b.Transform.Position, from)));
        Remembered.RemoveAll(s => !Standing(s));
        foreach (var soldier in seen)
            if (!Remembered.Contains(soldier)) Remembered.Add(soldier);
        foreach (var soldier in Remembered)
            if (!seen.Contains(soldier)) seen.Add(soldier);
        return seen;
    }

    // Drawn and on his feet: a fallen soldier lies still, a removed one is gone from the screen.
    static bool Standing(SceneObject soldier) => soldier.IsActiveInScene && soldier.Find<Health>() is { IsDead: false };

    /// <summary>Whether a hit box of <paramref name="soldier"/> is inside the camera's picture with nothing solid in front of it.</summary>
    bool OnScreen(SceneObject soldier)
    {
        foreach (var box in HitBoxes.Of(soldier))
            if (box.Volume is { } volume && SoldierBoxes.Counts(box) && InPicture(volume.WorldCenter) && SeesPart(soldier, box)) return true;
        return false;
    }

    /// <summary>Whether <paramref name="point"/> falls inside the picture the camera shows, by its field of view and the screen's shape.</summary>
    bool InPicture(Vector3 point)
    {
        var pose = Camera.Pose;
        var local = Vector3.Transform(point - pose.Position, Quaternion.Inverse(pose.Rotation));
        if (local.Z <= pose.Near) return false;
        var halfHeight = MathF.Tan(pose.FieldOfView * MathF.PI / 360f);
        var ui = Host.Scene.Ui;
        var aspect = ui.Height > 0 ? ui.Width / (float)ui.Height : 16f / 9f;
        return MathF.Abs(local.Y / local.Z) <= halfHeight && MathF.Abs(local.X / local.Z) <= halfHeight * aspect;
    }
}
