// Test classes run in parallel, the publisher SDK's among them: each SDK start keeps its run state on its own host.
