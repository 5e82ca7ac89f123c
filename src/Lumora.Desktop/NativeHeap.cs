using System.Runtime.InteropServices;

namespace Lumora.Desktop;

/// <summary>
/// Hands the C heap's free pages back to the system. The driver and raylib free their start-up copies of
/// pictures and fonts, but glibc keeps the pages unless asked.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): nothing to trim.
        }
    }

    /// <summary>
    /// Trims on a pool thread, off the frame (a trim takes milliseconds); the one work item serves every call, so asking
    /// allocates nothing.
    /// </summary>
    public static void TrimSoon() => ThreadPool.UnsafeQueueUserWorkItem(TrimItem.Instance, preferLocal: false);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private sealed class TrimItem : IThreadPoolWorkItem
    {
        public static readonly TrimItem Instance = new();

        public void Execute() => Trim();
    }
}
