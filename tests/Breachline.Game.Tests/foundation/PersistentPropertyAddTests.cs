/*
 * Checks which sums the Add overloads for int, long and ulong properties accept. Holding prepares
 * a property with a given start value and a list of its update events, Add is called, and
 * AssertOutcome compares the value, the events and the stored text. All of them share the key "k"
 * in a store that is new for each case.
 */
using Breachline.Engine.Storage;

namespace Breachline.Game.Tests;

public sealed class PersistentPropertyAddTests : GameTest
{
    readonly KeyValueStore store = new(null);

    /// <summary>A property on key "k" holding <paramref name="start"/> that counts its update events.</summary>
    PersistentProperty<T> Holding<T>(T start, List<T> raised)
    {
        // The start value goes in through the store and not through Add, which lets a property
        // begin at a negative number such as -5.
        store.SetString("k", System.Text.Json.JsonSerializer.Serialize(start));
        var pp = new PersistentProperty<T>("k", default!, store);
        Assert.Equal(start, pp.Value);
        pp.OnUpdate.AddListener(p => raised.Add(p.Value));
        // The value has been read by now, so if the key exists later, Add must have written it.
        store.DeleteKey("k");
        return pp;
    }

    /// <summary>
    /// An accepted sum raises exactly one event and is saved; a refused one leaves value, events
    /// and store untouched, so refused rows must expect their start value.
    /// </summary>
    void AssertOutcome<T>(PersistentProperty<T> pp, List<T> raised, bool accepted, bool result, T start, T expected)
    {
        Assert.Equal(accepted, result);
        Assert.Equal(expected, pp.Value);
        if (accepted)
        {
            Assert.Equal(new[] { expected }, raised);
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(expected), store.GetString("k"));
        }
        else
        {
            Assert.Equal(start, pp.Value);
            Assert.Empty(raised);
            Assert.False(store.HasKey("k"));
        }
    }

    /// <summary>
    /// The sum decides, not the delta: -5 + 2 is still negative and is refused. -5 + int.MinValue
    /// would wrap to 2147483643, so testing only the sign of a wrapped sum would let it through.
    /// </summary>
    [Theory]
    [InlineData(2, -3, false, 2)]
    [InlineData(2, -2, true, 0)]
    [InlineData(2, 5, true, 7)]
    [InlineData(int.MaxValue, 1, false, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, true, int.MaxValue)]
    [InlineData(-5, 10, true, 5)]
    [InlineData(-5, int.MinValue, false, -5)]
    [InlineData(-5, 2, false, -5)]
    public void Int_add_refuses_a_negative_or_out_of_range_sum(int start, int delta, bool accepted, int expected)
    {
        var raised = new List<int>();
        var pp = Holding(start, raised);
        AssertOutcome(pp, raised, accepted, PersistentPropertySpecialization.Add(pp, delta), start, expected);
    }

    /// <summary>
    /// -5 + long.MaxValue fits within the range and is accepted, although the delta is the largest
    /// possible.
    /// </summary>
    [Theory]
    [InlineData(2L, -3L, false, 2L)]
    [InlineData(2L, -2L, true, 0L)]
    [InlineData(long.MaxValue, 1L, false, long.MaxValue)]
    [InlineData(-5L, long.MinValue, false, -5L)]
    [InlineData(-5L, long.MaxValue, true, long.MaxValue - 5)]
    public void Long_add_refuses_a_negative_or_out_of_range_sum(long start, long delta, bool accepted, long expected)
    {
        var raised = new List<long>();
        var pp = Holding(start, raised);
        AssertOutcome(pp, raised, accepted, PersistentPropertySpecialization.Add(pp, delta), start, expected);
    }

    /// <summary>
    /// The sum is taken modulo 2^64, so the maximum plus 2 gives 1. Adding 0 also counts as
    /// accepted, with its event and its write.
    /// </summary>
    [Theory]
    [InlineData(0UL, 5UL, 5UL)]
    [InlineData(ulong.MaxValue, 2UL, 1UL)]
    [InlineData(7UL, 0UL, 7UL)]
    public void Ulong_add_wraps_and_never_refuses(ulong start, ulong delta, ulong expected)
    {
        var raised = new List<ulong>();
        var pp = Holding(start, raised);
        AssertOutcome(pp, raised, true, PersistentPropertySpecialization.Add(pp, delta), start, expected);
    }

    [Fact]
    public void The_unlocked_count_never_adds_below_one_and_says_so_when_asked_to()
    {
        var unl = PersistedState.UnlockedLevels(store);

        // 1 - 1 = 0 is not negative, so it is this property's own minimum of 1 that refuses it.
        Assert.False(PersistentPropertySpecialization.Add(unl, -1));
        Assert.Equal("persistent property \"unl\": refused the value 0; it keeps 1", Assert.Single(Errors()));
        Assert.False(store.HasKey("unl"));
        Assert.True(PersistentPropertySpecialization.Add(unl, 1));

        Assert.Equal(2, unl.Value);
        Assert.Equal("2", store.GetString("unl"));
        Assert.Single(Errors());
    }
}
