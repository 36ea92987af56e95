/*
 * Checks how audio output behaves with no sound device ready. One test steps a hosted scene with
 * looping music and passes its audio to the output each frame; the others use the output directly,
 * opening the real device or writing raw buffers. Results are read from the process-wide log and
 * the queued frame count.
 */
using Breachline.Desktop.Audio;
using Breachline.Engine.Diagnostics;
using Breachline.TestSupport;

namespace Breachline.Desktop.Tests.Audio;

public class AudioFallbackTests : HostedTest
{
    const string SceneWithMusic = """
        {"objects":[{"id":"m","name":"Music","components":[
          {"type":"SoundEmitter","fields":{"Clip":"pistol_shot","Loop":true,"PlayOnEnable":true,"Channel":"Music"}}]}]}
        """;

    [Fact]
    public void Without_a_device_it_says_so_once_and_plays_nothing()
    {
        var host = Start(SceneWithMusic, name: "music");
        using var output = new AudioOutput(deviceReady: false);
        // Thirty updates, so a notice repeated on each frame would fail the single-line check
        // below.
        for (var i = 0; i < 30; i++)
        {
            host.Step();
            output.Update(host.Scene.Audio);
        }
        // A live voice proves the empty queue isn't just a scene with nothing to play.
        Assert.NotEmpty(host.Scene.Audio.Voices.ToArray());
        Assert.Null(host.Scene.Audio.Output);
        Assert.Equal(0, output.QueuedFrames);
        Assert.Single(Log.Lines(), l => l.StartsWith("audio:", StringComparison.Ordinal));
        Assert.Contains(AudioOutput.SilentLine, Log.Lines());
    }

    [Fact]
    public void Opening_the_real_device_either_works_or_goes_silent_with_one_line()
    {
        using var output = AudioOutput.Open();
        var lines = Log.Lines().Count(l => l == AudioOutput.SilentLine);
        // Passes with or without a device: ready expects 0 silent lines, otherwise exactly 1.
        Assert.Equal(output.Ready ? 0 : 1, lines);
    }
    [Fact]
    public void A_stalled_device_never_lets_the_queue_grow_past_a_quarter_second_so_the_sound_never_lags_the_picture()
    {
        using var output = new AudioOutput(deviceReady: false);
        var frame = new float[2 * 735];
        for (var i = 0; i < 60; i++)
        {
            Array.Fill(frame, i / 100f);
            output.Write(frame);
        }
        // Equality, not an upper bound: sixty writes must fill the queue to its cap and no
        // further.
        Assert.Equal(AudioOutput.MaxQueuedFrames, output.QueuedFrames);
    }
}
