// The engine keeps a current world and a process-wide log, and the lab's and the window's tests start
// processes: tests of one assembly share all that, so they run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
