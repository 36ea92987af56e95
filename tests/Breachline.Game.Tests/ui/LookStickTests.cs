using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Engine.UI;
using Breachline.Kit.Cameras;

namespace Breachline.Game.Tests;

/// <summary>
/// The look stick of the shipped HUD, fed as the host feeds fingers: out of sight for a mouse,
/// shown by the first touch, and a finger moving on it turns the camera its way.
/// </summary>
public sealed class LookStickTests : GameTest
{
    static UIManager Ui => UIManager.Instance!;

    static float YawTurned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    /// <summary>A finger goes down on the stick's centre and moves <paramref name="step"/> a frame for <paramref name="frames"/> frames; it stays down.</summary>
    static void Push(HeadlessHost host, int finger, Vector2 centre, Vector2 step, int frames)
    {
        host.Scene.Input.PointerDown(finger, centre);
        host.Step();
        for (var i = 1; i <= frames; i++)
        {
            host.Scene.Input.PointerMove(finger, centre + step * i);
            host.Step();
        }
    }

    [Fact]
    public void A_touch_brings_the_stick_and_a_finger_moving_on_it_turns_the_camera_its_way()
    {
        var host = ShippedLevels.Start(1, 3);
        Assert.True(host.RunUntil(() => Ui.gameplayUI!.IsActive, 60 * 30), "the controls never came");
        var stick = Ui.joyStickScript!;
        Assert.NotNull(stick);
        var camera = host.Scene.FindAll<OrbitCamera>().Single();

        // The mouse is finger 0: dragging it to aim leaves the stick away.
        host.Drag(new Vector2(640f, 250f), new Vector2(700f, 250f), 5, finger: 0);
        Assert.False(stick.Owner.IsActiveInScene);
        host.Drag(new Vector2(640f, 250f), new Vector2(640f, 250f), 1, finger: 1);
        Assert.True(stick.Owner.IsActiveInScene, "a touch did not bring the stick");

        host.Scene.Ui.Layout();
        var centre = stick.Owner.Find<UiButton>()!.ScreenRect.Center;
        Assert.True(centre.X < 640f && centre.Y > 360f, $"the stick sits at {centre}, not in the left thumb's corner");
        var before = camera.Yaw;
        Push(host, 2, centre, new Vector2(2f, 0f), 30);
        var right = YawTurned(before, camera.Yaw);
        Assert.True(right > 2f, $"pushed right, the camera turned {right:0.##} degrees");
        host.Scene.Input.PointerUp(2, centre + new Vector2(60f, 0f));
        host.StepSeconds(0.5f);

        before = camera.Yaw;
        Push(host, 2, centre, new Vector2(-2f, 0f), 30);
        var left = YawTurned(before, camera.Yaw);
        Assert.True(left < -2f, $"pushed left, the camera turned {left:0.##} degrees");

        // Let go, the stick stops turning the camera.
        host.Scene.Input.PointerUp(2, centre + new Vector2(-60f, 0f));
        host.StepSeconds(0.5f);
        var settled = camera.Yaw;
        host.StepSeconds(1f);
        Assert.True(MathF.Abs(YawTurned(settled, camera.Yaw)) < 0.5f, "the camera keeps turning after the finger lifted");
    }
}
