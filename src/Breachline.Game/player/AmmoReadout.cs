using Breachline.Engine.UI;
using Breachline.Kit.Weapons;

namespace Breachline.Game;

/// <summary>
/// The HUD's ammunition text ("rounds / clip") for one gun. It is written only when the label,
/// the gun's count or the text on it changed: while the fire button is held it is asked every frame.
/// </summary>
public sealed class AmmoReadout
{
    UiText? ShownLabel;
    string? Shown;
    int ShownRounds = -1, ShownClip = -1;

    /// <summary>Shows <paramref name="gun"/>'s count on <paramref name="label"/>; nothing happens without either.</summary>
    public void Show(Gun? gun, UiText? label)
    {
        if (gun is null || label is null) return;
        if (label == ShownLabel && ReferenceEquals(label.Text, Shown) && gun.RoundsInClip == ShownRounds && gun.ClipSize == ShownClip) return;
        ShownLabel = label;
        ShownRounds = gun.RoundsInClip;
        ShownClip = gun.ClipSize;
        label.Text = Shown = $"{ShownRounds} / {ShownClip}";
    }
}
