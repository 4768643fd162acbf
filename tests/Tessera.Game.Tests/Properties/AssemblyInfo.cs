// The game keeps shared statics (the pooler instance, the random generator, later the game
// controller), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
