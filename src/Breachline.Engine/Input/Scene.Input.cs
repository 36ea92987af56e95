namespace Breachline.Engine;

public sealed partial class Scene
{
    InputRouter? input;

    /// <summary>
    /// Pointer and key input, fed by the host and routed to the UI or the gestures. The scene makes
    /// it first of all its services, so every frame starts with this frame's input.
    /// </summary>
    public InputRouter Input => input ??= AddService(new InputRouter());
}
