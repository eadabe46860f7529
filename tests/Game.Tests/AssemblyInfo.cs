// The game's class-wide state (ring counter, level flags, events) is shared by design, so the
// game's tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
