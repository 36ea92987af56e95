using Breachline.Engine.Diagnostics;
using Breachline.TestSupport;

namespace Breachline.Game.Tests;

/// <summary>
/// Every game test starts from the shared start with the game's types registered, and from the
/// process's first state: no class-wide values, no managers' listeners, no recorded calls.
/// </summary>
public abstract class GameTest : HostedTest
{
    protected GameTest() : base(GameTypes.Register)
    {
        StaticData.Reset();
        GameplayManager.ClearCharacterKilledListeners();
        SeenCalls.Lines.Clear();
    }

    protected override void Release()
    {
        StaticData.Reset();
        GameplayManager.ClearCharacterKilledListeners();
    }

    protected static bool Logged(string text) => Log.Lines().Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Whether an error line holds <paramref name="text"/>: what a level designer must notice is logged as an error, not as news.</summary>
    protected static bool LoggedError(string text) => Log.Lines(LogLevel.Error).Any(l => l.Contains(text, StringComparison.Ordinal));
}
