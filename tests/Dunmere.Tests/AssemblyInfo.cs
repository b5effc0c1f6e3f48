// The engine and the game keep their state in static classes, as their code expects; each test collection
// runs in a scope of that state of its own (Stage.AppScope), so collections run side by side.
[assembly: TestFramework("CollectionScopes.ScopedTestFramework", "CollectionScopes")]

// Each test class is a collection of its own, in its own scope, as xUnit does by default: its tests run one
// after another, the classes side by side on every core. The tests that play child processes are named
// collections (ChildProcesses) and the longest of all start first ([LongRun]).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
