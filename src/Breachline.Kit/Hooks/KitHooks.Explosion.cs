using Breachline.Engine.Scenes;
using Breachline.Kit.Weapons;

namespace Breachline.Kit.Hooks;

public partial interface IKitRules
{
    /// <summary>
    /// Raised once per blast of <see cref="Explosion.Detonate"/> (kit grenades, and anything else
    /// that blows up through it), after its damage and pushes were dealt; <paramref name="source"/>
    /// is the component that went off and <paramref name="report"/> says what the blast reached.
    /// </summary>
    void Exploded(Component source, in Blast blast, in BlastReport report) { }
}

public static partial class KitHooks
{
    public static void RaiseExploded(Component source, in Blast blast, in BlastReport report)
    {
        try { rules.Exploded(source, blast, report); }
        catch (Exception ex) { Scene.Report(source, "explosion rule", ex); }
    }
}
