/*
 * Exercises a soldier that walks a list of posts, turns to face the player and tests whether the
 * player is in range. Each test builds a small scene with a nav mesh, and Run calls an action and
 * steps the host in turn until the action stops reporting Running. The frame count it returns is
 * what the turning test uses to judge speed.
 */
using System.Numerics;
using Breachline.Engine.Hosting;
using Breachline.Kit.AI;

namespace Breachline.Kit.Tests.AI;

/// <summary>
/// The scene text is formatted with the invariant culture, since a decimal comma in the player's
/// position would break the JSON array.
/// </summary>
public sealed class PostsTests : KitTest
{
    /// <summary>A soldier at the origin facing +Z with its posts, the player at (<paramref name="playerX"/>, 0, -10), on a floor 40 m square.</summary>
    static HeadlessHost Post(string posts, float playerX = 0f) => Start(string.Create(System.Globalization.CultureInfo.InvariantCulture, $$$"""
        {"navMesh": {"rectangles": [{"centre": [0, 0, 0], "size": [40, 40]}]}, "objects": [
          {"id": "soldier", "components": [{"type": "PathAgent", "fields": {"Speed": 5} }, {"type": "Posts", "fields": {{{posts}}} }]},
          {"id": "player", "tag": "Player", "position": [{{{playerX}}}, 0, -10], "components": [{"type": "Health"}]}]}
        """));

    static Posts Soldier(HeadlessHost host) => Object(host, "soldier").Find<Posts>()!;

    /// <summary>
    /// The action is asked before the frame is stepped, so frames counts the steps it needed, and 0
    /// means it finished on the first call. After 600 frames, 10 s, it gives up and returns
    /// Running, which the callers' assertions then reject.
    /// </summary>
    static (BtStatus Status, int Frames) Run(HeadlessHost host, Func<BtStatus> action)
    {
        for (var frames = 0; frames < 600; frames++)
        {
            var status = action();
            if (status != BtStatus.Running) return (status, frames);
            host.Step();
        }
        return (BtStatus.Running, 600);
    }

    [Fact]
    public void The_posts_are_taken_in_turn_and_one_off_the_nav_mesh_is_logged_and_skipped()
    {
        var host = Post("""{"Points": [[0, 0, 5], [50, 0, 0], [-4, 0, 5]]}""");
        var posts = Soldier(host);

        Assert.Equal(BtStatus.Success, Run(host, posts.MoveToNextPost).Status);
        Near(new Vector3(0f, 0f, 5f), posts.Transform.Position, 0.1f);
        // The floor reaches 20 m from the origin, so x = 50 lies outside it. The failed move still
        // uses up its post, and the next call goes on to the third.
        Assert.Equal(BtStatus.Failure, Run(host, posts.MoveToNextPost).Status);
        Assert.Contains(Errors(), e => e.StartsWith("soldier: PathAgent cannot go to (50, 0, 0)", StringComparison.Ordinal));
        Assert.True(posts.HasNextPost());
        Assert.Equal(BtStatus.Success, Run(host, posts.MoveToNextPost).Status);
        Near(new Vector3(-4f, 0f, 5f), posts.Transform.Position, 0.1f);
        Assert.False(posts.HasNextPost());
        Assert.Equal(BtStatus.Failure, posts.MoveToNextPost());
    }

    public static TheoryData<float, float, int> Turns => new()
    {
        // player's x (the soldier faces away from it), turn speed, most frames the turn may take
        { 0f, 240f, 46 },   // half a turn at 4 degrees a frame
        { 10f, 240f, 35 },  // 135 degrees
        { 0f, 1000f, 12 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Facing_the_player_turns_the_heading_at_the_turn_speed_until_it_faces_it(float playerX, float speed, int most)
    {
        var host = Post($$$"""{"TurnSpeed": {{{speed}}}, "FacingTolerance": 2}""", playerX);
        var posts = Soldier(host);
        var (status, frames) = Run(host, posts.FacePlayer);
        Assert.Equal(BtStatus.Success, status);
        // Turning stops within 2 degrees, so half a turn at 4 degrees a frame needs 178 / 4, about
        // 45 frames. The lower limit, eight frames under the upper, catches a soldier that snaps
        // round at once.
        Assert.InRange(frames, most - 8, most);
        var facing = posts.Transform.Forward;
        var toPlayer = Vector3.Normalize(new Vector3(playerX, 0f, -10f));
        // The limit of 3 degrees is the tolerance of 2 plus a margin for rounding.
        Assert.True(Vector3.Dot(facing, toPlayer) > MathF.Cos(3f * MathF.PI / 180f), $"faces {facing}");
        Assert.Equal(0f, posts.Transform.Forward.Y, 4);
    }

    [Fact]
    public void The_range_holds_while_the_living_player_stands_within_it()
    {
        var host = Post("""{"Range": 12}""");
        var posts = Soldier(host);
        Assert.True(posts.PlayerInRange());
        Object(host, "player").Transform.Position = new Vector3(0f, 0f, -13f);
        Assert.False(posts.PlayerInRange());
        // At 5 m the player is well within the 12 m range, so its death alone explains the
        // refusals that follow.
        Object(host, "player").Transform.Position = new Vector3(0f, 0f, -5f);
        Object(host, "player").Find<Breachline.Kit.Characters.Health>()!.DealDamage(1000f);
        Assert.False(posts.PlayerInRange());
        Assert.Equal(BtStatus.Failure, posts.FacePlayer());
    }
}
