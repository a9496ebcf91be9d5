using System.Runtime;
using System.Runtime.InteropServices;
using AulaArcade.Engine;

namespace AulaArcade.Desktop;

/// <summary>
/// Gives memory that start-up work left free back to the system, a few frames after a scene was built (its pictures
/// uploaded, its clips made) and once the demo backend has started. Building leaves holes: the large-object heap is never
/// compacted on its own, and the C heap keeps what Mesa, SQLite and the server's start freed. One blocking
/// collection costs a few tens of milliseconds, so it runs only at those moments, never in steady play.
/// </summary>
internal sealed unsafe class MemoryTrim
{
    /// <summary>Frames after a request before the trim: the new scene's first frames upload its pictures.</summary>
    public const int DelayFrames = 3;

    private readonly Action _trim;
    private readonly Log? _log;
    private int _countdown = -1;

    /// <param name="trim">The work itself; by default <see cref="Collect"/>.</param>
    public MemoryTrim(Log? log = null, Action? trim = null)
    {
        _log = log;
        _trim = trim ?? Collect;
    }

    /// <summary>Asks for a trim <see cref="DelayFrames"/> frames from now; a request already waiting is moved there.</summary>
    public void Request() => Volatile.Write(ref _countdown, DelayFrames);

    /// <summary>Counts a frame (main thread); trims when a request's frames are up. True when it trimmed.</summary>
    public bool EndFrame()
    {
        var left = Volatile.Read(ref _countdown);
        if (left < 0) return false;
        if (left > 0)
        {
            Interlocked.CompareExchange(ref _countdown, left - 1, left);
            return false;
        }
        Interlocked.CompareExchange(ref _countdown, -1, 0);
        try { _trim(); }
        catch (Exception e) { _log?.Warning($"Memory could not be given back: {e.Message}"); }
        return true;
    }

    /// <summary>Trims at once when a request waits (before a scene is built, so the two do not pile up).</summary>
    public bool TrimNowIfRequested()
    {
        if (Volatile.Read(ref _countdown) < 0) return false;
        Volatile.Write(ref _countdown, 0);
        return EndFrame();
    }

    /// <summary>A full blocking collection that compacts the large objects too, then glibc's heap trimmed.</summary>
    public static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (MallocTrim != null) MallocTrim(0);
    }

    // glibc only; elsewhere (musl, macOS, Windows) the collection alone runs.
    private static readonly delegate* unmanaged<nuint, int> MallocTrim = FindMallocTrim();

    private static delegate* unmanaged<nuint, int> FindMallocTrim()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc)) return null;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out var f) ? (delegate* unmanaged<nuint, int>)f : null;
    }
}
