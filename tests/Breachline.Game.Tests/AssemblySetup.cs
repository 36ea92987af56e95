// Scene.Current and the log are process-wide, as in the game itself, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
// The shipped attempts are played in worker processes while the rest runs; their readers come last.
[assembly: TestCollectionOrderer("Breachline.Game.Tests.ShippedAttemptsLast", "Breachline.Game.Tests")]
