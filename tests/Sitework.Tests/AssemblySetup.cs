// The game keeps process-wide state (the game manager, the save record, the log), as a game does;
// tests therefore run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
