using Xunit.Abstractions;
using Xunit.Sdk;

namespace Breachline.Game.Tests;

/// <summary>
/// Runs the tests that read the shipped attempts after every other collection of the run, and
/// sets the attempts playing in their workers as the run starts: by the time those tests come,
/// the attempts were played beside the rest of the run. The other collections keep the runner's
/// own order.
/// </summary>
public sealed class ShippedAttemptsLast : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var ordered = new DefaultTestCollectionOrderer().OrderTestCollections(testCollections).ToList();
        var attempts = ordered.Where(c => c.DisplayName == ShippedAttempts.Collection).ToList();
        if (attempts.Count > 0) AttemptWorkers.Start();
        return ordered.Except(attempts).Concat(attempts);
    }
}
