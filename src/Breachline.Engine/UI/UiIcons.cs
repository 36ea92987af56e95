namespace Breachline.Engine.UI;

/// <summary>The icons every window host can draw from primitives, by name.</summary>
public static class UiIcons
{
    public static readonly IReadOnlyList<string> Names = new[] { "crosshair", "pause", "grenade", "reload", "gun", "arrow", "lock", "star",
        "hit", "ring", "edge_left", "edge_right", "edge_top", "edge_bottom",
        // A game pad's controls, each drawn as the pad part it is with that part lit.
        "pad_a", "pad_b", "pad_x", "pad_y", "pad_lb", "pad_rb", "pad_lt", "pad_rt",
        "pad_start", "pad_back", "pad_up", "pad_down", "pad_left", "pad_right", "pad_ls", "pad_rs" };

    public static bool IsKnown(string? name)
    {
        for (var i = 0; i < Names.Count; i++)
            if (Names[i] == name) return true;
        return false;
    }
}
