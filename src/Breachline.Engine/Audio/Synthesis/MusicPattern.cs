namespace Breachline.Engine.Audio.Synthesis;

/// <summary>One note (or chord, or drum hit) of a music track, placed in steps from the pattern's start.</summary>
/// <param name="StartStep">The step the note begins on, counted from the pattern's start.</param>
/// <param name="Steps">How many steps the note lasts.</param>
/// <param name="Frequencies">The pitches in Hz; empty for a hit at the instrument's own pitch.</param>
internal sealed record NoteEvent(int StartStep, int Steps, float[] Frequencies);

/// <summary>A repeating note pattern played by one instrument.</summary>
internal sealed class MusicTrack
{
    public SynthLayer Instrument = new();
    /// <summary>Beats per step (0.25 is a sixteenth note in 4/4).</summary>
    public float Step = 0.25f;
    /// <summary>Fraction of its length a note is held before its release.</summary>
    public float Gate = 0.9f;
    public float Volume = 1f;
    /// <summary>The beat the track comes in on: a loop's sections are tracks that enter and leave.</summary>
    public float From;
    /// <summary>The beat the track falls silent on (notes starting before it still ring out).</summary>
    public float Until = float.PositiveInfinity;
    public NoteEvent[] Notes = Array.Empty<NoteEvent>();
    /// <summary>Steps in one pass of the pattern, rests included.</summary>
    public int PatternSteps;
}

/// <summary>
/// A music clip: tracks repeat their patterns until <see cref="Beats"/> are filled. In a loop, note
/// tails that run past the end wrap to the start so the clip repeats without a seam; a jingle
/// instead ends after its last note has faded.
/// </summary>
internal sealed class MusicPattern
{
    public float Tempo = 120f;
    public float Beats = 16f;
    public bool Loop = true;
    public MusicTrack[] Tracks = Array.Empty<MusicTrack>();

    /// <summary>Seconds of the notes themselves.</summary>
    public float Seconds => Beats * 60f / Tempo;

    /// <summary>Seconds of the rendered clip: a jingle keeps room for its longest release.</summary>
    public float ClipSeconds
    {
        get
        {
            if (Loop) return Seconds;
            var tail = 0f;
            foreach (var t in Tracks) tail = MathF.Max(tail, t.Instrument.Envelope.Release);
            return Seconds + tail;
        }
    }
}
