namespace Breachline.Engine.Audio.Synthesis;

/// <summary>Which band of frequencies a filter stage keeps.</summary>
internal enum FilterKind { Lowpass, Highpass, Bandpass }

/// <summary>One filter of a layer's chain, its cutoff optionally sweeping over the layer's length.</summary>
internal sealed record FilterStage(FilterKind Kind, float Cutoff, float? CutoffEnd, float Q);
