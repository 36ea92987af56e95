/*
 * Times frames of a headless host while one looping emitter per mixer voice plays. Setup swaps in
 * an output that discards the samples, starts the emitters and steps past their start; FullMixer
 * then steps that same host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Breachline.Engine.Audio;

namespace Breachline.Bench;

/// <summary>One frame of the mixer at its fullest: 64 voices (looping, positional, at other pitches) rendered, summed on their buses and limited.</summary>
[MemoryDiagnoser]
public class MixBench : HostBench
{
    public const int Frames = 600;

    sealed class Nowhere : IMixOutput
    {
        public void Write(ReadOnlySpan<float> stereo) { }
    }

    [GlobalSetup]
    public void Setup()
    {
        StartHost(3);
        var scene = Host.Scene;
        scene.CreateObject("Camera").AddComponent<SoundListener>();
        scene.Audio.Output = new Nowhere();
        var clips = new[] { "rifle_shot", "pistol_shot", "explosion", "footstep", "enemy_vocal", "bullet_whizz" };
        for (var i = 0; i < AudioMixer.MaxVoices; i++)
        {
            var obj = scene.CreateObject($"Speaker {i}");
            // Integer division sets rows of eight: speaker 13 gets x = 13 % 8 - 4 = 1 and z = 3 +
            // 13 / 8 = 4.
            obj.Transform.Position = new Vector3(i % 8 - 4, 0, 3 + i / 8);
            var e = obj.AddComponent<SoundEmitter>();
            e.Clip = i == 0 ? "play_music" : clips[i % clips.Length];
            e.Channel = i == 0 ? SoundChannel.Music : SoundChannel.Effects;
            e.PositionalBlend = i == 0 ? 0f : 1f;
            e.Pitch = 1f + (i % 5) * 0.03f;
            // Without looping, short clips would end and the measured load would fall.
            e.Loop = true;
            e.Play();
        }
        Host.Step(60);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FullMixer() => Host.Step(Frames);
}
