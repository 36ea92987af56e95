namespace Breachline.Engine;

/// <summary>The oscillator shapes a sound recipe layer can be built from.</summary>
internal enum Waveform { Sine, Square, Saw, Triangle, Noise }
