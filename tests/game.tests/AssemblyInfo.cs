// The game's process-wide state is static: tests run one at a time, each from a fresh host.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
