namespace Breachline.Game.Tests;

/// <summary>
/// The game tests run as three processes side by side (the project's "TestInParts" target), one
/// process running one game test at a time: the playthroughs, which play whole levels through (this
/// folder's and the monkey's), the walks along every route that look from each standing point, and
/// everything else. A class names its part with the trait <see cref="Name"/>; a class without it
/// runs with everything else, so every test runs in exactly one of them.
/// </summary>
public static class TestParts
{
    public const string Name = "Part";
    public const string Playthroughs = "Playthroughs";
    public const string Routes = "Routes";
}
