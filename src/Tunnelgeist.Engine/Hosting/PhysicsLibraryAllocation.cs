using Jitter2;

namespace Tunnelgeist.Engine.Hosting;

/// <summary>
/// Counts the bytes the game's thread allocates inside the physics library's own step while it is
/// attached, so that allocation measurements can tell the library's growth from the engine's and the
/// game's. Read <see cref="Bytes"/> before disposing it: detaching allocates.
/// </summary>
internal sealed class PhysicsLibraryAllocation : IDisposable
{
    private readonly World _library;
    private readonly World.WorldStep _begin;
    private readonly World.WorldStep _end;
    private long _stepStart;

    public PhysicsLibraryAllocation(Runtime runtime)
    {
        _library = runtime.Physics.Library;
        _begin = _ => _stepStart = GC.GetAllocatedBytesForCurrentThread();
        _end = _ => Bytes += GC.GetAllocatedBytesForCurrentThread() - _stepStart;
        _library.PreStep += _begin;
        _library.PostStep += _end;
    }

    /// <summary>Bytes allocated inside the library's steps since this was attached.</summary>
    public long Bytes { get; private set; }

    public void Dispose()
    {
        _library.PreStep -= _begin;
        _library.PostStep -= _end;
    }
}
