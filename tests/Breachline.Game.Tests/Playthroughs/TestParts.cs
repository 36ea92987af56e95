namespace Breachline.Game.Tests;

/// <summary>
/// The game tests run as two processes side by side (the project's "TestInParts" target), one
/// process being all a game test may use: the playthroughs, which play whole levels and carry the
/// trait <see cref="Name"/> = <see cref="Playthroughs"/>, and everything else. A class without the
/// trait runs with the rest, so every test runs in exactly one of them.
/// </summary>
public static class TestParts
{
    public const string Name = "Part";
    public const string Playthroughs = "Playthroughs";
}
