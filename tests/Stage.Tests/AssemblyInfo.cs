// The engine keeps process-wide state (the running host, the wall clock, the log), as the game's code
// expects of it; tests that drive it must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
