// A test whose shared data is missing outside CI is reported as skipped, not failed.
[assembly: TestFramework("Quorvel.Testing.SharedDataTestFramework", "Quorvel.Testing")]
