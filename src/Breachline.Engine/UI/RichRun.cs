using Breachline.Engine.Data;

namespace Breachline.Engine.UI;

/// <summary>A stretch of rich text in one style; the window host draws the runs one after another.</summary>
public readonly record struct RichRun(string Text, Color Color, bool Bold, float Size);
