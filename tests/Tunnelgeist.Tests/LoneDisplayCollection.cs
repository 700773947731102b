using Xunit;

namespace Tunnelgeist.Tests;

/// <summary>
/// Tests that give a window input through the X server, which goes to whichever window has the focus:
/// run one at a time once the parallel tests (and their windows) are done.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoneDisplayCollection
{
    public const string Name = "a display of their own";
}
