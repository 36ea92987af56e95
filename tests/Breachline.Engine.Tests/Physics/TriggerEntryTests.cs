/*
 * Checks when OnVolumeEntered is raised, on which objects, and how often. Build lays out a trigger
 * box at the origin with a runner 3 m to its left, and Run carries the runner across in the way
 * its Mover kind demands. An EntryRecorder on both objects collects what each one hears, and the
 * tests compare those lists after stepping the host.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Physics;
using Breachline.Engine.Scenes;
using static Breachline.Engine.Tests.Physics.PhysicsFixture;

namespace Breachline.Engine.Tests.Physics;

public class TriggerEntryTests : EngineTest
{
    /// <summary>
    /// Decides both what Build attaches and how Run moves the runner: a dynamic body is driven by
    /// velocity, while the other two have their position written, and TransformOnly has no
    /// PhysicsBody at all.
    /// </summary>
    public enum Mover { DynamicBody, KinematicBody, TransformOnly }

    sealed class Crossing
    {
        public required HeadlessHost Host;
        public required Volume Trigger;
        public required Volume Moving;
        public required EntryRecorder AtTrigger;
        public required EntryRecorder AtMover;
        /// <summary>
        /// Stays null for TransformOnly, so only tests that build one of the body kinds may use it.
        /// </summary>
        public PhysicsBody? Body;
    }

    Crossing Build(Mover mover)
    {
        var host = Host;
        var s = host.Scene;
        Box(s, "Floor", new Vector3(0, -5, 0), new Vector3(20, 1, 20));
        var trigger = Box(s, "Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var moving = Sphere(s, "Runner", new Vector3(-3, 0, 0), 0.25f);
        var crossing = new Crossing
        {
            Host = host,
            Trigger = trigger,
            Moving = moving,
            AtTrigger = trigger.Owner.AddComponent<EntryRecorder>(),
            AtMover = moving.Owner.AddComponent<EntryRecorder>(),
        };
        // Gravity is off so that the runner keeps its height and crosses the zone in a straight
        // line.
        if (mover == Mover.DynamicBody) crossing.Body = Body(moving, gravity: false);
        if (mover == Mover.KinematicBody) crossing.Body = Body(moving, BodyKind.Kinematic);
        return crossing;
    }

    /// <summary>Moves the runner to <paramref name="x"/> over one second, the way its kind moves.</summary>
    static void Run(Crossing c, Mover mover, float x)
    {
        var from = c.Moving.Transform.Position.X;
        const int frames = 60;
        if (mover == Mover.DynamicBody)
        {
            // Distance over the total time of the frames gives the speed that covers the gap in
            // exactly this run; clearing it afterwards keeps the runner from drifting on in later
            // steps.
            c.Body!.Velocity = new Vector3((x - from) / (frames * HeadlessHost.FrameTime), 0, 0);
            c.Host.Step(frames);
            c.Body.Velocity = Vector3.Zero;
            return;
        }
        for (var i = 1; i <= frames; i++)
        {
            // Interpolating from the start avoids adding up rounding errors, and the last frame
            // lands on x: from −3 to 3 the runner moves 0.1 m a frame.
            c.Moving.Transform.Position = new Vector3(from + (x - from) * i / frames, 0, 0);
            c.Host.Step();
        }
    }

    [Theory]
    [InlineData(Mover.DynamicBody)]
    [InlineData(Mover.KinematicBody)]
    [InlineData(Mover.TransformOnly)]
    public void Both_objects_hear_of_each_entry_once_per_contact(Mover mover)
    {
        var c = Build(mover);

        Run(c, mover, 3f);
        // The runner overlaps the zone for many steps on the way through, yet a contact is
        // reported only at its start.
        Assert.Equal([c.Moving], c.AtTrigger.Entered);
        Assert.Equal([c.Trigger], c.AtMover.Entered);
        // Triggers never push: the runner went straight through.
        Assert.True(c.Moving.Transform.Position.X > 2.5f, $"runner at {c.Moving.Transform.Position}");
        Assert.Equal(0f, c.Moving.Transform.Position.Y, 2);

        Run(c, mover, -3f);
        // Leaving the zone ended the first contact, so the way back counts as a new entry.
        Assert.Equal([c.Moving, c.Moving], c.AtTrigger.Entered);
        Assert.Equal([c.Trigger, c.Trigger], c.AtMover.Entered);
        Assert.Empty(Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_trigger_switched_off_and_on_again_reports_a_volume_still_inside()
    {
        var c = Build(Mover.TransformOnly);
        c.Moving.Transform.Position = Vector3.Zero;
        c.Host.Step(3);
        Assert.Single(c.AtTrigger.Entered);

        c.Trigger.Enabled = false;
        // Steps must run while the trigger is off for the old contact to be dropped; switching it
        // on then finds the resting runner as a new entry.
        c.Host.Step(3);
        c.Trigger.Enabled = true;
        c.Host.Step(3);

        Assert.Equal(2, c.AtTrigger.Entered.Count);
    }

    /// <summary>
    /// The three volumes overlap at once, so A and B would appear in each other's lists if triggers
    /// sensed triggers. The rock meets both and hears two entries, although another handler on the
    /// same object throws each time.
    /// </summary>
    [Fact]
    public void Triggers_do_not_sense_each_other_and_an_exception_in_a_handler_stays_with_it()
    {
        var host = Host;
        var a = Box(host.Scene, "A", Vector3.Zero, Vector3.One, trigger: true);
        var b = Sphere(host.Scene, "B", Vector3.Zero, 1f, trigger: true);
        var rock = Sphere(host.Scene, "Rock", new Vector3(0.2f, 0, 0), 0.2f);
        var recordA = a.Owner.AddComponent<EntryRecorder>();
        var recordB = b.Owner.AddComponent<EntryRecorder>();
        rock.Owner.AddComponent<ThrowingHandler>();
        var recordRock = rock.Owner.AddComponent<EntryRecorder>();

        host.Step(3);

        Assert.Equal([rock], recordA.Entered);
        Assert.Equal([rock], recordB.Entered);
        Assert.Equal(2, recordRock.Entered.Count);
        // One error for each of the two triggers the rock met.
        Assert.Equal(2, Log.Lines(LogLevel.Error).Count(l => l.Contains("OnVolumeEntered threw")));
    }

    [Fact]
    public void No_steps_run_while_time_is_stopped()
    {
        var c = Build(Mover.DynamicBody);
        c.Host.Scene.Clock.Scale = 0f;
        c.Body!.Velocity = new Vector3(6, 0, 0);

        c.Host.Step(60);

        // Compared exactly, because with the clock's scale at zero the velocity must not move the
        // body at all.
        Assert.Equal(-3f, c.Moving.Transform.Position.X);
        Assert.Empty(c.AtTrigger.Entered);
    }

    sealed class ThrowingHandler : Component
    {
        protected internal override void OnVolumeEntered(Volume other) => throw new InvalidOperationException("boom");
    }
}
