// The lab's tests start worker processes and share temp folders; one at a time keeps them light on a busy machine.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
