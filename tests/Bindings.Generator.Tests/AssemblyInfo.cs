// Tests of one assembly share static state; they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
