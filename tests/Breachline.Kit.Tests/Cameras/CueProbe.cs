/*
 * Notes the clock time of each Mark call, so a test can check how often and when an event fired.
 */
using System.Numerics;
using Breachline.Engine.Diagnostics;
using Breachline.Engine.Hosting;
using Breachline.Engine.Loading;
using Breachline.Engine.Scenes;
using Breachline.Kit.Cameras;

namespace Breachline.Kit.Tests.Cameras;

/// <summary>Counts the calls a cut-scene's event keys make.</summary>
public sealed class CueProbe : Component
{
    public List<float> Marks { get; } = new();

    public void Mark() => Marks.Add((float)Clock.Now);
}
