// Each engine is self-contained and each test logs into a scope of its own, so test classes run
// in parallel.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]
[assembly: Literacy.Testing.FailOnUnexpectedErrors]
