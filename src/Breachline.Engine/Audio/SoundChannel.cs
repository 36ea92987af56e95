namespace Breachline.Engine.Audio;

/// <summary>Which global volume a sound answers to, so the game's music and effects switches can mute each.</summary>
public enum SoundChannel { Effects, Music }
