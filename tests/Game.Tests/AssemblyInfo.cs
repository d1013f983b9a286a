// Test classes run in parallel. The publisher SDK's tests share the SDK's run-wide members and run in their own
// collection, one at a time (see OrvantaCollection).
