// Every test here opens the real window on the same display, where windows overlap and share the pointer: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
