using System.Globalization;
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Input;
using Breachline.Engine.Storage;
using Breachline.Kit.Characters;
using Xunit.Abstractions;

namespace Breachline.Game.Tests;

/// <summary>
/// A player with nothing but a game pad: a scripted hand pushes the right stick toward the nearest
/// soldier and pulls the right trigger once the crosshair is on him. What it does is written as an
/// input script, which played back into a fresh run clears the same location.
/// </summary>
public sealed class PadPlaythroughTests(ITestOutputHelper output) : GameTest
{
    const int Seed = 0;

    // Frames between two moves of the stick.
    const int Segment = 15;

    static HeadlessHost StartLevelOne()
    {
        var host = new HeadlessHost(Seed, new KeyValueStore(null));
        Assert.Null(GameStart.Begin(host.Scene, 1));
        return host;
    }

    static bool FirstLocationCleared() =>
        GameplayManager.Instance is { enemiesDetail.Count: > 0 } m && m.enemiesDetail[0].isLocationCleared;

    /// <summary>The stick reading that turns the camera by (yaw, pitch) degrees this frame, undoing the stick's curve; three decimals, as a script line keeps it.</summary>
    static Vector2 StickFor(float yaw, float pitch)
    {
        var want = new Vector2(Math.Clamp(yaw / 3f, -1f, 1f), Math.Clamp(pitch / 2f, -1f, 1f));
        var m = MathF.Min(1f, want.Length());
        if (m < 1e-3f) return Vector2.Zero;
        var raw = want / want.Length() * (PadStick.DeadZone + (1f - PadStick.DeadZone) * MathF.Sqrt(m));
        return new Vector2(MathF.Round(raw.X, 3), MathF.Round(raw.Y, 3));
    }

    [Fact]
    public void A_pad_alone_clears_the_first_location_and_the_recorded_script_does_it_again()
    {
        var host = StartLevelOne();
        var clock = new ScriptClock();
        var lines = new List<string>();
        var buffer = new char[160];
        void Send(InputEvent e)
        {
            e.SendTo(host.Scene.Input);
            Assert.True(InputScript.TryFormat(buffer, clock.Now, e, new Vector2(1280, 720), out var n));
            lines.Add(new string(buffer, 0, n));
        }

        Send(InputEvent.PadConnection(0, true));
        var stick = Vector2.Zero;
        var trigger = false;
        // As a player does, the trigger stays pulled a moment after a soldier falls (a replay on
        // another frame rate may need a round more), so the script does not hang on one frame's luck.
        var keepFiring = 0;
        Breachline.Engine.Scenes.SceneObject? aimedAt = null;
        for (var frame = 0; frame < 60 * 90 && !FirstLocationCleared(); frame++)
        {
            var manager = GameplayManager.Instance;
            var ui = UIManager.Instance;
            var target = Vector2.Zero;
            var onTarget = false;
            if (manager is { enemiesDetail.Count: > 0 } && ui is { gameplayUI.IsActive: true } && manager.thirdPersonInput?.Camera is { } orbit)
            {
                var soldier = manager.enemiesDetail[0].enemies.FirstOrDefault(e => e.Find<Health>() is { IsDead: false });
                if (soldier != aimedAt && trigger && keepFiring == 0) keepFiring = 30;
                aimedAt = soldier;
                if (keepFiring > 0)
                {
                    keepFiring--;
                    onTarget = keepFiring > 0;
                }
                else if (soldier != null)
                {
                    var ray = orbit.AimRay;
                    var chest = soldier.Transform.Position + new Vector3(0f, 1.2f, 0f);
                    var (yaw, pitch) = Angles(ray.Direction);
                    var (toYaw, toPitch) = Angles(chest - ray.Origin);
                    var dYaw = ((toYaw - yaw) % 360f + 540f) % 360f - 180f;
                    var dPitch = toPitch - pitch;
                    // A hand that moves the stick five times a second, each time for a steady turn of
                    // most of the way left: a script that replays the same on any frame rate.
                    var aimed = MathF.Abs(dYaw) < 0.6f && MathF.Abs(dPitch) < 0.6f;
                    target = frame % Segment == 0 ? (aimed ? Vector2.Zero : StickFor(dYaw * 0.6f / Segment, dPitch * 0.6f / Segment)) : stick;
                    onTarget = aimed || (trigger && MathF.Abs(dYaw) < 2.5f && MathF.Abs(dPitch) < 2.5f);
                }
            }
            if (target.X != stick.X) Send(InputEvent.PadAxisChange(0, PadAxis.RightX, target.X));
            if (target.Y != stick.Y) Send(InputEvent.PadAxisChange(0, PadAxis.RightY, target.Y));
            stick = target;
            if (onTarget != trigger) Send(InputEvent.PadButtonChange(0, PadButton.RightTrigger, onTarget));
            trigger = onTarget;
            host.Step();
            clock.FrameRan(host.Scene);
        }
        Assert.True(FirstLocationCleared(), "the pad player did not clear the first location");
        Assert.Empty(Log.Lines(LogLevel.Error));
        var script = string.Join("\n", lines);
        output.WriteLine(script);

        // Played back into a new run of the same level and seed, the script alone clears it too.
        host.Dispose();
        var errors = new List<string>();
        var parsed = InputScript.Parse("pad.jsonl", new StringReader(script), errors);
        Assert.Empty(errors);
        var replay = StartLevelOne();
        replay.Play(parsed!);
        Assert.True(replay.RunUntil(FirstLocationCleared, 60 * 90), "the recorded pad script did not clear the first location");
        replay.Dispose();
    }

    /// <summary>
    /// A script for the first location written by hand rather than by a hand in the loop: the sights
    /// go slowly across each soldier and back with the trigger held, reloading now and then. Each pass
    /// crosses the soldier whatever the length of the frames, so the window plays it as the test does.
    /// Angles are from the camera as the arrival leaves it, turned toward the first soldier.
    /// </summary>
    static string SweepScript()
    {
        var lines = new List<string> { """{"t": 0.0, "pad": 0, "connected": true}""" };
        var c = CultureInfo.InvariantCulture;
        var t = 8.7;
        var yaw = 0.0;
        static double Raw(double shaped) => shaped == 0 ? 0 : Math.CopySign(PadStick.DeadZone + (1 - PadStick.DeadZone) * Math.Sqrt(Math.Abs(shaped)), shaped);
        void Axis(string axis, double value) => lines.Add(string.Format(c, "{{\"t\": {0:0.0###}, \"pad\": 0, \"axis\": \"{1}\", \"value\": {2:0.###}}}", t, axis, value));
        void Button(string button, bool down) => lines.Add(string.Format(c, "{{\"t\": {0:0.0###}, \"pad\": 0, \"button\": \"{1}\", \"down\": {2}}}", t, button, down ? "true" : "false"));
        void TurnTo(double target, double degreesPerSecond = 6)
        {
            Axis("RightX", Math.CopySign(Raw(degreesPerSecond / 180), target - yaw));
            t += Math.Abs(target - yaw) / degreesPerSecond;
            Axis("RightX", 0);
            yaw = target;
        }
        // Up by 2.55 degrees, at 6 a second: the soldiers' chests are a little above the arrival's look.
        Axis("RightY", -Raw(6.0 / 120));
        t += 2.55 / 6;
        Axis("RightY", 0);
        const double half = 2.5;
        var soldiers = new[] { -7.1, 21.1 };
        TurnTo(soldiers[0] + half, 12);
        foreach (var centre in soldiers)
        {
            if (centre != soldiers[0])
            {
                Button("RightTrigger", false);
                TurnTo(centre + half, 15);
            }
            Button("RightTrigger", true);
            for (var pass = 0; pass < 6; pass++)
            {
                TurnTo(pass % 2 == 0 ? centre - half : centre + half);
                if (pass % 3 != 2) continue;
                Button("RightTrigger", false);
                Button("X", true);
                t += 0.1;
                Button("X", false);
                t += 2;
                Button("RightTrigger", true);
            }
        }
        Button("RightTrigger", false);
        return string.Join("\n", lines);
    }

    [Fact]
    public void A_sweeping_pad_script_clears_the_first_location()
    {
        var errors = new List<string>();
        var text = SweepScript();
        output.WriteLine(text);
        var script = InputScript.Parse("sweep.jsonl", new StringReader(text), errors);
        Assert.Empty(errors);
        var host = StartLevelOne();
        host.Play(script!);
        Assert.True(host.RunUntil(FirstLocationCleared, 60 * 40), "the sweep did not clear the first location");
        Assert.True(GameplayManager.Instance!.character!.CurrentHealth > 0f);
    }

    static (float Yaw, float Pitch) Angles(Vector3 d)
    {
        d = Vector3.Normalize(d);
        return (MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, MathF.Asin(Math.Clamp(-d.Y, -1f, 1f)) * 180f / MathF.PI);
    }
}
