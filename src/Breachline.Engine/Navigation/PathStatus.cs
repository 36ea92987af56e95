namespace Breachline.Engine.Navigation;

/// <summary>The outcome of asking the nav mesh for a path.</summary>
public enum PathStatus
{
    /// <summary>A path was found; the corners list holds it.</summary>
    Found,
    /// <summary>The scene has no walkable polygons.</summary>
    NoMesh,
    /// <summary>The start is not on (or near enough to) the mesh.</summary>
    StartOffMesh,
    /// <summary>The destination is not on (or near enough to) the mesh.</summary>
    DestinationOffMesh,
    /// <summary>Both ends are on the mesh but no chain of polygons joins them.</summary>
    Unreachable,
}
