// The game keeps its managers and saved-data store in static state, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
