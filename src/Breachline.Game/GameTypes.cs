using Breachline.Engine.Animations;
using Breachline.Engine.Loading;
using Breachline.Kit.Characters;
using Breachline.Kit.Hooks;

namespace Breachline.Game;

/// <summary>
/// Makes the kit's and the game's component types and pose controllers known to the scene loader
/// and installs the game's rules in the kit's steps; safe to call any number of times.
/// </summary>
public static class GameTypes
{
    public static void Register()
    {
        ComponentRegistry.RegisterAssembly(typeof(Motor).Assembly);
        ComponentRegistry.RegisterAssembly(typeof(GameTypes).Assembly);
        PoseControllers.Register(LoadingFigure.ControllerName, static () => new LoadingFigure());
        AppearFade.RegisterController();
        EnemyDirectionArrow.RegisterController();
        KitHooks.Rules = GameRules.Rules;
    }
}
