using Breachline.Engine.Scenes;

namespace Breachline.Game;

/// <summary>The delayed steps of an enemy's single shot.</summary>
enum ShotStep
{
    /// <summary>The fire pose and the gun's sound, after the stand-up.</summary>
    Pose,

    /// <summary>The shot itself, after the pose.</summary>
    Shot,

    /// <summary>The muzzle flash goes out.</summary>
    FlashOff,
}

/// <summary>
/// An enemy's pending shot steps, kept as plain entries instead of routines so that steady fire
/// allocates nothing. Each step waits like a routine's scaled wait: frozen while the game is
/// paused, never due in the frame it was set, and dropped when its enemy is put to sleep.
/// </summary>
sealed class ShotTimeline
{
    struct Entry
    {
        public double Due;
        public long SetFrame;
        public ShotStep Step;
        public SceneObject? Target;
    }

    readonly List<Entry> Entries = new();

    public void Add(Clock clock, float seconds, ShotStep step, SceneObject? target = null) =>
        Entries.Add(new Entry { Due = clock.Now + seconds, SetFrame = clock.Frame, Step = step, Target = target });

    /// <summary>Takes the earliest-set step that is due now, if any; steps added meanwhile wait for a later frame.</summary>
    public bool TakeDue(Clock clock, out ShotStep step, out SceneObject? target)
    {
        for (var i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (clock.Frame <= e.SetFrame || clock.Now < e.Due - 1e-9) continue;
            Entries.RemoveAt(i);
            step = e.Step;
            target = e.Target;
            return true;
        }
        step = default;
        target = null;
        return false;
    }

    public void Clear() => Entries.Clear();
}
