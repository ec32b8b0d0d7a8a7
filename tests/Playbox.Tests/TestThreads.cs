using System.Runtime.CompilerServices;

namespace Playbox.Tests;

internal static class TestThreads
{
    /// <summary>
    /// Every scene test holds its thread while it steps frames, and the apps under test hand work (downloads,
    /// picture decoding, the service) to the thread pool; with many classes at once the pool would grow too slowly
    /// and a boot scene could wait past its time-out for a free thread.
    /// </summary>
    [ModuleInitializer]
    internal static void RoomInThePool()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
