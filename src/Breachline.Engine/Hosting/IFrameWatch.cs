namespace Breachline.Engine.Hosting;

/// <summary>
/// Told of every frame a host runs, however it was asked to run it: a tap or a drag steps frames
/// of its own, and a cost counted only around the caller's steps would miss them.
/// </summary>
public interface IFrameWatch
{
    /// <summary>A frame's work starts.</summary>
    void FrameBegin();

    /// <summary>The work of frame <paramref name="frame"/> (the scene's count) is done; <paramref name="loading"/> when a scene loaded during it.</summary>
    void FrameEnd(long frame, bool loading);
}
