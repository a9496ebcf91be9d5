// Game code keeps class-wide state (sound service, language, statistics), so its tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
