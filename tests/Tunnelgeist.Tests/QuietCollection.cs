using Xunit;

namespace Tunnelgeist.Tests;

/// <summary>Tests that measure this thread's allocations, run one at a time once the parallel tests are done.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietCollection
{
    public const string Name = "quiet allocation measurements";
}
