/*
 * Callers must keep an order: BuildObject for each top-level entry, then BindSome until it returns
 * 0, or BindAll. The link between the passes is the pending queue, where BuildComponent leaves
 * each component's unread JSON and from which Bind converts and sets the fields, then runs the
 * component's own validation. The queued elements still read from their JsonDocument, so it must
 * not be disposed before binding ends. Most problems only add to errors and let the work go on, so
 * a returned object does not mean a valid file: the caller has to check errors, as SceneLoader
 * does after the last bind.
 */
using System.Reflection;
using System.Text.Json;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>
/// Turns the "objects" of a scene or template file into detached object trees. Building happens in
/// two passes so fields may refer to any object of the file: first every object and component is
/// made (ids recorded), then every field is set and every reference resolved. Problems are
/// collected with their JSON paths; nothing a file says can create an unregistered type, set a
/// non-public field or call a non-public method.
/// </summary>
internal sealed partial class SceneBuilder
{
    /// <summary>
    /// A key that BuildObject reads must also be listed here, or files that use it are reported for
    /// an unknown key.
    /// </summary>
    static readonly HashSet<string> ObjectKeys = new() { "id", "name", "tag", "active", "position", "rotation", "scale", "children", "components", "template" };
    /// <summary>
    /// The message in BuildComponent spells these names out by hand, so a new key has to be added
    /// there too.
    /// </summary>
    static readonly HashSet<string> ComponentKeys = new() { "type", "fields", "enabled" };

    readonly LoadErrors errors;
    /// <summary>
    /// Ordinal, so "Door" and "door" are two ids. A duplicate does not replace the first object.
    /// </summary>
    readonly Dictionary<string, SceneObject> ids = new(StringComparer.Ordinal);
    readonly List<PendingFields> pending = new();
    /// <summary>
    /// Index of the next entry in pending to bind. It only moves forward, and the slots before it
    /// are null.
    /// </summary>
    int bound;
    readonly Expansion expansion;

    internal SceneBuilder(LoadErrors errors, Expansion? expansion = null)
    {
        this.errors = errors;
        // A builder given an expansion goes on from its depth and counts; without one it starts at
        // depth 0 with an empty set.
        this.expansion = expansion ?? new Expansion(new HashSet<string>(StringComparer.Ordinal), 0);
    }

    /// <summary>
    /// Fields is a default element, of kind Undefined, when the component was queued only to be
    /// validated.
    /// </summary>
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
        // Unknown keys are reported but do not stop the build, so the rest of the entry is still
        // checked.
        foreach (var p in entry.EnumerateObject())
            if (!ObjectKeys.Contains(p.Name)) errors.Add($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (allowed: {string.Join(", ", ObjectKeys)})");

        // Asked before anything is made; this is also what ends the recursion through children.
        if (!expansion.FitsDepth(1, errors, path)) return null;
        SceneObject obj;
        if (entry.TryGetProperty("template", out var tpl))
        {
            if (tpl.ValueKind != JsonValueKind.String) { errors.Add($"{path}.template", "expected a template name"); return null; }
            var template = TemplateLibrary.Get(tpl.GetString()!, errors, $"{path}.template", expansion);
            if (template is null) return null;
            // Measured when it was checked, so a copy too deep or too big is refused before it is made.
            if (!expansion.FitsDepth(template.Depth, errors, $"{path}.template")) return null;
            if (!expansion.FitsCount(template.ObjectCount, errors, $"{path}.template", $"template \"{template.Name}\" ({template.ObjectCount} objects)")) return null;
            var built = template.BuildChecked(errors, expansion, $"{path}.template");
            if (built is null) return null;
            obj = built;
        }
        else
        {
            // The limit is asked before Made and before the object exists, so a refused entry
            // leaves neither behind.
            if (!expansion.FitsCount(1, errors, path, "this object")) return null;
            expansion.Made();
            obj = new SceneObject("Object");
        }

        obj.FilePlace = path;
        string? id = null;
        if (entry.TryGetProperty("id", out var idEl))
        {
            if (idEl.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(idEl.GetString())) errors.Add($"{path}.id", "expected a non-empty string");
            else
            {
                id = idEl.GetString()!;
                // The first object keeps the id. The second is still built so that its own
                // problems are found, but the error keeps the scene from being activated.
                if (!ids.TryAdd(id, obj)) errors.Add($"{path}.id", $"duplicate id \"{id}\"");
                obj.FileId = id;
            }
        }
        // Without a name, a plain object takes its id: id "door" gives the name "door", and with
        // neither it stays "Object". A template instance keeps the name it came with.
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
        // ReadVector3 has already reported a bad value when it returns false, so the setter is
        // just skipped. A missing key leaves the transform as it was, which on a template instance
        // means the template's own values.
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
                // Raised once for the whole list, so siblings share a level and each child's
                // FitsDepth sees the deeper one; it is lowered again for the entries that follow
                // this object.
                expansion.Depth++;
                // The result can be ignored: a child attaches itself through the parent argument,
                // and a refused child is left out with its error while its siblings are still
                // built.
                foreach (var c in children.EnumerateArray()) BuildObject(c, $"{path}.children[{i++}]", obj);
                expansion.Depth--;
            }
        }
        return obj;
    }

    void BuildComponent(SceneObject obj, JsonElement entry, string path)
    {
        if (entry.ValueKind != JsonValueKind.Object) { errors.Add(path, $"expected a component entry, found {Describe(entry)}"); return; }
        foreach (var p in entry.EnumerateObject())
            if (!ComponentKeys.Contains(p.Name)) errors.Add($"{path}.{p.Name}", $"unknown key \"{p.Name}\" (allowed: type, fields, enabled)");
        // Without a type there is nothing to create, so the entry's fields are not looked at.
        if (!entry.TryGetProperty("type", out var typeEl) || typeEl.ValueKind != JsonValueKind.String)
        {
            errors.Add($"{path}.type", "expected the component's type name");
            return;
        }
        var type = ComponentRegistry.Resolve(typeEl.GetString()!, out var problem);
        if (type is null) { errors.Add($"{path}.type", problem!); return; }

        // On a template instance, naming a component the template already has overrides its fields.
        var component = obj.Find(type);
        // The exact type is compared, so when Find gives a component of a derived type it is left
        // alone and a new one is added. The test does not ask about templates: whenever Find gives
        // an exact match, that component is reused, also for a second entry of the same type on a
        // plain object.
        if (component is null || component.GetType() != type)
        {
            component = (Component)Activator.CreateInstance(type)!;
            obj.AddComponent(component);
        }
        component.FilePlace = path;
        if (entry.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False) component.Enabled = en.GetBoolean();
            else errors.Add($"{path}.enabled", "expected true or false");
        }
        // Fields are only queued here, since one may refer to an object further down the file that
        // does not exist yet. A component without fields is queued only if it has validation to
        // run.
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
        // The position is kept between calls: with 70 components waiting and a budget of 32, three
        // calls return 38, 6 and 0. A budget of 0 binds nothing and just returns the count.
        while (bound < pending.Count && n < budget)
        {
            var next = pending[bound];
            // The slot is cleared and the index moved before Bind runs, so if Bind throws, a later
            // call goes on with the next component and does not repeat this one.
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
        // False for an entry queued without fields, which goes straight to validation.
        if (p.Fields.ValueKind == JsonValueKind.Object)
        {
            foreach (var prop in p.Fields.EnumerateObject())
            {
                var fpath = $"{p.Path}.{prop.Name}";
                var field = type.GetField(prop.Name, BindingFlags.Public | BindingFlags.Instance);
                if (field is null)
                {
                    // This second lookup only chooses the message. It tells a misspelt name from a
                    // member that exists but may not be set, such as a property or a private
                    // field; neither is written.
                    var hidden = type.GetField(prop.Name, BindingFlags.NonPublic | BindingFlags.Instance)
                                 ?? (MemberInfo?)type.GetProperty(prop.Name, BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance);
                    errors.Add(fpath, hidden is null ? $"{type.Name} has no field \"{prop.Name}\"" : $"\"{prop.Name}\" is not a public field of {type.Name}");
                    continue;
                }
                if (field.IsInitOnly || field.IsLiteral) { errors.Add(fpath, $"\"{prop.Name}\" is read-only"); continue; }
                // On false the reason is already in errors, and the field keeps the value it had.
                if (Convert(prop.Value, field.FieldType, fpath, out var value)) field.SetValue(p.Component, value);
            }
        }
        // Runs after the component's fields have been tried, even if some failed, so it may see
        // old values in those.
        if (p.Component is IValidated v)
        {
            var fe = new FieldErrors();
            // An exception becomes an error with no field name, so it lands on the component's
            // path and the components after it are still bound.
            try { v.Validate(fe); }
            catch (Exception ex) { fe.Add("", $"validation threw {ex.GetType().Name}: {ex.Message}"); }
            // Validators name fields relative to the component: "speed" becomes
            // objects[0].components[1].fields.speed, and an empty name reports at the fields path
            // itself.
            foreach (var (field, message) in fe.Items)
                errors.Add(string.IsNullOrEmpty(field) ? p.Path : $"{p.Path}.{field}", message);
        }
    }
}
