/*
 * Checks how plain fight numbers become what the HUD shows: a health share becomes a colour, a
 * direction to a shooter becomes a screen edge, and round counts become words or a low-clip flag.
 * The tests call FeedbackLook directly with values, so no level or host is started. They share no
 * state, and the colour tests compare through the Distance helper.
 */
using System.Numerics;
using Breachline.Engine.Data;

namespace Breachline.Game.Tests;

/// <summary>The readings the fight's feedback gives: the health bar's colour, the edge toward a shooter, the ammunition words.</summary>
public sealed class FeedbackLookTests
{
    /// <summary>
    /// Both marks belong to the outer colour: 0.6 is still green and 0.3 already red, with yellow
    /// halfway at 0.45. A share that is not a number reads as red.
    /// </summary>
    public static TheoryData<float, string> HealthRows() => new()
    {
        { 1f, "green" }, { 0.61f, "green" }, { 0.6f, "green" },
        { 0.45f, "yellow" },
        { 0.3f, "red" }, { 0.1f, "red" }, { 0f, "red" }, { float.NaN, "red" },
    };

    [Theory]
    [MemberData(nameof(HealthRows))]
    public void The_health_bar_turns_from_green_through_yellow_to_red(float share, string expected)
    {
        var want = expected switch { "green" => FeedbackLook.Green, "yellow" => FeedbackLook.Yellow, _ => FeedbackLook.Red };
        Assert.True(Distance(want, FeedbackLook.HealthColor(share)) < 0.01f, $"{share}: {FeedbackLook.HealthColor(share)}, expected {want}");
    }

    [Fact]
    public void Between_the_marks_the_colour_moves_steadily_toward_red_as_health_falls()
    {
        var last = Distance(FeedbackLook.HealthColor(0.6f), FeedbackLook.Red);
        // The comparison is strict, so a flat stretch between the marks fails just as a step back
        // toward green would.
        for (var share = 0.58f; share > 0.3f; share -= 0.02f)
        {
            var nearness = Distance(FeedbackLook.HealthColor(share), FeedbackLook.Red);
            Assert.True(nearness < last, $"{share}: no nearer red than at {share + 0.02f}");
            last = nearness;
        }
    }

    /// <summary>
    /// Straight-line distance over red, green and blue; alpha is left out.
    /// </summary>
    static float Distance(Color a, Color b) => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    // Camera looking along +Z (yaw 0): +X is to its right.
    [Theory]
    [InlineData(0f, 10f, ScreenEdge.Top)]
    [InlineData(-10f, 0f, ScreenEdge.Left)]
    [InlineData(10f, 0f, ScreenEdge.Right)]
    [InlineData(0f, -10f, ScreenEdge.Bottom)]
    [InlineData(-5f, 10f, ScreenEdge.Top)]
    [InlineData(-7f, 10f, ScreenEdge.Left)]
    [InlineData(-10f, 5f, ScreenEdge.Left)]
    [InlineData(10f, -8f, ScreenEdge.Right)]
    [InlineData(-3f, -10f, ScreenEdge.Bottom)]
    public void A_shooter_is_shown_on_the_edge_he_lies_toward(float x, float z, ScreenEdge edge)
    {
        // The height of 3 must not change the edge. Top gives way to Left somewhere between (-5,
        // 10), about 27 degrees off ahead, and (-7, 10), about 35 degrees.
        Assert.Equal(edge, FeedbackLook.EdgeToward(Vector3.UnitZ, new Vector3(x, 3f, z)));
        // The same bearing seen from a camera turned to yaw 90 (looking along +X, its right is -Z).
        var turned = Vector3.Transform(new Vector3(x, 3f, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        Assert.Equal(edge, FeedbackLook.EdgeToward(Vector3.UnitX, turned));
    }

    [Theory]
    [InlineData(180, 0, "180", "NO AMMO")]
    [InlineData(0, 2, "0", "NO AMMO - PRESS 2")]
    [InlineData(-4, 1, "0", "NO AMMO - PRESS 1")]
    public void The_reserve_and_the_empty_gun_s_word(int reserve, int otherGun, string reserveText, string noAmmo)
    {
        Assert.Equal(reserveText, FeedbackLook.ReserveText(reserve));
        Assert.Equal(noAmmo, FeedbackLook.NoAmmoText(otherGun));
    }

    /// <summary>
    /// A quarter of 30 is 7.5, so 7 is low and 8 is not; 2 of 8 is exactly a quarter and counts. An
    /// empty clip is not low.
    /// </summary>
    [Theory]
    [InlineData(30, 30, false)]
    [InlineData(8, 30, false)]
    [InlineData(7, 30, true)]
    [InlineData(9, 30, false)]
    [InlineData(0, 30, false)]
    [InlineData(2, 8, true)]
    public void A_quarter_of_the_clip_or_less_is_low(int rounds, int clip, bool low) =>
        Assert.Equal(low, FeedbackLook.IsLowClip(rounds, clip));
}
