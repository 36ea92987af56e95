/*
 * Checks the parameters of an Animation running the "Bob" controller: typed values, refused values
 * and triggers. Rig builds the object, Set and Fire change parameters, and Host.Step advances time
 * so that transitions can use a trigger. Misuse is expected to leave the values alone and to show
 * up only as a warning in the log.
 */
namespace Breachline.Engine.Tests.Animations;

public class AnimationParameterTests : AnimationTest
{
    /// <summary>
    /// The last row sets an int on the float parameter, which must be accepted without a warning.
    /// </summary>
    [Theory]
    [InlineData("Moving", "bool", "true", "True")]
    [InlineData("Style", "int", "3", "3")]
    [InlineData("Rate", "float", "1.25", "1.25")]
    [InlineData("Rate", "int", "4", "4")]
    public void Parameters_hold_values_of_their_kind(string name, string kind, string value, string expected)
    {
        var animation = Rig("Bob", out _, out _);
        switch (kind)
        {
            case "bool": animation.Set(name, bool.Parse(value)); break;
            case "int": animation.Set(name, int.Parse(value)); break;
            default: animation.Set(name, float.Parse(value)); break;
        }
        // The getter follows the parameter's name, not the kind that was set, so the int 4 given
        // to Rate is read back as a float.
        var read = name switch
        {
            "Moving" => animation.GetBool(name).ToString(),
            "Style" => animation.GetInt(name).ToString(),
            _ => animation.GetFloat(name).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Assert.Equal(expected, read);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_name_built_at_run_time_finds_the_same_parameter_as_its_literal()
    {
        var animation = Rig("Bob", out _, out _);
        var built = new string("Style".AsSpan());
        // Proves that the two strings are separate objects, so a lookup that compared references
        // alone would miss the built name.
        Assert.NotSame("Style", built);
        animation.Set("Style", 4);
        Assert.Equal(4, animation.GetInt(built));
        animation.Set(built, 7);
        Assert.Equal(7, animation.GetInt("Style"));
        Assert.Equal(7, animation.GetInt(built));
        Assert.Empty(Warnings());
    }

    [Theory]
    [InlineData("bool into int", "Style")]
    [InlineData("float into bool", "Moving")]
    [InlineData("float into int", "Style")]
    [InlineData("fire a bool", "Moving")]
    [InlineData("NaN into float", "Rate")]
    public void A_value_of_the_wrong_kind_is_logged_once_and_ignored(string what, string name)
    {
        var animation = Rig("Bob", out _, out _);
        // Three tries must leave one warning, as Assert.Single checks below.
        for (var i = 0; i < 3; i++)
        {
            switch (what)
            {
                case "bool into int": animation.Set(name, true); break;
                case "float into bool": animation.Set(name, 2.5f); break;
                case "float into int": animation.Set(name, 2.5f); break;
                case "fire a bool": animation.Fire(name); break;
                default: animation.Set(name, float.NaN); break;
            }
        }
        Assert.False(animation.GetBool("Moving"));
        Assert.Equal(0, animation.GetInt("Style"));
        // These are the values the parameters start with, so Rate begins at 2 and NaN has not
        // replaced it.
        Assert.Equal(2f, animation.GetFloat("Rate"));
        var line = Assert.Single(Warnings());
        Assert.Contains($"\"{name}\"", line, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_parameter_is_logged_once_per_name_and_ignored()
    {
        var animation = Rig("Bob", out _, out _);
        for (var i = 0; i < 5; i++)
        {
            // Five rounds of four calls make 20 uses of the name, as float, bool and trigger, and
            // still only one line is expected: the warning is kept per name, not per call or kind.
            animation.Set("Speed", 1f);
            animation.Set("Speed", true);
            animation.Fire("Speed");
            Assert.False(animation.GetBool("Speed"));
            Host.Step();
        }
        Assert.Equal(new[] { "Dummy: Animation: \"Speed\" is not a parameter of controller \"Bob\"; ignored" }, Warnings());
        animation.Set("Crouch", 1);
        // A second unknown name gets a line of its own.
        Assert.Equal(2, Warnings().Count);
        Assert.Empty(Errors());
    }

    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it()
    {
        var animation = Rig("Bob", out _, out _);
        Host.Step();
        animation.Fire("Hop");
        // Firing twice sets the same flag and does not queue a second hop: one transition clears
        // it.
        animation.Fire("Hop");
        Assert.True(animation.IsFired("Hop"));
        Host.Step();
        Assert.Equal("Hop", animation.State);
        Assert.False(animation.IsFired("Hop"));

        // Fired again mid-hop: no way out of Hop uses it, so it waits for the hop to end.
        animation.Fire("Hop");
        Host.Step(10);
        // Ten steps later the trigger is still waiting.
        Assert.True(animation.IsFired("Hop"));
        Assert.True(Host.RunUntil(() => !animation.IsFired("Hop"), 60));
        Assert.Equal("Hop", animation.State);
        // A state time this small shows that a new hop has begun, since the name "Hop" alone would
        // also fit the first one.
        Assert.True(animation.Active!.StateTime < 0.05f);

        Assert.True(Host.RunUntil(() => animation.State == "Rest", 60));
        // With no trigger left, sixty more steps must not start another hop.
        Host.Step(60);
        Assert.Equal("Rest", animation.State);
    }

    [Fact]
    public void A_reset_trigger_is_never_used()
    {
        var animation = Rig("Bob", out _, out _);
        animation.Fire("Hop");
        // The reset comes before any step, so no transition has had the chance to use the trigger.
        animation.ResetTrigger("Hop");
        Host.Step(5);
        Assert.Equal("Rest", animation.State);
    }
}
