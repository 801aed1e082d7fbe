// The game keeps run-wide state in statics (the heading, the score, the wave), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
