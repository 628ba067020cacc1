// The engine, the script VM and the app's singletons are process-wide; tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
