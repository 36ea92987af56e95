// Scene.Current and the log are process-wide, as in the game itself, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
