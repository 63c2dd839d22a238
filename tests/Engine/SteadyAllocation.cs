using Xunit;

namespace Heliox.Tests.Engine;

/// <summary>
/// Tests that count the bytes steady frames allocate run alone, after the parallel tests: the count is
/// of the test's own thread, but other tests loading content and compiling code at the same moment can
/// still add bytes the game never allocates.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SteadyAllocation
{
    public const string Name = "steady-play allocation checks";
}
