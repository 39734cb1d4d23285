// The single-instance services, the table registry and the other class-wide values belong to the game's
// attachment (Env), which follows each test's own flow: test classes run in parallel. Tests that time
// real exchanges on loopback against the wall clock join the WallClock collection and run alone.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace MergeDefense.Tests.TestSupport
{
    /// <summary>Tests whose outcome depends on how fast a real exchange answers: run after the others, one at a time.</summary>
    [CollectionDefinition(Name, DisableParallelization = true)]
    public sealed class WallClock
    {
        public const string Name = "WallClock";
    }
}
