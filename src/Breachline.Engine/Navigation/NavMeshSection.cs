/*
 * Turns the "navMesh" JSON into a NavMesh in two steps: Parse validates the data and builds the
 * mesh, then Apply hands it to the scene's navigation. Both readers reduce their shapes to vertex
 * arrays, which pass through Check into one shared list. A mistake is recorded under its JSON path
 * and reading goes on, so one load can report several. The class keeps no state between calls.
 */
using System.Numerics;
using System.Text.Json;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Navigation;

/// <summary>
/// Reads a scene file's "navMesh" section: <c>polygons</c>, each a list of world-space vertices
/// <c>[[x,y,z], …]</c> forming a convex walkable shape, and <c>rectangles</c>, each
/// <c>{ "centre": [x,y,z] or [x,z], "size": [width, depth], "yaw": degrees }</c> for flat floors.
/// </summary>
sealed class NavMeshSection : ISceneSection
{
    public string Key => "navMesh";

    public object? Parse(JsonElement element, LoadErrors errors, string jsonPath)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            errors.Add(jsonPath, "expected an object with \"polygons\" and/or \"rectangles\"");
            return null;
        }
        // The error list may already hold entries from elsewhere, so success is judged by growth
        // from this count, not by the list being empty.
        var before = errors.Count;
        var polygons = new List<Vector3[]>();
        foreach (var p in element.EnumerateObject())
        {
            var path = $"{jsonPath}.{p.Name}";
            if (p.Name == "polygons") ReadPolygons(p.Value, errors, path, polygons);
            else if (p.Name == "rectangles") ReadRectangles(p.Value, errors, path, polygons);
            else errors.Add(path, $"unknown key \"{p.Name}\" (allowed: polygons, rectangles)");
        }
        // One error discards the whole mesh, including polygons that passed. An empty object adds
        // no error and builds from an empty list.
        return errors.Count > before ? null : NavMesh.Build(polygons);
    }

    /// <summary>
    /// Parse returns null after an error, and Use throws on null, so the empty mesh stands in.
    /// </summary>
    public void Apply(Scene scene, object? data) => scene.Navigation.Use(data as NavMesh ?? NavMesh.Empty);

    static void ReadPolygons(JsonElement list, LoadErrors errors, string path, List<Vector3[]> into)
    {
        if (list.ValueKind != JsonValueKind.Array) { errors.Add(path, "expected an array of polygons"); return; }
        var i = 0;
        foreach (var poly in list.EnumerateArray())
        {
            var ppath = $"{path}[{i++}]";
            if (poly.ValueKind != JsonValueKind.Array) { errors.Add(ppath, "expected an array of [x, y, z] vertices"); continue; }
            var vertices = new Vector3[poly.GetArrayLength()];
            var ok = true;
            var k = 0;
            foreach (var v in poly.EnumerateArray())
            {
                if (!ReadNumbers(v, 3, out var n)) { errors.Add($"{ppath}[{k}]", "expected a vertex [x, y, z] of finite numbers"); ok = false; }
                else vertices[k] = new Vector3(n[0], n[1], n[2]);
                // Advances past bad vertices too, keeping the slot and the reported index equal to
                // the position in the JSON.
                k++;
            }
            if (ok) Check(vertices, errors, ppath, into);
        }
    }

    static void ReadRectangles(JsonElement list, LoadErrors errors, string path, List<Vector3[]> into)
    {
        if (list.ValueKind != JsonValueKind.Array) { errors.Add(path, "expected an array of rectangles"); return; }
        var i = 0;
        foreach (var rect in list.EnumerateArray())
        {
            var rpath = $"{path}[{i++}]";
            if (rect.ValueKind != JsonValueKind.Object) { errors.Add(rpath, "expected { \"centre\": [x, y, z], \"size\": [width, depth], \"yaw\": degrees }"); continue; }
            Vector3? centre = null;
            Vector2? size = null;
            var yaw = 0f;
            var ok = true;
            foreach (var p in rect.EnumerateObject())
            {
                var fpath = $"{rpath}.{p.Name}";
                switch (p.Name)
                {
                    case "centre":
                        // ReadNumbers demands the exact length, so only one form can match. In the
                        // short form the second number is Z: [4, 7] becomes (4, 0, 7).
                        if (ReadNumbers(p.Value, 3, out var c)) centre = new Vector3(c[0], c[1], c[2]);
                        else if (ReadNumbers(p.Value, 2, out var flat)) centre = new Vector3(flat[0], 0f, flat[1]);
                        else { errors.Add(fpath, "expected [x, y, z] or [x, z] of finite numbers"); ok = false; }
                        break;
                    case "size":
                        if (!ReadNumbers(p.Value, 2, out var s)) { errors.Add(fpath, "expected [width, depth] of finite numbers"); ok = false; }
                        else if (s[0] <= 0f || s[1] <= 0f) { errors.Add(fpath, "width and depth must be greater than 0"); ok = false; }
                        else size = new Vector2(s[0], s[1]);
                        break;
                    case "yaw":
                        if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out var y) && float.IsFinite((float)y)) yaw = (float)y;
                        else { errors.Add(fpath, "expected a finite number of degrees"); ok = false; }
                        break;
                    default:
                        errors.Add(fpath, $"unknown key \"{p.Name}\" (allowed: centre, size, yaw)");
                        ok = false;
                        break;
                }
            }
            // Tests for the key rather than a null value, so a malformed centre gets its own error
            // without "missing" as well. Yaw may be left out and stays 0.
            if (!rect.TryGetProperty("centre", out _)) { errors.Add($"{rpath}.centre", "missing"); ok = false; }
            if (!rect.TryGetProperty("size", out _)) { errors.Add($"{rpath}.size", "missing"); ok = false; }
            // With ok still true, both keys were present and read, so neither value is null here.
            // Centre [10, 0, 5] with size [4, 2] and no yaw gives corners spanning X 8 to 12 and Z
            // 4 to 6.
            if (ok) Check(new NavRectangle(centre!.Value, size!.Value, yaw).ToPolygon(), errors, rpath, into);
        }
    }

    /// <summary>
    /// Stores the caller's array itself, not a copy, so it must not be reused afterwards.
    /// </summary>
    static void Check(Vector3[] vertices, LoadErrors errors, string path, List<Vector3[]> into)
    {
        var problem = NavGeometry.Problem(vertices, out _);
        if (problem is null) into.Add(vertices);
        else errors.Add(path, problem);
    }

    static bool ReadNumbers(JsonElement v, int count, out float[] numbers)
    {
        // Allocated before the checks, so on false it holds zeros or a partial read; use it only
        // on true.
        numbers = new float[count];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count) return false;
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Finiteness is tested after narrowing: 1e39 fits a double but becomes infinity as a
            // float, and is refused.
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !float.IsFinite((float)d)) return false;
            numbers[i++] = (float)d;
        }
        return true;
    }
}
