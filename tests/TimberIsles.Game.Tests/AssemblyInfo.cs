// The game keeps its singletons in static fields, as one running game does: its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
