/*
 * Plays nine seconds of a scripted fight without a window and measures the sound it makes. Render
 * starts the level, attaches a capture to the scene's audio, feeds the trigger, soldiers' shots
 * and grenade frame by frame, and returns the capture with the soldiers' distances. The tests then
 * compare the captured buses with each other and check the final output's peak and offset. Bursts
 * is shared by both sides: it drives the player's trigger and later picks the windows to judge.
 */
using System.Numerics;
using Breachline.Engine.Audio;
using Breachline.Engine.Hosting;
using Breachline.Engine.Storage;
using Breachline.Kit.Characters;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

/// <summary>
/// The mix of a real fight, rendered headless from the first shipped level: the player firing
/// bursts, the courtyard's soldiers firing back from where they stand, a grenade, the music.
/// </summary>
public sealed class FightMixTests : GameTest
{
    const int Rate = SoundBank.SampleRate;
    /// <summary>
    /// Seconds per loudness reading; a burst of 0.8 s spans about eight of them.
    /// </summary>
    const double Window = 0.1;

    static GameplayManager Manager => GameplayManager.Instance!;

    /// <summary>Bursts of the player's fire, in seconds from the start of the capture.</summary>
    static readonly (float From, float Until)[] Bursts = [(0.5f, 1.3f), (2.5f, 3.3f), (5.2f, 6.0f), (7.5f, 8.3f)];

    sealed record Fight(MixCapture Capture, float[] SoldierDistances);

    /// <summary>
    /// The capture begins only after the controls are up, so time zero of Bursts is the first frame
    /// of the fight, not the start of the level.
    /// </summary>
    static Fight Render(int seed, string? switchOff = null)
    {
        var host = StartLevel(seed, switchOff);
        // The soldiers keep hitting back for the whole run; without this the player could die and
        // cut the fight short.
        Manager.character!.TakesDamage = false;
        var character = Manager.character.Transform.Position;
        // Only soldiers who are active and able to shoot take part, and their distances are taken
        // before the first frame.
        var soldiers = Manager.enemiesDetail[Manager.clearedLocationsIndex].enemies
            .Where(e => e.IsActiveInScene && e.Find<EnemyFire>() is not null).ToList();
        var distances = soldiers.Select(s => Vector3.Distance(s.Transform.Position, character)).ToArray();
        var capture = MixCapture.On(host.Scene.Audio);
        var frames = (int)(9f / HeadlessHost.FrameTime);
        for (var f = 0; f < frames; f++)
        {
            var t = f * HeadlessHost.FrameTime;
            // The trigger is set again on each frame, true inside a burst and false outside, as a
            // held button would be.
            Manager.fire(Bursts.Any(b => t >= b.From && t < b.Until));
            // Each soldier fires a shot every 1.2 s, staggered so their reports fall between and over the bursts.
            for (var i = 0; i < soldiers.Count; i++)
                if (f % 72 == (i * 19) % 72 && soldiers[i].Find<Health>() is { IsDead: false }) soldiers[i].Find<EnemyFire>()!.fire();
            // At 60 frames a second these fall at about 3.8 s and 4.25 s, in the quiet gap between
            // the second and third bursts.
            if (f == 230) Manager.grenade();
            if (f == 255) Manager.throwGrenade();
            host.Step();
        }
        Manager.fire(false);
        return new Fight(capture, distances);
    }

    static HeadlessHost StartLevel(int seed, string? switchOff)
    {
        HeadlessHost host;
        if (switchOff is null) host = ShippedLevels.Start(1, seed);
        else
        {
            // The switch stored before the game starts, as a player's earlier choice would be.
            var store = new KeyValueStore(null);
            store.SetString("unl", "1");
            store.SetString(switchOff, "false");
            // Owned before the level begins, so the host is freed even if a later assertion here
            // fails.
            host = Hosts.Own(new HeadlessHost(seed, store));
            Assert.Null(GameStart.Begin(host.Scene, 1));
        }
        Assert.True(host.RunUntil(() => UIManager.Instance is { gameplayUI.IsActive: true }, 60 * 60), "the level never handed over the controls");
        return host;
    }

    /// <summary>Hosts this class starts itself, freed at the test's end.</summary>
    static class Hosts
    {
        static readonly List<HeadlessHost> Started = new();

        public static HeadlessHost Own(HeadlessHost host)
        {
            Started.Add(host);
            return host;
        }

        public static void DisposeAll()
        {
            // The list is static and outlives each test, so it is emptied to keep the next release
            // from disposing the same hosts again.
            foreach (var h in Started) h.Dispose();
            Started.Clear();
        }
    }

    protected override void Release()
    {
        Hosts.DisposeAll();
        base.Release();
    }

    static double[] Windows(float[] stereo) => Loudness.Windows(stereo, 2, Rate, Window);

    [Fact]
    public void In_a_firefight_the_player_s_gun_is_on_top_the_music_under_the_fight_and_the_output_within_headroom()
    {
        var (capture, distances) = Render(seed: 5);
        // At least one soldier must stand at a middling range, or the comparison with the player's
        // gun would say little about a real fight.
        Assert.Contains(distances, d => d is >= 5f and <= 20f);

        var output = capture.Output;
        var player = Windows(capture.Stem(SoundBus.PlayerWeapons));
        var others = new[] { SoundBus.Weapons, SoundBus.Close, SoundBus.Foley, SoundBus.Jingles, SoundBus.Music }
            .Select(b => (Bus: b, Loudness: Windows(capture.Stem(b)))).ToList();
        var inBursts = 0;
        var onTop = 0;
        var beaten = new List<string>();
        for (var w = 0; w < player.Length; w++)
        {
            var t = w * Window;
            // Only windows lying wholly inside a burst count; one that straddles an edge would mix
            // fire with silence.
            if (!Bursts.Any(b => t >= b.From && t + Window <= b.Until)) continue;
            inBursts++;
            var loudest = others.MaxBy(o => o.Loudness[w]);
            if (player[w] > loudest.Loudness[w]) onTop++;
            else beaten.Add($"{t:0.0} s: {loudest.Bus} {loudest.Loudness[w]:0.0} over {player[w]:0.0}");
        }
        // Four bursts give about 32 windows, fewer when rounding drops one at an edge. Without
        // this floor, zero windows would satisfy the 90 percent check below.
        Assert.True(inBursts >= 25, $"only {inBursts} windows of fire");
        Assert.True(onTop >= 0.9 * inBursts, $"the player's gun was the loudest stem in {onTop} of {inBursts} windows: {string.Join("; ", beaten)}");
        // The fight had more than the player's gun in it: soldiers' shots and the grenade.
        Assert.True(Loudness.MomentaryMax(capture.Stem(SoundBus.Weapons), 2, Rate) > -30);

        var effects = capture.Sum(SoundBus.PlayerWeapons, SoundBus.Weapons, SoundBus.Close, SoundBus.Foley, SoundBus.Jingles);
        var music = Loudness.Integrated(capture.Stem(SoundBus.Music), 2, Rate);
        // Silent music would pass the next check easily, so it must first be heard; then it has to
        // sit at least 6 below the effects taken together.
        Assert.True(music > -45, $"the music was not playing ({music:0.0} LUFS)");
        Assert.True(music <= Loudness.Integrated(effects, 2, Rate) - 6, $"music {music:0.0} LUFS against effects {Loudness.Integrated(effects, 2, Rate):0.0} LUFS");

        // The lower bound rejects a silent render; the tiny addition allows for float rounding at
        // the ceiling.
        Assert.InRange(MixCapture.Peak(output), 0.05f, MixPlan.FromDb(MixPlan.CeilingDb) + 1e-6f);
        // A mean away from zero is a constant offset in that channel, which uses up headroom
        // without being heard.
        Assert.InRange(Math.Abs(MixCapture.Mean(output, 0)), 0, MixPlan.FromDb(-60f));
        Assert.InRange(Math.Abs(MixCapture.Mean(output, 1)), 0, MixPlan.FromDb(-60f));
    }

    [Theory]
    [InlineData("me", SoundBus.Music)]
    [InlineData("ee", SoundBus.PlayerWeapons)]
    public void A_switched_off_bus_is_silent_in_the_render_and_the_other_still_sounds(string key, SoundBus silent)
    {
        var (capture, _) = Render(seed: 5, switchOff: key);
        var effects = capture.Sum(SoundBus.PlayerWeapons, SoundBus.Weapons, SoundBus.Close, SoundBus.Foley, SoundBus.Jingles);
        var music = capture.Stem(SoundBus.Music);
        // PlayerWeapons stands here for the whole effects side: its row expects all five effect
        // buses summed to be silent.
        var (off, on) = silent == SoundBus.Music ? (music, effects) : (effects, music);
        // Exactly zero, not merely quiet: a switched-off side must add no sample at all.
        Assert.Equal(0f, MixCapture.Peak(off));
        Assert.True(MixCapture.Peak(on) > 0.01f);
    }
}
