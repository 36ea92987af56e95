/*
 * Tests vectors and numbers for NaN and infinities; the Finite overloads return nothing, so a
 * caller learns of a bad value only through the error added under the given field name.
 */
using System.Numerics;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Rendering;

/// <summary>Field checks shared by the look components: finite vectors and numbers.</summary>
static class LooksValidation
{
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    public static void Finite(FieldErrors errors, string field, Vector3 v)
    {
        // The vector is judged as a whole, so (NaN, 1, NaN) adds one error, not two.
        if (!IsFinite(v)) errors.Add(field, "expected finite numbers");
    }

    public static void Finite(FieldErrors errors, string field, Vector2 v)
    {
        if (!IsFinite(v)) errors.Add(field, "expected finite numbers");
    }

    public static void Finite(FieldErrors errors, string field, float v)
    {
        if (!float.IsFinite(v)) errors.Add(field, "expected a finite number");
    }
}
