/*
 * Checks that an item authored as a child of a character moves under the socket bone it refers to
 * and is then carried by that bone. The first test covers the normal path, including a change of
 * posture; the second covers a socket that is gone by the time the item looks for it.
 */
using System.Numerics;
using Breachline.Engine.Animations;

namespace Breachline.Kit.Tests.Rigs;

public sealed class SocketItemTests : KitTest
{
    [Fact]
    public void An_item_added_beside_a_rig_rides_in_its_socket_and_follows_the_posed_bone()
    {
        var host = Start("""
            {"objects": [{"id": "soldier", "template": "soldier", "children": [
              {"id": "gun", "name": "Gun", "position": [0, 0.02, 0.1], "components": [
                {"type": "SocketItem", "fields": {"Socket": {"ref": "soldier/Pelvis/Torso/RightUpperArm/RightLowerArm/RightHand/WeaponSocket"} } }]}]}]}
            """);
        host.Step();
        var gun = Object(host, "Soldier/Pelvis/Torso/RightUpperArm/RightLowerArm/RightHand/WeaponSocket/Gun");
        Near(new Vector3(0f, 0.02f, 0.1f), gun.Transform.LocalPosition);
        var socket = gun.Parent!;
        var before = gun.Transform.Position;
        Object(host, "Soldier").Find<Animation>()!.Set("IsCrouching", true);
        host.StepSeconds(1f);
        // The authored offset, put through the socket's present transform, must give the gun's
        // position, so the gun keeps its place in the hand while the hand moves.
        Near(socket.Transform.TransformPoint(new Vector3(0f, 0.02f, 0.1f)), gun.Transform.Position);
        Assert.True(gun.Transform.Position.Y < before.Y - 0.1f, $"the hand came down with the crouch: {before} then {gun.Transform.Position}");
    }

    [Fact]
    public void An_item_without_its_socket_stays_where_it_is_and_says_so()
    {
        var host = Start("""{"objects": [{"id": "gun", "components": [{"type": "SocketItem", "fields": {"Socket": {"ref": "gone"} } }]}, {"id": "gone"}]}""");
        // The reference names an object that exists in the scene; destroying it before the first
        // step leaves the item without a socket.
        host.Scene.DestroyNow(Object(host, "gone"));
        host.Step();
        Assert.Null(Object(host, "gun").Parent);
        Assert.Equal(["gun: SocketItem has no socket; the item stays where it is"], Errors());
    }
}
