// The engine and the game keep their state in static classes, as their code expects; each test collection
// runs in a scope of that state of its own (Stage.AppScope), so collections run side by side.
[assembly: TestFramework("CollectionScopes.ScopedTestFramework", "CollectionScopes")]
