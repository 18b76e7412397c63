// The host, the clock, GameRandom and the settings are process-wide, so test classes never run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
