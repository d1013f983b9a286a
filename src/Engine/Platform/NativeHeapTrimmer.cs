using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zoo.Engine;

/// <summary>
/// Hands the pages that native code has freed back to the system once a minute of wall time. The C library's
/// allocator (glibc) keeps what the runtime's compiler, the GL driver and the worker threads free in its arenas,
/// and an arena only shrinks from its top: over a long run those free pages add up to tens of MiB of resident
/// memory that nothing uses. The trim runs on a worker thread, so a frame never waits for it. Where there is no
/// such allocator (another C library or system) it does nothing.
/// </summary>
public sealed partial class NativeHeapTrimmer : IDisposable
{
    private const string CLibrary = "libc.so.6";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private IDisposable? _hook;
    private TimeSpan _next;
    private int _running;
    private volatile bool _unavailable;

    private NativeHeapTrimmer()
    {
    }

    /// <summary>How often the pages are handed back.</summary>
    public TimeSpan Interval { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>How many trims have run so far.</summary>
    public int Trims { get; private set; }

    /// <summary>The host's trimmer (not yet running: see <see cref="Start"/>).</summary>
    public static NativeHeapTrimmer Of(GameHost host) => host.GetOrAddService(_ => new NativeHeapTrimmer());

    /// <summary>Trims at the end of a frame once every <see cref="Interval"/>, from the host's next frame on.</summary>
    public NativeHeapTrimmer Start(GameHost host)
    {
        if (_hook is null && OperatingSystem.IsLinux())
        {
            _next = _clock.Elapsed + Interval;
            _hook = host.AddHook(FramePhase.EndOfFrame, int.MaxValue, Tick, "native heap trim");
        }

        return this;
    }

    /// <summary>Trims now, on this thread; false where there is nothing to trim with.</summary>
    public bool TrimNow()
    {
        if (_unavailable || !OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            MallocTrim(0);
            Trims++;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Info($"The C library has no malloc_trim ({e.Message}); freed native memory is left to it.");
            return false;
        }
    }

    /// <summary>
    /// The C allocator's own figures, summed over its arenas: bytes handed out and not yet freed, bytes free inside
    /// the arenas, and bytes of blocks mapped on their own; zeros where there is no such allocator. A step in the
    /// private anonymous memory that the bytes in use follow is memory native code holds; one they do not follow
    /// is mapped past the allocator (the managed heap, a driver's own mappings).
    /// </summary>
    public (long InUse, long Free, long Mapped) AllocatorFigures()
    {
        if (_unavailable || !OperatingSystem.IsLinux())
        {
            return (0, 0, 0);
        }

        try
        {
            var info = MallInfo2();
            return ((long)info.InUse, (long)info.Free, (long)info.Mapped);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (0, 0, 0);
        }
    }

    public void Dispose()
    {
        _hook?.Dispose();
        _hook = null;
    }

    private void Tick()
    {
        if (_unavailable || _clock.Elapsed < _next || Interlocked.Exchange(ref _running, 1) == 1)
        {
            return;
        }

        _next = _clock.Elapsed + Interval;
        ThreadPool.UnsafeQueueUserWorkItem(static trimmer =>
        {
            try
            {
                trimmer.TrimNow();
            }
            finally
            {
                Volatile.Write(ref trimmer._running, 0);
            }
        }, this, preferLocal: false);
    }

    [LibraryImport(CLibrary, EntryPoint = "mallinfo2")]
    private static partial MallocInfo MallInfo2();

    [LibraryImport(CLibrary, EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    // The C library's struct mallinfo2, every field a size_t, in its order.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena;
        public nuint OrdinaryBlocks;
        public nuint SmallBlocks;
        public nuint MappedBlocks;
        public nuint Mapped;
        public nuint Unused;
        public nuint SmallFree;
        public nuint InUse;
        public nuint Free;
        public nuint TopFree;
    }
}
