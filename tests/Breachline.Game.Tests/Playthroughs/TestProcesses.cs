namespace Breachline.Game.Tests;

/// <summary>
/// The game tests run as three processes side by side (the project's "TestSideBySide" target), one
/// process running one game test at a time: the playthroughs, which play whole levels through (this
/// folder's and the monkey's), the walks along every route that look from each standing point, and
/// everything else. A class names its process with the trait <see cref="Name"/>; a class without it
/// runs with everything else, so every test runs in exactly one of them.
/// </summary>
public static class TestProcesses
{
    public const string Name = "Process";
    public const string Playthroughs = "Playthroughs";
    public const string Routes = "Routes";
}
