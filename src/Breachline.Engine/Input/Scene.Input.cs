namespace Breachline.Engine;

public sealed partial class Scene
{
    InputRouter? input;

    /// <summary>
    /// Pointer and key input, fed by the host and routed to the UI or the gestures. It is the first
    /// service of every frame, whenever it was first asked for, so the frame sees this frame's input.
    /// </summary>
    public InputRouter Input
    {
        get
        {
            if (input != null) return input;
            input = new InputRouter { Scene = this };
            services.Insert(0, input);
            return input;
        }
    }
}
