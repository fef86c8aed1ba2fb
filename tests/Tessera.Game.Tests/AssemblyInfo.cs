// Scenes, singletons and the log sink are process-wide, so tests in one assembly run one at a time.
[assembly: Xunit.v3.Parallelization(Mode = Xunit.Sdk.ParallelMode.None)]
