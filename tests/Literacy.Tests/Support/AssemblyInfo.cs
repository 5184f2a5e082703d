// The app keeps process-wide singletons (the data factory, the notification center), so app tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
[assembly: Literacy.Testing.FailOnUnexpectedErrors]
