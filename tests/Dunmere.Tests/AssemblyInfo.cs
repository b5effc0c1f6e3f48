// The engine and the game keep their state in static classes, as their code expects; each test collection
// runs in a scope of that state of its own (Stage.AppScope), so collections run side by side.
[assembly: TestFramework("CollectionScopes.ScopedTestFramework", "CollectionScopes")]

// The game's in-process tests stay one collection, one test after another. Side by side in scopes of
// their own they passed, but on this shared machine (load 60 to 130) dozens of them wait on real time
// (loopback servers, pictures painted off the main thread, scripted sessions) and some missed their
// limits in five of six runs. The tests that play child processes (ChildProcesses) run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
