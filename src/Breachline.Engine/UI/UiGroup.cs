using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;

namespace Breachline.Engine.UI;

/// <summary>
/// Treats its object and everything below it as one piece of UI: <see cref="Alpha"/> multiplies
/// their opacity, <see cref="Interactable"/> off makes every button below ignore pointers, and
/// <see cref="BlocksPointer"/> makes its rectangle take pointers (no gesture, no button drawn
/// before it) the way a popup's backdrop does. A <see cref="FocusArea"/> is a screen the arrows,
/// Enter and a pad's d-pad can work: while it is the front one, they move a focus among its buttons.
/// </summary>
public sealed class UiGroup : Component, IValidated
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksPointer;
    public bool FocusArea;
    /// <summary>
    /// The largest interface scale this part follows (0: as its parent does): the in-play controls
    /// round the edges of the view stop growing where they would cover what the player must see,
    /// a menu where its buttons would meet. A part inside one may set a larger limit of its own
    /// (a panel over the menu that has room to grow).
    /// </summary>
    public float InterfaceScaleLimit;

    public void Validate(FieldErrors errors)
    {
        errors.Range(nameof(Alpha), Alpha, 0f, 1f);
        errors.AtLeast(nameof(InterfaceScaleLimit), InterfaceScaleLimit, 0f);
    }
}
