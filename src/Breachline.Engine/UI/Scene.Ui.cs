namespace Breachline.Engine;

public sealed partial class Scene
{
    UiScreen? ui;

    /// <summary>The UI layout, draw entries and hit testing; the host reports the window size here.</summary>
    public UiScreen Ui => ui ??= AddService(new UiScreen());
}
