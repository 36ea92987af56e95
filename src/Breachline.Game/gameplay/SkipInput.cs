using Breachline.Engine.Input;

namespace Breachline.Game;

/// <summary>What skips a sequence the player only watches (the intro, the last kill's slow motion): a tap, Space, Enter or Esc.</summary>
public static class SkipInput
{
    /// <summary>Whether this frame's input asks to skip.</summary>
    public static bool WasPressed(InputRouter input)
    {
        if (input.WentDown(Key.Space) || input.WentDown(Key.Enter) || input.WentDown(Key.Escape)) return true;
        foreach (var finger in input.Fingers)
            if (finger.Began) return true;
        return false;
    }
}
