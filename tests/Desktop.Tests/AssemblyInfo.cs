// The desktop's tests drive the game's class-wide state and start the game as a child process,
// so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
