// The game's singletons are reached through static accessors (`ins`, one live instance per process), so
// two hosts running at once would take over each other's managers: the game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
