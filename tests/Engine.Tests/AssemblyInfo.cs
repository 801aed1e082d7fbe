// Several tests check that a steady state allocates nothing on their thread; tests running beside them
// would set off collections that empty the runtime's shared pools under them. One test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
