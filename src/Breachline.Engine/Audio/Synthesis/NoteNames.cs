namespace Breachline.Engine.Audio.Synthesis;

/// <summary>Reads note names such as "C4", "F#3" or "Bb2" (A4 is 440 Hz, equal temperament).</summary>
internal static class NoteNames
{
    static readonly int[] Semitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>The pitch in Hz of <paramref name="name"/>; false when it is not a note name in octaves 0..8.</summary>
    public static bool TryParse(string name, out float hz)
    {
        hz = 0f;
        if (name.Length is < 2 or > 3) return false;
        var letter = name[0];
        if (letter is < 'A' or > 'G') return false;
        var semitone = Semitones[letter - 'A'];
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (i != name.Length - 1) return false;
        var octave = name[i] - '0';
        if (octave is < 0 or > 8) return false;
        var midi = 12 * (octave + 1) + semitone;
        hz = 440f * MathF.Pow(2f, (midi - 69) / 12f);
        return true;
    }
}
