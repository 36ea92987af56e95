/*
 * Loads each particle template through a one-object scene and checks that one-shot effects start
 * by themselves and destroy their root within the given seconds, while the blood template draws
 * nothing until played and then stays alive.
 */
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Effects;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Tests.Effects;

public class ParticlePresetTests : EngineTest
{
    [Theory]
    [InlineData("muzzle_flash", true, 0.5f)]
    [InlineData("explosion", true, 5f)]
    [InlineData("dust", true, 2f)]
    [InlineData("blood", false, 0f)]
    public void Presets_load_and_one_shots_clean_themselves_up(string template, bool oneShot, float seconds)
    {
        var host = Host;
        // LoadText returns null when there are no errors. The $$ prefix makes only double braces
        // interpolate, so the JSON's own braces stay literal.
        Assert.Null(host.LoadText("presets", $$"""{"objects":[{"id":"fx","template":"{{template}}","position":[0,1,0]}]}"""));
        host.Step();
        var root = host.Scene.Roots.Single();
        var emitters = root.FindAllBelow<ParticleEmitter>();
        Assert.NotEmpty(emitters);
        if (oneShot)
        {
            Assert.True(host.Scene.Drawing.List.ParticleCount > 0);
            host.StepSeconds(seconds);
            Assert.False(root.IsAlive());
        }
        else
        {
            // Blood waits to be moved to a hit and played.
            Assert.Equal(0, host.Scene.Drawing.List.ParticleCount);
            emitters[0].Play();
            host.Step();
            Assert.True(host.Scene.Drawing.List.ParticleCount > 0);
            host.StepSeconds(0.3f);
            // The root must outlive its playing, so it can be played again.
            Assert.True(root.IsAlive());
        }
        Assert.Empty(Log.Lines(LogLevel.Warn));
    }
}
