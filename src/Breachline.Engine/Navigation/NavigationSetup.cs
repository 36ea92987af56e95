using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Breachline.Engine.Loading;

namespace Breachline.Engine.Navigation;

/// <summary>Teaches the scene loader the "navMesh" section as soon as the engine is loaded, before any scene file is read.</summary>
static class NavigationSetup
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The section must be known before the first scene file is parsed, whoever loads it.")]
    internal static void RegisterSection() => SceneLoader.RegisterSection(new NavMeshSection());
}
