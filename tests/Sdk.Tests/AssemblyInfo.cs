// The bridge, the SDKs and the log are per engine or per test, so test classes run in parallel.
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]
[assembly: Literacy.Testing.FailOnUnexpectedErrors]
