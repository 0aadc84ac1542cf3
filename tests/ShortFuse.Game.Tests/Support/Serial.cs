// The game manager's instance is class-wide, as the game has one scene running at a time; tests
// that each run an engine of their own must therefore run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
