/*
 * Turns the JSON values that point at other objects into live ones: ConvertRef yields an object,
 * its transform or one of its components, and ConvertEvent yields an event filled with bound
 * calls. Both find their target through Lookup, which starts from the shared ids table, so the
 * objects named, with their components and children, must exist before these run. A value that
 * cannot be converted is reported to errors under its JSON path and gives false. An unknown key is
 * reported too, but conversion goes on.
 */
using System.Reflection;
using System.Text.Json;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>The field values that point at other objects of the file: references and bound calls.</summary>
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// JSON null is a valid, empty reference: it gives true with a null value. On false the value
    /// is null as well, so callers must go by the result to tell the two apart.
    /// </summary>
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
        // Without "component" the field's own type is searched for on the target; with it, the
        // search narrows to the named type.
        var wanted = t;
        if (v.TryGetProperty("component", out var compEl))
        {
            if (compEl.ValueKind != JsonValueKind.String) return Fail(path + ".component", "expected a component type name", compEl);
            var named = ComponentRegistry.Resolve(compEl.GetString()!, out var problem);
            if (named is null) { errors.Add(path + ".component", problem!); return false; }
            // The named type must fit the field, or the component found could not be stored in it.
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
        // For "door/Hinge/Knob", "door" is looked up in ids, then Hinge and Knob are found as
        // children, one step each. A plain id has one part and skips the loop.
        var parts = reference.Split('/');
        if (!ids.TryGetValue(parts[0], out var obj))
        {
            errors.Add(path, $"no object with id \"{parts[0]}\"");
            return null;
        }
        for (var i = 1; i < parts.Length; i++)
        {
            var child = obj.Transform.FindChild(parts[i]);
            // Names the part already walked: if Knob is missing, i is 2 and the message says
            // "door/Hinge" has no child "Knob".
            if (child is null) { errors.Add(path, $"\"{string.Join('/', parts[..i])}\" has no child \"{parts[i]}\""); return null; }
            obj = child.Owner;
        }
        return obj;
    }

    /// <summary>
    /// The event is created before any check, so JSON null gives an empty event, not null. A bad
    /// entry is skipped and makes the result false, but later entries are still read, so one load
    /// reports the problems of them all.
    /// </summary>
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
            // Target and type are both resolved before either is tested, so an entry wrong in both
            // gets both reports. Lookup has already reported a missing target, which is why the
            // null test below only skips.
            var target = Lookup(te.GetString()!, cpath + ".target");
            var ctype = ComponentRegistry.Resolve(ce.GetString()!, out var problem);
            if (ctype is null) { errors.Add(cpath + ".component", problem!); ok = false; continue; }
            if (target is null) { ok = false; continue; }
            if (target.Find(ctype) is null) { errors.Add(cpath + ".component", $"object \"{te.GetString()}\" has no {ctype.Name}"); ok = false; continue; }
            var hasArg = call.TryGetProperty("arg", out var argEl);
            var name = me.GetString()!;
            // Property and event accessors are special names and are left out, as are open generic
            // methods; overloads stay as separate candidates.
            var candidates = ctype.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.Name == name && !m.IsSpecialName && !m.ContainsGenericParameters).ToList();
            if (candidates.Count == 0)
            {
                // Only picks the wording; a method that is not public is refused either way.
                var hidden = ctype.GetMethod(name, BindingFlags.NonPublic | BindingFlags.Instance) != null;
                errors.Add(cpath + ".method", hidden ? $"{ctype.Name}.{name} is not public" : $"{ctype.Name} has no public method \"{name}\"");
                ok = false;
                continue;
            }
            // With Open() and Open(int), an entry without "arg" takes Open() and one with it takes
            // Open(int). If only Open(int) exists, the fallback lets an entry without "arg" bind
            // to it.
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
                // A missing "arg" becomes the parameter type's default, such as 0 for int or null
                // for a class.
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
}
