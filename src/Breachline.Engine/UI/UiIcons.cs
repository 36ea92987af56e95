namespace Breachline.Engine.UI;

/// <summary>The icons every window host can draw from primitives, by name.</summary>
public static class UiIcons
{
    public static readonly IReadOnlyList<string> Names = new[] { "crosshair", "pause", "grenade", "reload", "gun", "arrow", "lock", "star", "hit", "ring", "edge_left", "edge_right", "edge_top", "edge_bottom" };

    public static bool IsKnown(string? name)
    {
        for (var i = 0; i < Names.Count; i++)
            if (Names[i] == name) return true;
        return false;
    }
}
