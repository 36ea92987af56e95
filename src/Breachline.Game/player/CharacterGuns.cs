using Breachline.Engine.Diagnostics;
using Breachline.Kit.Characters;
using Breachline.Kit.Weapons;

namespace Breachline.Game;

/// <summary>The character's guns by their slot numbers (1 is the first weapon slot of its motor), as the manager's gun operations read them.</summary>
public static class CharacterGuns
{
    /// <summary>Whether <paramref name="motor"/> has a slot numbered <paramref name="gunNo"/>; an error naming <paramref name="operation"/> when not.</summary>
    public static bool HasSlot(Motor? motor, int gunNo, string operation)
    {
        var count = motor?.WeaponSlots.Count ?? 0;
        if (gunNo >= 1 && gunNo <= count) return true;
        Log.Error($"gun {gunNo} has no weapon slot (the character has {count}) in function {operation}()");
        return false;
    }

    /// <summary>The gun in slot <paramref name="gunNo"/>, or null for no such slot or no gun in it.</summary>
    public static Gun? OfSlot(Motor? motor, int gunNo)
    {
        if (motor is null || gunNo < 1 || gunNo > motor.WeaponSlots.Count) return null;
        return motor.WeaponSlots[gunNo - 1]?.FindGun();
    }
}
