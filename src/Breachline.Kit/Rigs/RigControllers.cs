using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Breachline.Engine.Animations;

namespace Breachline.Kit.Rigs;

/// <summary>Makes the kit's pose controllers known by name as soon as the kit is loaded, before any scene names them.</summary>
public static class RigControllers
{
    /// <summary>Registers "Player" and "Soldier"; safe to call any number of times.</summary>
    public static void Register()
    {
        PoseControllers.Register(PlayerPoses.ControllerName, static () => new PlayerPoses());
        PoseControllers.Register(SoldierPoses.ControllerName, static () => new SoldierPoses());
    }

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Scene files name the kit's controllers; they must be known before the first one is validated.")]
    internal static void RegisterOnLoad() => Register();
}
