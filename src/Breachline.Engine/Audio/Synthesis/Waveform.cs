namespace Breachline.Engine.Audio.Synthesis;

/// <summary>The oscillator shapes a sound recipe layer can be built from.</summary>
internal enum Waveform { Sine, Square, Saw, Triangle, Noise }
