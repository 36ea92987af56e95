using System.Text.Json;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Loading;

/// <summary>
/// A top-level part of a scene file other than "objects" (e.g. "navMesh"), read by the engine
/// service that owns it. Parsing happens while the scene loads; <see cref="Apply"/> runs when the
/// scene is activated, before its objects are created.
/// </summary>
public interface ISceneSection
{
    /// <summary>The key of the section in the scene file.</summary>
    string Key { get; }

    /// <summary>Reads the section; problems go to <paramref name="errors"/> under <paramref name="jsonPath"/>.</summary>
    object? Parse(JsonElement element, LoadErrors errors, string jsonPath);

    /// <summary>Hands the parsed data to the scene's service.</summary>
    void Apply(Scene scene, object? data);
}
