using Breachline.Engine.Routines;
using Breachline.Engine.Scenes;

namespace Breachline.Game;

// Skipping the intro: a tap, Space, Enter or Esc ends the fly-over, and the character, rather
// than running the whole way, is put at the first location's checkpoint so the fight starts at once.
public sealed partial class GameplayManager
{
    double IntroEndsAt;
    Func<bool>? IntroOverCheck;

    /// <summary>True once the player skipped this attempt's intro.</summary>
    public bool IntroSkipped { get; private set; }

    // The intro's wait: its length in scaled seconds, or until the player skips it.
    Wait WaitForIntro(float seconds)
    {
        IntroEndsAt = Clock.Now + seconds;
        IntroOverCheck ??= IntroOver;
        return Wait.Until(IntroOverCheck);
    }

    bool IntroOver()
    {
        if (Clock.Now >= IntroEndsAt) return true;
        if (!SkipInput.WasPressed(Scene.Input)) return false;
        IntroSkipped = true;
        return true;
    }


    // After a skipped intro the first run is over before it starts: the character stands on the
    // checkpoint, whose trigger starts the arrival in the next physics step. No approach view
    // either: the arrival turns the camera toward the soldiers from where the camera is, and that
    // must be behind the character, not where the approach view would have it.
    void SkipFirstRun(EnemiesLocationDetail record)
    {
        if (!IntroSkipped || record.checkpoint is null || characterNavAgent is null) return;
        var point = record.checkpoint.Transform.Position;
        characterNavAgent.PlaceAt(point);
        if (record.location.IsAlive() && character != null) LookTurning.TurnYawToward(character.Transform, record.location.Transform.Position);
        Show(record.cutSceneCamera, false);
        EnableCameraRig(false);
    }
}
