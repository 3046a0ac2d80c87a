using System.Runtime.CompilerServices;
using Fallow.Engine.Platform;

namespace Fallow.Engine.Scene;

/// Guards the scene objects, components and transforms, none of which is thread-safe: while checking is on, a
/// use from any thread other than the one that started the engine logs an error. On in debug builds; tests of
/// threaded code switch it on in any build.
public static class MainThread
{
    static int id;
    static int violations;

#if DEBUG
    public static bool Checking { get; set; } = true;
#else
    public static bool Checking { get; set; }
#endif

    /// How many off-thread uses were logged since the engine started.
    public static int Violations => Volatile.Read(ref violations);

    /// Whether the caller runs on the engine's thread (true before any engine started).
    public static bool IsCurrent => id == 0 || Environment.CurrentManagedThreadId == id;

    internal static void Claim()
    {
        id = Environment.CurrentManagedThreadId;
        Volatile.Write(ref violations, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Check(string what)
    {
        if (Checking && !IsCurrent) Report(what);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Report(string what)
    {
        Interlocked.Increment(ref violations);
        Log.Error($"{what} used off the main thread (thread {Environment.CurrentManagedThreadId}: {Thread.CurrentThread.Name})");
    }
}
