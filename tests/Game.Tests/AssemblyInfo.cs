using System.Runtime.CompilerServices;

namespace Zoo.Game.Tests;

// Test classes run in parallel, the publisher SDK's among them: each SDK start keeps its run state on its own host.
internal static class AssemblySetup
{
    /// <summary>
    /// The SDK's tests talk to local HTTP servers while physics-heavy tests fill the thread pool; enough pool
    /// threads from the start keep those requests within their time-outs.
    /// </summary>
    [ModuleInitializer]
    internal static void RaiseThreadPoolMinimum()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
