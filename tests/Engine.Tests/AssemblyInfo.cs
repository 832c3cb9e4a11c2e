// Off: the engine keeps one current runtime per process and the game its singletons, so tests in one process run
// one after another; scripts/test.sh spreads the classes over several processes instead.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
