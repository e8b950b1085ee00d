// The allocation checks read per-thread counters and were seen to pick up stray bytes now and then
// while test classes ran side by side; one class at a time keeps them steady (the suite still takes ~1 s).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
