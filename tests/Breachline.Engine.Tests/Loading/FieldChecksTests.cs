/*
 * Runs the number checks of FieldErrors one at a time and pins both their verdict and their exact
 * wording. Each row of Checks makes one call on a fresh FieldErrors, and the single test compares
 * the returned bool and the recorded items with the message the row expects.
 */
using Breachline.Engine.Loading;

namespace Breachline.Engine.Tests.Loading;

/// <summary>The one wording of every component's number checks, and where each range ends.</summary>
public class FieldChecksTests
{
    /// <summary>
    /// A row is a label, a call and the message it must record, or null for a value that passes.
    /// Infinity is refused even where the comparison alone would let it through, as in AtLeast 0.
    /// Range counts both ends as inside unless told otherwise: 1 passes in 0 to 1, but fails once
    /// maxIncluded is false.
    /// </summary>
    public static TheoryData<string, Func<FieldErrors, bool>, string?> Checks => new()
    {
        { "finite", e => e.Finite("F", 2.5f), null },
        { "NaN", e => e.Finite("F", float.NaN), "expected a finite number, found NaN" },
        { "at least, on the end", e => e.AtLeast("F", 0f, 0f), null },
        { "at least, below", e => e.AtLeast("F", -1f, 0f, "seconds"), "expected seconds of 0 or more, found -1" },
        { "at least, infinite", e => e.AtLeast("F", float.PositiveInfinity, 0f), "expected a number of 0 or more, found Infinity" },
        { "at least, whole", e => e.AtLeast("F", 0, 1, "a count"), "expected a count of 1 or more, found 0" },
        { "at most, above", e => e.AtMost("F", 91f, 90f, "degrees"), "expected degrees of 90 or less, found 91" },
        { "above, on the end", e => e.Above("F", 0f, 0f), "expected a number above 0, found 0" },
        { "above, infinite", e => e.Above("F", float.PositiveInfinity, 0f), "expected a number above 0, found Infinity" },
        { "at most, minus infinity", e => e.AtMost("F", float.NegativeInfinity, 90f, "degrees"), "expected degrees of 90 or less, found -Infinity" },
        { "range, both ends in", e => e.Range("F", 1f, 0f, 1f), null },
        { "range, out", e => e.Range("F", 1.5f, 0f, 1f), "expected a number from 0 to 1, found 1.5" },
        { "range, open ends", e => e.Range("F", 180f, 0f, 180f, "degrees", minIncluded: false, maxIncluded: false), "expected degrees above 0 and below 180, found 180" },
        { "range, open top", e => e.Range("F", 1f, 0f, 1f, minIncluded: true, maxIncluded: false), "expected a number from 0 and below 1, found 1" },
        { "range, open bottom", e => e.Range("F", 0f, 0f, 4f, minIncluded: false, maxIncluded: true), "expected a number above 0 and up to 4, found 0" },
        { "range, whole", e => e.Range("F", 32, 0, 31, "a layer"), "expected a layer from 0 to 31, found 32" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Each_check_passes_good_values_and_words_a_bad_one_alike(string name, Func<FieldErrors, bool> check, string? message)
    {
        var errors = new FieldErrors();
        var passed = check(errors);
        // The label goes in as the failure text, so that a failing row can be told from the
        // others.
        Assert.True(passed == (message is null), name);
        // The verdict and the record must agree: true leaves no items, and false leaves exactly
        // one, under the field name the check was given.
        Assert.Equal(message is null ? Array.Empty<(string, string)>() : new[] { ("F", message) }, errors.Items);
    }
}
