// Engine.Current is process-wide, so engine tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
[assembly: Literacy.Testing.FailOnUnexpectedErrors]
