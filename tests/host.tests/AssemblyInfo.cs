// Every headless host resets the registered process-wide statics (shared caches among them), so hosts in
// parallel tests would reset each other mid-test: run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
