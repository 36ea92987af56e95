using System.Numerics;
using Breachline.Engine.Data;

namespace Breachline.Engine.Loading;

/// <summary>
/// The number checks every component's field validation uses, so a level designer reads one
/// wording everywhere: "expected (what) (range), found (value)". Every check refuses NaN and the
/// infinities; <c>what</c> names the kind of number ("seconds", "degrees"; "a number" by default).
/// Each returns true when the value passed, so a check between two fields can follow it.
/// </summary>
public sealed partial class FieldErrors
{
    const string ANumber = "a number";

    /// <summary>Reports <paramref name="field"/> unless it holds a finite number.</summary>
    public bool Finite(string field, float value) =>
        float.IsFinite(value) || Refuse(field, $"expected a finite number, found {value}");

    /// <summary>Reports <paramref name="field"/> unless every part of it is a finite number.</summary>
    public bool Finite(string field, Vector2 value) =>
        Numbers.IsFinite(value) || Refuse(field, $"expected finite numbers, found {value}");

    /// <inheritdoc cref="Finite(string, Vector2)"/>
    public bool Finite(string field, Vector3 value) =>
        Numbers.IsFinite(value) || Refuse(field, $"expected finite numbers, found {value}");

    /// <summary>Reports <paramref name="field"/> unless it holds a finite number of <paramref name="min"/> or more.</summary>
    public bool AtLeast(string field, float value, float min, string what = ANumber) =>
        (float.IsFinite(value) && value >= min) || Refuse(field, $"expected {what} of {min} or more, found {value}");

    /// <summary>Reports <paramref name="field"/> unless it holds a whole number of <paramref name="min"/> or more.</summary>
    public bool AtLeast(string field, int value, int min, string what = ANumber) =>
        value >= min || Refuse(field, $"expected {what} of {min} or more, found {value}");

    /// <summary>Reports <paramref name="field"/> unless it holds a finite number of <paramref name="max"/> or less.</summary>
    public bool AtMost(string field, float value, float max, string what = ANumber) =>
        (float.IsFinite(value) && value <= max) || Refuse(field, $"expected {what} of {max} or less, found {value}");

    /// <summary>Reports <paramref name="field"/> unless it holds a finite number above <paramref name="min"/>.</summary>
    public bool Above(string field, float value, float min, string what = ANumber) =>
        (float.IsFinite(value) && value > min) || Refuse(field, $"expected {what} above {min}, found {value}");

    /// <summary>
    /// Reports <paramref name="field"/> unless it holds a finite number between <paramref name="min"/>
    /// and <paramref name="max"/>, each end included unless said otherwise.
    /// </summary>
    public bool Range(string field, float value, float min, float max, string what = ANumber, bool minIncluded = true, bool maxIncluded = true)
    {
        if (float.IsFinite(value) && (minIncluded ? value >= min : value > min) && (maxIncluded ? value <= max : value < max)) return true;
        var range = (minIncluded, maxIncluded) switch
        {
            (true, true) => $"from {min} to {max}",
            (false, false) => $"above {min} and below {max}",
            (true, false) => $"from {min} and below {max}",
            (false, true) => $"above {min} and up to {max}",
        };
        return Refuse(field, $"expected {what} {range}, found {value}");
    }

    /// <summary>Reports <paramref name="field"/> unless it holds a whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public bool Range(string field, int value, int min, int max, string what = ANumber) =>
        (value >= min && value <= max) || Refuse(field, $"expected {what} from {min} to {max}, found {value}");

    bool Refuse(string field, string message)
    {
        Add(field, message);
        return false;
    }
}
