// Game code keeps a few process-wide values that stand in for the platform's singletons (the SDK facade, the
// enumeration registry, the main camera); tests run one at a time so that no test sees another's.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
