namespace Breachline.Engine.Loading;

/// <summary>
/// Problems a component reports about its own field values after a scene file set them. The
/// number checks (<c>FieldErrors.Checks.cs</c>) give every component the same wording.
/// </summary>
public sealed partial class FieldErrors
{
    internal readonly List<(string field, string message)> Items = new();

    /// <summary>Reports that <paramref name="field"/> (a field name, or "field[2].x") holds a bad value.</summary>
    public void Add(string field, string message) => Items.Add((field, message));

    public bool Any => Items.Count > 0;
}
