using System.Runtime.InteropServices;

namespace Waketrail;

/// <summary>
/// The C allocator's setting for blocks handed back to the system. glibc raises its threshold for mapping a block
/// on its own each time a large mapped block is freed, after which the graphics driver's texture memory comes from
/// the heap and stays resident when a zone's textures are freed; a fixed threshold returns it (about 20 MB by the end
/// of the game under the software driver).
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int Threshold = 128 * 1024; // glibc's own starting value

    public static void KeepMmapThresholdFixed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { _ = Mallopt(MmapThreshold, Threshold); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { /* not glibc: its allocator is left as it is */ }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int Mallopt(int param, int value);
}
