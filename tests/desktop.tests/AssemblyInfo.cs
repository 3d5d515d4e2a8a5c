// Every headless host resets the registered process-wide statics and the SDL hints are process-wide: run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
