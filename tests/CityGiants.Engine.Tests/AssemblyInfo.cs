// The engine keeps a current world and a process-wide log; tests share them, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
