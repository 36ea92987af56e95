/*
 * Runs the program's --export-sounds option inside the test process and checks what it leaves on
 * disk. Each test goes through the local Main helper, which swaps the console's writers for string
 * writers, and then judges the exit code, the captured text and the files. The tests share one
 * path, dir, which holds a folder in the export test and a plain file in the two refusal tests, so
 * Dispose handles both. The console writers belong to the whole process, so the helper puts them
 * back even when the program throws.
 */
using System.Buffers.Binary;
using Breachline.Engine.Audio;

namespace Breachline.Desktop.Tests.Audio;

public sealed class SoundExportTests : IDisposable
{
    /// <summary>
    /// Only a name is made here. The export test needs the program to create the folder itself, and
    /// the refusal tests put a file at this path.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "breachline-export-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Exists is false for a file and File.Exists is false for a folder, so at most
        // one of these lines deletes something.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        if (File.Exists(dir)) File.Delete(dir);
    }

    (int Code, string Out, string Err) Main(params string[] args)
    {
        var (savedOut, savedErr) = (Console.Out, Console.Error);
        var (output, errors) = (new StringWriter(), new StringWriter());
        Console.SetOut(output);
        Console.SetError(errors);
        // Tuple items are evaluated from left to right, so the program has finished before the two
        // writers are read.
        try { return (Program.Main(args), output.ToString(), errors.ToString()); }
        finally
        {
            Console.SetOut(savedOut);
            Console.SetError(savedErr);
        }
    }

    [Fact]
    public void Every_clip_of_the_bank_is_written_as_a_16_bit_mono_wav_holding_the_samples_the_game_plays()
    {
        // The folder itself is made; the one it goes in must be there.
        var target = dir;
        var (code, output, _) = Main("--export-sounds", target);
        Assert.Equal(0, code);

        var bank = SoundBank.Shared;
        Assert.NotEmpty(bank.Names);
        // Both sides are sorted ordinally because a folder listing has no promised order. Equality
        // then catches a missing clip as well as an extra file.
        Assert.Equal(bank.Names.Order(StringComparer.Ordinal), Directory.GetFiles(target).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));
        foreach (var name in bank.Names)
        {
            var clip = bank.Get(name)!;
            var bytes = File.ReadAllBytes(Path.Combine(target, name + ".wav"));
            var b = bytes.AsSpan();
            Assert.True(b[..4].SequenceEqual("RIFF"u8) && b[8..12].SequenceEqual("WAVE"u8), $"{name}: not a RIFF/WAVE file");
            // The RIFF size leaves out the four-byte tag and the size field itself, hence the 8.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
            Assert.True(b[12..16].SequenceEqual("fmt "u8));
            Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b[16..]));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..])); // integer PCM
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..])); // one channel
            Assert.Equal(clip.SampleRate, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
            // Bytes per second for one channel of two-byte samples: a rate of 44100 gives 88200.
            Assert.Equal(clip.SampleRate * 2, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
            Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b[32..]));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
            Assert.True(b[36..40].SequenceEqual("data"u8));
            Assert.Equal(clip.SampleCount * 2, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
            Assert.Equal(WavFile.HeaderBytes + clip.SampleCount * 2, bytes.Length);
            var samples = new short[clip.SampleCount];
            for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(WavFile.HeaderBytes + 2 * i)..]);
            Assert.True(samples.AsSpan().SequenceEqual(clip.Samples), $"{name}: the file's samples differ from the clip's");
            Assert.Contains($"{name}.wav: ", output);
        }
    }

    [Fact]
    public void A_file_in_place_of_the_folder_is_refused_with_code_2()
    {
        File.WriteAllText(dir, "not a folder");
        var (code, _, err) = Main("--export-sounds", dir);
        Assert.Equal(2, code);
        Assert.Contains($"--export-sounds {dir}: is a file, not a folder", err);
        Assert.Equal("not a folder", File.ReadAllText(dir));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_refused_with_code_2()
    {
        // A file stands where the parent folder should be, so the message has to name dir, the
        // parent, and not the wav folder asked for.
        File.WriteAllText(dir, "");
        var below = Path.Combine(dir, "wav");
        var (code, _, err) = Main("--export-sounds", below);
        Assert.Equal(2, code);
        Assert.Contains($"--export-sounds {below}: the folder {dir} does not exist", err);
    }
}
