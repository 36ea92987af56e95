/*
 * Loads a scene with one bad component value per case and checks that the load error names the
 * scene file, the object, the component and the field.
 */
namespace Breachline.Game.Tests;

/// <summary>Numbers a level designer writes into the enemies' components that would break a fight.</summary>
public sealed class EnemyFieldTests : GameTest
{
    /// <summary>
    /// The bad values are negative, zero, not a number, infinite or a misspelt clip name; 1e39 is a
    /// valid JSON number but lies beyond a float's maximum of about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // component with its fields, the field the load error names
        { """{"type": "WeaponDetail", "fields": {"fireRate": -1}}""", "fireRate" },
        { """{"type": "WeaponDetail", "fields": {"damage": "NaN"}}""", "damage" },
        { """{"type": "WeaponDetail", "fields": {"ReloadClip": "relaod_click"}}""", "ReloadClip" },
        { """{"type": "BulletForceAndDamage", "fields": {"bulletSpeed": -2}}""", "bulletSpeed" },
        { """{"type": "BulletForceAndDamage", "fields": {"Lifetime": 0}}""", "Lifetime" },
        { """{"type": "ExplodeForce", "fields": {"radius": -5}}""", "radius" },
        { """{"type": "ExplodeForce", "fields": {"power": 1e39}}""", "power" },
        { """{"type": "EnemyGrenadeProjectile", "fields": {"speed": "Infinity"}}""", "speed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_number_is_a_load_error_naming_the_file_and_the_field(string component, string field)
    {
        // The bad component sits on the second object, so the error has to count objects: a path
        // fixed at objects[0] would fail.
        var errors = Host.LoadText("Enemies", $$"""{"objects": [{"id": "a"}, {"id": "b", "components": [{{component}}]}]}""");

        Assert.NotNull(errors);
        Assert.Contains($"Enemies.scene.json: objects[1].components[0].fields.{field}", errors!.ToString());
    }
}
