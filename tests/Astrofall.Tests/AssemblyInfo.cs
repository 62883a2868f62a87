// Test classes run side by side: every scene keeps its controllers to its own thread, and the
// tests that need the one window share a collection that runs alone.
