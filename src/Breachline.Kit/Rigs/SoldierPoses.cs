namespace Breachline.Kit.Rigs;

/// <summary>
/// The enemy soldiers' controller, "Soldier": the humanoid postures, driven by the kit's
/// parameters and by the names the enemies' pose operations write. A held "IsDead" is the
/// game's hit reaction (a flinch, not a death); "sitting" above one half crouches; weapon
/// type 1 holds a pistol in one hand; the "win" trigger cheers (the player has fallen).
/// </summary>
public sealed class SoldierPoses : HumanoidPoses
{
    /// <summary>The name scene files use for this controller.</summary>
    public const string ControllerName = "Soldier";

    const string WeaponType = "WeaponType";

    public SoldierPoses() : base(new HumanoidVocabulary
    {
        Crouch = [Cue.Above("sitting", 0.5f)],
        FlinchFlags = ["IsDead"],
        Celebrate = "win",
    })
    {
        DeclareTrigger("win");
        DeclareBool("IsDead");
        DeclareBool("IsWeaponReady");
        DeclareInt(WeaponType, 2);
        DeclareFloat("GunVariant");
        DeclareInt("state");
        DeclareFloat("state_for_run");
        DeclareFloat("weapontype_for_run");
        DeclareFloat("sitting");
        DeclareFloat("weaponType");
    }

    protected override bool OneHanded => Animation.GetInt(WeaponType) == 1;
}
