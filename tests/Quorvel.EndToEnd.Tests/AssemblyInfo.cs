// Every test here opens the real window on the same display, where windows overlap and share the pointer: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A test whose shared data is missing outside CI is reported as skipped, not failed.
[assembly: TestFramework("Quorvel.Testing.SharedDataTestFramework", "Quorvel.Testing")]
