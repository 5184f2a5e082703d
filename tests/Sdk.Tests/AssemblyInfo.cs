// The Java bridge's `new JavaClass(name)` reads the running engine, which is process-wide, so these tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
[assembly: Literacy.Testing.FailOnUnexpectedErrors]
