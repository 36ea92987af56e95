using System.Numerics;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.Navigation;

/// <summary>
/// The scene's walkable surface for path agents, the kit and the game. The running scene file's
/// "navMesh" section provides it; a scene swap replaces it (with nothing when the new scene has none).
/// </summary>
public sealed class NavMeshService : SceneService
{
    /// <summary>The mesh in use; <see cref="NavMesh.Empty"/> until a scene brings one.</summary>
    public NavMesh Mesh { get; private set; } = NavMesh.Empty;

    /// <summary>Puts <paramref name="mesh"/> in use (scenes built in code and tests).</summary>
    public void Use(NavMesh mesh) => Mesh = mesh ?? throw new ArgumentNullException(nameof(mesh));

    /// <summary>
    /// Writes the corners of a path from <paramref name="from"/> to <paramref name="to"/> into
    /// <paramref name="corners"/>, bending <paramref name="radius"/> clear of wall corners; false when there is none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners, float radius = 0f) => Mesh.FindPath(from, to, corners, radius) == PathStatus.Found;

    /// <summary>Like <see cref="FindPath"/>, telling why a path could not be found.</summary>
    public PathStatus Plan(Vector3 from, Vector3 to, List<Vector3> corners, float radius = 0f) => Mesh.FindPath(from, to, corners, radius);

    /// <summary>The walkable point nearest to <paramref name="position"/>; false when the mesh is empty or nothing is within <paramref name="maxDistance"/>.</summary>
    public bool NearestPoint(Vector3 position, out Vector3 point, float maxDistance = float.PositiveInfinity) =>
        Mesh.NearestPoint(position, out point, out _, maxDistance);

    /// <summary>Whether <paramref name="position"/> stands on the walkable surface.</summary>
    public bool IsOnMesh(Vector3 position) => Mesh.IsOnMesh(position);

    protected internal override void SceneSwapped(string newSceneName) => Mesh = NavMesh.Empty;
}
