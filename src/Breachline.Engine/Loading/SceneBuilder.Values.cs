/*
 * Converts one JSON value into the object that a reflected field can store. Convert is the entry:
 * it picks a reader by the field's type, and the array, list and record readers call it again for
 * their parts, so the recursion follows the nesting of the JSON. Success is judged by the returned
 * bool alone, because null can be a valid value. Arrays, lists and records go on after a bad part,
 * so that one load reports as many problems as it can, while a vector stops at its first bad
 * number. Problems go to the builder's shared errors list.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>
/// Field values: one converter per type a public field may have, looked up by the field's exact
/// type, else by its family (enums, events, component references, arrays, lists, records). Each
/// reads one JSON value or reports why it cannot, at the value's JSON path.
/// </summary>
internal sealed partial class SceneBuilder
{
    /// <summary>Reads <paramref name="v"/> as a value of <paramref name="type"/>; false after reporting why at <paramref name="path"/>.</summary>
    delegate bool FieldConverter(SceneBuilder builder, JsonElement v, Type type, string path, out object? value);

    /// <summary>
    /// Static and shared by all builders, so each reader is handed the builder whose errors it
    /// reports to. Readers that serve several types use the type argument to choose what to box. A
    /// primitive with no entry, such as ushort or decimal, fits no family either and ends in
    /// Convert's last error.
    /// </summary>
    static readonly Dictionary<Type, FieldConverter> ByType = new()
    {
        [typeof(string)] = ReadString,
        [typeof(bool)] = ReadBool,
        [typeof(float)] = ReadReal,
        [typeof(double)] = ReadReal,
        [typeof(int)] = ReadWhole,
        [typeof(long)] = ReadWhole,
        [typeof(uint)] = ReadWhole,
        [typeof(ulong)] = ReadWhole,
        [typeof(short)] = ReadWhole,
        [typeof(byte)] = ReadWhole,
        [typeof(Vector3)] = ReadVector3,
        [typeof(Vector2)] = ReadVector2,
        [typeof(Quaternion)] = ReadRotation,
        [typeof(Color)] = ReadColor,
        [typeof(Template)] = (b, v, _, path, out value) => b.ReadTemplate(v, path, out value),
        [typeof(SceneObject)] = (b, v, t, path, out value) => b.ConvertRef(v, t, path, out value),
        [typeof(Transform)] = (b, v, t, path, out value) => b.ConvertRef(v, t, path, out value),
    };

    /// <summary>The families of field types, tried in order for a type with no converter of its own.</summary>
    static readonly (Func<Type, bool> Fits, FieldConverter Read)[] ByKind =
    {
        (t => t.IsEnum, ReadEnum),
        (t => typeof(SceneEvent).IsAssignableFrom(t), (b, v, t, path, out value) => b.ConvertEvent(v, t, path, out value)),
        (t => typeof(Component).IsAssignableFrom(t), (b, v, t, path, out value) => b.ConvertRef(v, t, path, out value)),
        (t => t.IsArray, (b, v, t, path, out value) => b.ReadArray(v, t, path, out value)),
        (t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>), (b, v, t, path, out value) => b.ReadTypedList(v, t, path, out value)),
        (t => t.GetCustomAttribute<SceneRecordAttribute>() != null, (b, v, t, path, out value) => b.ConvertRecord(v, t, path, out value)),
    };

    /// <summary>Reads <paramref name="v"/> as a field of type <paramref name="t"/>; false after reporting why at <paramref name="path"/>.</summary>
    internal bool Convert(JsonElement v, Type t, string path, out object? value)
    {
        // The table is keyed by exact type, so int? has to be unwrapped to int to be found. JSON
        // null ends here as null; any other value is read as a plain int, and reflection accepts a
        // boxed int for an int? field.
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            value = null;
            if (v.ValueKind == JsonValueKind.Null) return true;
            t = nullable;
        }
        if (ByType.TryGetValue(t, out var read)) return read(this, v, t, path, out value);
        // The first family that fits wins, so order matters: a component class that also carried
        // SceneRecordAttribute would be read as a reference, not as a record.
        foreach (var (fits, readKind) in ByKind)
            if (fits(t)) return readKind(this, v, t, path, out value);
        value = null;
        // The message names the unwrapped type: a decimal? field given 5 is reported as Decimal.
        errors.Add(path, $"fields of type {t.Name} cannot be set from scene data");
        return false;
    }

    static bool ReadString(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        // JSON null is a valid string value and sets the field to null. Fail runs only for the
        // other kinds, and its false becomes the result.
        return v.ValueKind is JsonValueKind.String or JsonValueKind.Null || b.Fail(path, "expected a string", v);
    }

    static bool ReadBool(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        // Only the JSON literals count: 1, "true" and null are refused. Null for a bool? field
        // never gets here, as Convert has already taken it.
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return b.Fail(path, "expected true or false", v);
        value = v.GetBoolean();
        return true;
    }

    static bool ReadReal(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        // A number too large for a double, such as 1e400, can parse as infinity, so finiteness is
        // checked as well as the parse.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
            return b.Fail(path, "expected number", v);
        if (t == typeof(double))
        {
            value = d;
            return true;
        }
        // The box must hold the field's own type, as reflection does not narrow a double to a
        // float. A finite double can still overflow the cast: 1e39 becomes infinity and is refused
        // here.
        if (!float.IsFinite((float)d)) return b.Fail(path, "number out of range", v);
        value = (float)d;
        return true;
    }

    static bool ReadWhole(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        if (v.ValueKind != JsonValueKind.Number) return b.Fail(path, "expected whole number", v);
        // Only ulong reaches past the range of long: 9223372036854775808 is read here but would
        // fail TryGetInt64. The other whole types go through long and are then narrowed.
        if (t == typeof(ulong))
        {
            if (v.TryGetUInt64(out var u)) { value = u; return true; }
        }
        else if (v.TryGetInt64(out var l))
        {
            try
            {
                // ChangeType checks the range while it narrows: 200 for a byte field gives a boxed
                // byte, while 300, or -1 for uint, throws OverflowException and falls through to
                // the range message below, as does 1.5, which TryGetInt64 refuses. System is
                // spelled out because plain Convert is this class's own method.
                value = System.Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture);
                return true;
            }
            catch (OverflowException) { }
        }
        return b.Fail(path, $"expected whole number within the range of {t.Name}", v);
    }

    static bool ReadEnum(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        // Names are case-sensitive. TryParse also accepts digits and comma-separated names, so
        // IsDefined is needed to refuse a result that has no name of its own. The number branch
        // keeps the same rule: with members 1 and 2 only, 3 is refused even if the enum is used as
        // flags.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var e) && Enum.IsDefined(t, e!)) value = e;
        else if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined(t, Enum.ToObject(t, n))) value = Enum.ToObject(t, n);
        else return b.Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(t))}", v);
        return true;
    }

    static bool ReadVector3(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        // The instance overload also reads an object's position, rotation and scale, so a field
        // takes the same form and gives the same messages.
        if (!b.ReadVector3(v, path, out var v3)) return false;
        value = v3;
        return true;
    }

    static bool ReadVector2(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        if (!b.ReadFloats(v, path, 2, out var f)) return false;
        value = new Vector2(f[0], f[1]);
        return true;
    }

    /// <summary>A rotation is written as Euler degrees, like an object's own.</summary>
    static bool ReadRotation(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        // Exactly three numbers are expected, so an array of four quaternion parts fails on its
        // length.
        if (!b.ReadVector3(v, path, out var euler)) return false;
        value = Transform.FromEuler(euler);
        return true;
    }

    static bool ReadColor(SceneBuilder b, JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        // The kind is tested first because GetString throws on numbers, objects and other kinds
        // that are not text.
        if (v.ValueKind != JsonValueKind.String || !Color.TryParse(v.GetString(), out var c))
            return b.Fail(path, "expected a colour \"#rrggbb\" or \"#rrggbbaa\"", v);
        value = c;
        return true;
    }

    /// <summary>
    /// Null leaves the field without a template; anything else must be an object naming one.
    /// </summary>
    bool ReadTemplate(JsonElement v, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("template", out var name) || name.ValueKind != JsonValueKind.String)
            return Fail(path, "expected {\"template\": \"name\"}", v);
        // The library is given errors and the path, so a null result is passed on as false with no
        // further message from here.
        value = TemplateLibrary.Get(name.GetString()!, errors, path, expansion, spawnedLater: true);
        return value != null;
    }

    bool ReadArray(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        var et = t.GetElementType()!;
        // The elements are read first because the array's length must be known when it is made.
        // One bad element means no array at all; an empty JSON array gives an array of length
        // zero.
        if (!ReadList(v, et, path, out var items)) return false;
        var arr = Array.CreateInstance(et, items.Count);
        for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
        value = arr;
        return true;
    }

    bool ReadTypedList(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        if (!ReadList(v, t.GetGenericArguments()[0], path, out var items)) return false;
        // The element type is known only at run time, so items go in through the non-generic
        // IList. Its Add throws on a box of the wrong type, which is why readers must box exactly
        // the type they were asked for.
        var list = (IList)Activator.CreateInstance(t)!;
        foreach (var item in items) list.Add(item);
        value = list;
        return true;
    }

    bool ReadList(JsonElement v, Type et, string path, out List<object?> items)
    {
        items = new List<object?>();
        if (v.ValueKind != JsonValueKind.Array) return Fail(path, "expected an array", v);
        var ok = true;
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Uses &= and not &&, so later elements are still converted after a failure: [1, "x",
            // 2.5] for an int[] reports both [1] and [2]. The item is added even when it failed;
            // callers drop the whole list on false.
            ok &= Convert(e, et, $"{path}[{i++}]", out var item);
            items.Add(item);
        }
        return ok;
    }

    bool ConvertRecord(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.Object) return Fail(path, $"expected an object ({t.Name})", v);
        // Fields the JSON leaves out keep what the constructor gave them. The record is held as an
        // object, so for a struct SetValue writes into the same box that is returned.
        var record = Activator.CreateInstance(t)!;
        var ok = true;
        foreach (var prop in v.EnumerateObject())
        {
            var fpath = $"{path}.{prop.Name}";
            var field = t.GetField(prop.Name, BindingFlags.Public | BindingFlags.Instance);
            // Names match by exact case, and a readonly field is reported as if it were missing.
            // The loop goes on, so the record's other fields are checked too.
            if (field is null || field.IsInitOnly)
            {
                errors.Add(fpath, $"{t.Name} has no public field \"{prop.Name}\"");
                ok = false;
                continue;
            }
            if (Convert(prop.Value, field.FieldType, fpath, out var fv)) field.SetValue(record, fv);
            else ok = false;
        }
        // The record is handed out even when a field failed, so callers must go by the result:
        // Bind and the loop above store a value only on true.
        value = record;
        return ok;
    }

    bool ReadVector3(JsonElement v, string path, out Vector3 result)
    {
        result = default;
        if (!ReadFloats(v, path, 3, out var f)) return false;
        result = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    bool ReadFloats(JsonElement v, string path, int n, out float[] values)
    {
        values = new float[n];
        // The length must match exactly. For n = 3 the message reads "expected [x, y, z]"; the
        // letters cover at most four numbers.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
            return Fail(path, $"expected [{string.Join(", ", "xyzw".Take(n))}]", v);
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The range is checked after the cast, because 1e39 is a valid double but infinite as
            // a float. The path names the element, as in position[1].
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                return Fail($"{path}[{i}]", "expected number", e);
            values[i++] = (float)d;
        }
        return true;
    }

    /// <summary>
    /// Returns false in every case, so a reader can report and refuse in one return statement.
    /// </summary>
    bool Fail(string path, string message, JsonElement found)
    {
        errors.Add(path, $"{message}, found {Describe(found)}");
        return false;
    }

    static string Describe(JsonElement e) => ContentJson.Describe(e);
}
