using Breachline.Engine.Physics;
using Jitter2.LinearMath;

namespace Breachline.Engine.Tests.Physics;

public class LooseBoundsTests
{
    /// <summary>A 0.2 m box moved by <paramref name="step"/> each step for <paramref name="steps"/> steps; counts the held box's replacements.</summary>
    static int Follow(ref LooseBounds loose, JVector step, int steps)
    {
        var replaced = 0;
        var at = JVector.Zero;
        for (var i = 0; i < steps; i++)
        {
            at += step;
            var tight = new JBoundingBox(at - new JVector(0.1f), at + new JVector(0.1f));
            var box = tight;
            loose.Outgrown = false;
            loose.Hold(ref box);
            Assert.True(JBoundingBox.Contains(in box, in tight), $"step {i}: the held box lost the shape");
            if (loose.Outgrown) replaced++;
        }
        return replaced;
    }

    [Theory]
    // A soldier's run (3 m/s, 0.02 s steps) along an axis, backwards and across: the box reaches
    // ahead, so it is replaced about every sixth step instead of every third.
    [InlineData(0.06f, 0f, 0f, 20)]
    [InlineData(0f, 0f, -0.06f, 20)]
    [InlineData(0.04f, 0.04f, 0f, 20)]
    // Standing still, the first box is kept.
    [InlineData(0f, 0f, 0f, 1)]
    public void A_moving_box_is_held_ahead_of_its_move(float x, float y, float z, int mostReplacements)
    {
        var loose = new LooseBounds { Enabled = true };
        var replaced = Follow(ref loose, new JVector(x, y, z), 100);
        Assert.InRange(replaced, 1, mostReplacements);
    }

    [Fact]
    public void A_teleport_is_not_stretched_for()
    {
        var loose = new LooseBounds { Enabled = true };
        Follow(ref loose, new JVector(0.06f, 0f, 0f), 10);
        var box = new JBoundingBox(new JVector(9.9f, -0.1f, -0.1f), new JVector(10.1f, 0.1f, 0.1f));
        loose.Hold(ref box);
        // Only the margin: a box stretched 40 m back along a jump would pair with everything it passed.
        Assert.Equal(9.75f, box.Min.X, 3);
        Assert.Equal(10.25f, box.Max.X, 3);
    }

    [Fact]
    public void Without_enabling_the_tight_box_is_kept()
    {
        var tight = new JBoundingBox(new JVector(1f), new JVector(2f));
        var box = tight;
        new LooseBounds().Hold(ref box);
        Assert.Equal(tight.Min, box.Min);
        Assert.Equal(tight.Max, box.Max);
    }
}
