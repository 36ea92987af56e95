using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Breachline.Engine.Data;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>
/// Turns the "objects" of a scene or template file into detached object trees. Building happens in
/// two passes so fields may refer to any object of the file: first every object and component is
/// made (ids recorded), then every field is set and every reference resolved. Problems are
/// collected with their JSON paths; nothing a file says can create an unregistered type, set a
/// non-public field or call a non-public method.
/// </summary>
internal sealed class SceneBuilder
{
    static readonly HashSet<string> ObjectKeys = new() { "id", "name", "tag", "active", "position", "rotation", "scale", "children", "components", "template" };
    static readonly HashSet<string> ComponentKeys = new() { "type", "fields", "enabled" };

    readonly LoadErrors errors;
    readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);
    readonly List<PendingFields> pending = new();
    int bound;
    readonly HashSet<string> templateStack;

    internal SceneBuilder(LoadErrors errors, HashSet<string>? templateStack = null)
    {
        this.errors = errors;
        this.templateStack = templateStack ?? new HashSet<string>(StringComparer.Ordinal);
    }

    sealed record PendingFields(Component Component, JsonElement Fields, string Path);

    internal int PendingCount => pending.Count - bound;

    /// <summary>First pass for one object entry and its children.</summary>
    internal SceneObject? BuildObject(JsonElement entry, string path, SceneObject? parent)
    {
        if (entry.ValueKind != JsonValueKind.Object)
        {
            errors.Add(path, $"expected an object entry, found {Describe(entry)}");
            return null;
        }
        foreach (var p in entry.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) errors.Add($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (allowed: {string.Join(", ", ObjectKeys)})");

        SceneObject obj;
        if (entry.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) { errors.Add($"{path}.template", "expected a template name"); return null; }
            var template = TemplateLibrary.Get(tpl.GetString()!, errors, $"{path}.template", templateStack);
            if (template is null) return null;
            var built = template.BuildChecked(errors, templateStack, $"{path}.template");
            if (built is null) return null;
            obj = built;
        }
        else
        {
            obj = new SceneObject("Object");
        }

        string? id = null;
        if (entry.TryGetProperty("id", out var idEl))
        {
            if (idEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(idEl.GetString())) errors.Add($"{path}.id", "expected a non-empty string");
            else
            {
                id = idEl.GetString()!;
                if (!ids.TryAdd(id, obj)) errors.Add($"{path}.id", $"duplicate id \"{id}\"");
                obj.FileId = id;
            }
        }
        if (entry.TryGetProperty("name", out var nameEl))
        {
            if (nameEl.ValueKind == JsonValueKind.String) obj.Name = nameEl.GetString()!;
            else errors.Add($"{path}.name", "expected a string");
        }
        else if (!entry.TryGetProperty("template", out _) && id != null) obj.Name = id;
        if (entry.TryGetProperty("tag", out var tagEl))
        {
            if (tagEl.ValueKind == JsonValueKind.String) obj.Tag = tagEl.GetString()!;
            else errors.Add($"{path}.tag", "expected a string");
        }
        if (entry.TryGetProperty("active", out var activeEl))
        {
            if (activeEl.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.IsActive = activeEl.GetBoolean();
            else errors.Add($"{path}.active", "expected true or false");
        }
        if (entry.TryGetProperty("position", out var posEl) && ReadVector3(posEl, $"{path}.position", out var pos)) obj.Transform.LocalPosition = pos;
        if (entry.TryGetProperty("rotation", out var rotEl) && ReadVector3(rotEl, $"{path}.rotation", out var rot)) obj.Transform.LocalRotation = Transform.FromEuler(rot);
        if (entry.TryGetProperty("scale", out var scaleEl) && ReadVector3(scaleEl, $"{path}.scale", out var scale)) obj.Transform.LocalScale = scale;

        if (parent != null) obj.Transform.SetParent(parent.Transform, false);

        if (entry.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) errors.Add($"{path}.components", "expected an array");
            else
            {
                var i = 0;
                foreach (var c in comps.EnumerateArray()) BuildComponent(obj, c, $"{path}.components[{i++}]");
            }
        }
        if (entry.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) errors.Add($"{path}.children", "expected an array");
            else
            {
                var i = 0;
                foreach (var c in children.EnumerateArray()) BuildObject(c, $"{path}.children[{i++}]", obj);
            }
        }
        return obj;
    }

    void BuildComponent(SceneObject obj, JsonElement entry, string path)
    {
        if (entry.ValueKind != JsonValueKind.Object) { errors.Add(path, $"expected a component entry, found {Describe(entry)}"); return; }
        foreach (var p in entry.EnumerateObject())
            if (!ComponentKeys.Contains(p.Name)) errors.Add($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (allowed: type, fields, enabled)");
        if (!entry.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            errors.Add($"{path}.type", "expected the component's type name");
            return;
        }
        var type = ComponentRegistry.Resolve(typeEl.GetString()!, out var problem);
        if (type is null) { errors.Add($"{path}.type", problem!); return; }

        // On a template instance, naming a component the template already has overrides its fields.
        var component = obj.Find(type);
        if (component is null || component.GetType() != type)
        {
            component = (Component)Activator.CreateInstance(type)!;
            obj.AddComponent(component);
        }
        if (entry.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = en.GetBoolean();
            else errors.Add($"{path}.enabled", "expected true or false");
        }
        if (entry.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) errors.Add($"{path}.fields", "expected an object of field values");
            else pending.Add(new PendingFields(component, fields, $"{path}.fields"));
        }
        else if (component is IValidated) pending.Add(new PendingFields(component, default, $"{path}.fields"));
    }

    /// <summary>Second pass: sets the fields of up to <paramref name="budget"/> components; returns how many remain.</summary>
    internal int BindSome(int budget)
    {
        // In file order, so the problems read top to bottom like the file.
        var n = 0;
        while (bound < pending.Count && n < budget)
        {
            var next = pending[bound];
            pending[bound++] = null!;
            Bind(next);
            n++;
        }
        return PendingCount;
    }

    internal void BindAll() => BindSome(int.MaxValue);

    void Bind(PendingFields p)
    {
        var type = p.Component.GetType();
        if (p.Fields.ValueKind == JsonValueKind.Object)
        {
            foreach (var prop in p.Fields.EnumerateObject())
            {
                var fpath = $"{p.Path}.{prop.Name}";
                var field = type.GetField(prop.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null)
                {
                    var hidden = type.GetField(prop.Name, BindingFlags.NonPublic | BindingFlags.Instance)
                                 ?? (MemberInfo?)type.GetProperty(prop.Name, BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance);
                    errors.Add(fpath, hidden is null ? $"{type.Name} has no field \"{prop.Name}\"" : $"\"{prop.Name}\" is not a public field of {type.Name}");
                    continue;
                }
                if (field.IsInitOnly || field.IsLiteral) { errors.Add(fpath, $"\"{prop.Name}\" is read-only"); continue; }
                if (Convert(prop.Value, field.FieldType, fpath, out var value)) field.SetValue(p.Component, value);
            }
        }
        if (p.Component is IValidated v)
        {
            var fe = new FieldErrors();
            try { v.Validate(fe); }
            catch (Exception ex) { fe.Add("", $"validation threw {ex.GetType().Name}: {ex.Message}"); }
            foreach (var (field, message) in fe.Items)
                errors.Add(string.IsNullOrEmpty(field) ? p.Path : $"{p.Path}.{field}", message);
        }
    }

    // ---------------------------------------------------------------- values

    internal bool Convert(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable != null)
        {
            if (v.ValueKind == JsonValueKind.Null) return true;
            t = nullable;
        }
        if (t == typeof(string))
        {
            if (v.ValueKind == JsonValueKind.String) { value = v.GetString(); return true; }
            if (v.ValueKind == JsonValueKind.Null) return true;
            return Fail(path, "expected a string", v);
        }
        if (t == typeof(bool))
        {
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = v.GetBoolean(); return true; }
            return Fail(path, "expected true or false", v);
        }
        if (t == typeof(float) || t == typeof(double))
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d))
                return Fail(path, "expected number", v);
            if (t == typeof(float))
            {
                if (!float.IsFinite((float)d)) return Fail(path, "number out of range", v);
                value = (float)d;
            }
            else value = d;
            return true;
        }
        if (t == typeof(int) || t == typeof(long) || t == typeof(uint) || t == typeof(ulong) || t == typeof(short) || t == typeof(byte))
        {
            if (v.ValueKind != JsonValueKind.Number) return Fail(path, "expected whole number", v);
            if (t == typeof(ulong)) { if (v.TryGetUInt64(out var u)) { value = u; return true; } }
            else if (v.TryGetInt64(out var l))
            {
                try { value = System.Convert.ChangeType(l, t, System.Globalization.CultureInfo.InvariantCulture); return true; }
                catch (OverflowException) { }
            }
            return Fail(path, $"expected whole number within the range of {t.Name}", v);
        }
        if (t.IsEnum)
        {
            if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), false, out var e) && Enum.IsDefined(t, e!)) { value = e; return true; }
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined(t, Enum.ToObject(t, n))) { value = Enum.ToObject(t, n); return true; }
            return Fail(path, $"expected one of {string.Join(", ", Enum.GetNames(t))}", v);
        }
        if (t == typeof(Vector3))
        {
            if (ReadVector3(v, path, out var v3)) { value = v3; return true; }
            return false;
        }
        if (t == typeof(Vector2))
        {
            if (ReadFloats(v, path, 2, out var f)) { value = new Vector2(f[0], f[1]); return true; }
            return false;
        }
        if (t == typeof(Quaternion))
        {
            if (ReadVector3(v, path, out var e3)) { value = Transform.FromEuler(e3); return true; }
            return false;
        }
        if (t == typeof(Color))
        {
            if (v.ValueKind == JsonValueKind.String && Color.TryParse(v.GetString(), out var c)) { value = c; return true; }
            return Fail(path, "expected a colour \"#rrggbb\" or \"#rrggbbaa\"", v);
        }
        if (t == typeof(Template))
        {
            if (v.ValueKind == JsonValueKind.Null) return true;
            if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("template", out var tn) && tn.ValueKind == JsonValueKind.String)
            {
                value = TemplateLibrary.Get(tn.GetString()!, errors, path, templateStack);
                return value != null;
            }
            return Fail(path, "expected {\"template\": \"name\"}", v);
        }
        if (typeof(SceneEvent).IsAssignableFrom(t)) return ConvertEvent(v, t, path, out value);
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return ConvertRef(v, t, path, out value);
        if (t.IsArray)
        {
            var et = t.GetElementType()!;
            if (!ReadList(v, et, path, out var items)) return false;
            var arr = Array.CreateInstance(et, items.Count);
            for (var i = 0; i < items.Count; i++) arr.SetValue(items[i], i);
            value = arr;
            return true;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var et = t.GetGenericArguments()[0];
            if (!ReadList(v, et, path, out var items)) return false;
            var list = (IList)Activator.CreateInstance(t)!;
            foreach (var item in items) list.Add(item);
            value = list;
            return true;
        }
        if (t.GetCustomAttribute<SceneRecordAttribute>() != null) return ConvertRecord(v, t, path, out value);
        errors.Add(path, $"fields of type {t.Name} cannot be set from scene data");
        return false;
    }

    bool ReadList(JsonElement v, Type et, string path, out List<object?> items)
    {
        items = new List<object?>();
        if (v.ValueKind != JsonValueKind.Array) return Fail(path, "expected an array", v);
        var ok = true;
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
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
        var record = Activator.CreateInstance(t)!;
        var ok = true;
        foreach (var prop in v.EnumerateObject())
        {
            var fpath = $"{path}.{prop.Name}";
            var field = t.GetField(prop.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.IsInitOnly)
            {
                errors.Add(fpath, $"{t.Name} has no public field \"{prop.Name}\"");
                ok = false;
                continue;
            }
            if (Convert(prop.Value, field.FieldType, fpath, out var fv)) field.SetValue(record, fv);
            else ok = false;
        }
        value = record;
        return ok;
    }

    bool ConvertRef(JsonElement v, Type t, string path, out object? value)
    {
        value = null;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("ref", out var idEl) || idEl.ValueKind != JsonValueKind.String)
            return Fail(path, "expected a reference {\"ref\": \"objectId\"}", v);
        foreach (var p in v.EnumerateObject())
            if (p.Name is not ("ref" or "component")) errors.Add($"{path}.{p.Name}", $"unknown key \"{p.Name}\" in a reference");
        var target = Lookup(idEl.GetString()!, path + ".ref");
        if (target is null) return false;
        if (t == typeof(SceneObject)) { value = target; return true; }
        if (t == typeof(Transform)) { value = target.Transform; return true; }
        var wanted = t;
        if (v.TryGetProperty("component", out var compEl))
        {
            if (compEl.ValueKind != JsonValueKind.String) return Fail(path + ".component", "expected a component type name", compEl);
            var named = ComponentRegistry.Resolve(compEl.GetString()!, out var problem);
            if (named is null) { errors.Add(path + ".component", problem!); return false; }
            if (!t.IsAssignableFrom(named)) { errors.Add(path + ".component", $"{named.Name} is not a {t.Name}"); return false; }
            wanted = named;
        }
        var c = target.Find(wanted);
        if (c is null) { errors.Add(path, $"object \"{idEl.GetString()}\" has no {wanted.Name}"); return false; }
        value = c;
        return true;
    }

    /// <summary>Finds an object by id, or by "id/Child/Grandchild" for objects inside a template instance.</summary>
    SceneObject? Lookup(string reference, string path)
    {
        var parts = reference.Split('/');
        if (!ids.TryGetValue(parts[0], out var obj))
        {
            errors.Add(path, $"no object with id \"{parts[0]}\"");
            return null;
        }
        for (var i = 1; i < parts.Length; i++)
        {
            var child = obj.Transform.FindChild(parts[i]);
            if (child is null) { errors.Add(path, $"\"{string.Join('/', parts[..i])}\" has no child \"{parts[i]}\""); return null; }
            obj = child.Owner;
        }
        return obj;
    }

    bool ConvertEvent(JsonElement v, Type t, string path, out object? value)
    {
        var ev = (SceneEvent)Activator.CreateInstance(t)!;
        value = ev;
        if (v.ValueKind == JsonValueKind.Null) return true;
        if (v.ValueKind != JsonValueKind.Array) return Fail(path, "expected an array of bound calls", v);
        var ok = true;
        var i = 0;
        foreach (var call in v.EnumerateArray())
        {
            var cpath = $"{path}[{i++}]";
            if (call.ValueKind != JsonValueKind.Object) { ok = Fail(cpath, "expected {\"target\", \"component\", \"method\"}", call); continue; }
            foreach (var p in call.EnumerateObject())
                if (p.Name is not ("target" or "component" or "method" or "arg")) errors.Add($"{cpath}.{p.Name}", $"unknown key \"{p.Name}\" in a bound call");
            if (!call.TryGetProperty("target", out var te) || te.ValueKind != JsonValueKind.String) { ok = Fail(cpath + ".target", "expected the target object's id", call); continue; }
            if (!call.TryGetProperty("component", out var ce) || ce.ValueKind != JsonValueKind.String) { ok = Fail(cpath + ".component", "expected a component type name", call); continue; }
            if (!call.TryGetProperty("method", out var me) || me.ValueKind != JsonValueKind.String) { ok = Fail(cpath + ".method", "expected a method name", call); continue; }
            var target = Lookup(te.GetString()!, cpath + ".target");
            var ctype = ComponentRegistry.Resolve(ce.GetString()!, out var problem);
            if (ctype is null) { errors.Add(cpath + ".component", problem!); ok = false; continue; }
            if (target is null) { ok = false; continue; }
            if (target.Find(ctype) is null) { errors.Add(cpath + ".component", $"object \"{te.GetString()}\" has no {ctype.Name}"); ok = false; continue; }
            var hasArg = call.TryGetProperty("arg", out var argEl);
            var name = me.GetString()!;
            var candidates = ctype.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == name && !m.IsSpecialName && !m.ContainsGenericParameters).ToList();
            if (candidates.Count == 0)
            {
                var hidden = ctype.GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance) != null;
                errors.Add(cpath + ".method", hidden ? $"{ctype.Name}.{name} is not public" : $"{ctype.Name} has no public method \"{name}\"");
                ok = false;
                continue;
            }
            var method = candidates.FirstOrDefault(m => m.GetParameters().Length == (hasArg ? 1 : 0))
                         ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 1);
            if (method is null)
            {
                errors.Add(cpath + ".method", hasArg ? $"{ctype.Name}.{name} takes no argument" : $"{ctype.Name}.{name} takes more than one argument");
                ok = false;
                continue;
            }
            object? arg = null;
            var ps = method.GetParameters();
            if (ps.Length == 1)
            {
                if (hasArg)
                {
                    if (!Convert(argEl, ps[0].ParameterType, cpath + ".arg", out arg)) { ok = false; continue; }
                }
                else arg = ps[0].ParameterType.IsValueType ? Activator.CreateInstance(ps[0].ParameterType) : null;
            }
            ev.AddBinding(new EventBinding(target, ctype, method, arg));
        }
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
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != n)
            return Fail(path, $"expected [{string.Join(", ", "xyzw".Take(n))}]", v);
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d))
                return Fail($"{path}[{i}]", "expected number", e);
            values[i++] = (float)d;
        }
        return true;
    }

    bool Fail(string path, string message, JsonElement found)
    {
        errors.Add(path, $"{message}, found {Describe(found)}");
        return false;
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
