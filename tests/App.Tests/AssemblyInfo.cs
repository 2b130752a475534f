// Window tests share one virtual screen and one native window at a time, so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
