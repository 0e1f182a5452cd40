// Raylib has one window per process, so window tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A test whose shared data is missing outside CI is reported as skipped, not failed.
[assembly: TestFramework("Quorvel.Testing.SharedDataTestFramework", "Quorvel.Testing")]
