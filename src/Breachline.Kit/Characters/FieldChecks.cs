using Breachline.Engine.Loading;

namespace Breachline.Kit.Characters;

/// <summary>The load-time number checks the kit's components share, so their messages read alike.</summary>
static class FieldChecks
{
    /// <summary>Reports <paramref name="field"/> unless it holds a finite number of 0 or more.</summary>
    public static void NonNegative(FieldErrors errors, string field, float value)
    {
        if (!float.IsFinite(value) || value < 0f) errors.Add(field, "expected a number of 0 or more");
    }

    /// <summary>Reports <paramref name="field"/> unless it holds a finite number.</summary>
    public static void Finite(FieldErrors errors, string field, float value)
    {
        if (!float.IsFinite(value)) errors.Add(field, "expected a finite number");
    }
}
