// The game keeps process-wide singletons (the application manager, the sound manager, the board's
// screen scaling), as its screens expect; tests therefore run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
