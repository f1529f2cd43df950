using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityGiants.Desktop.Rendering;

/// <summary>
/// Hands the frame's recorded drawing to the driver part by part. A software renderer (Mesa's
/// llvmpipe) bins triangles on the calling thread and fills pixels on its worker threads only once
/// the work is flushed; flushing after each batch lets the workers fill one batch while the next is
/// recorded, instead of idling until the frame is presented. On a GPU it is harmless.
/// </summary>
internal static unsafe class GpuQueue
{
    // Raylib loads OpenGL through glad, which keeps each entry point in an exported pointer; it is
    // filled in when the window opens, so it is read at each call.
    private static readonly IntPtr FlushSlot = FindFlushSlot();

    /// <summary>True when the Raylib library offers the flush entry point (it does from the moment it is loaded, before any window).</summary>
    public static bool CanFlush => FlushSlot != IntPtr.Zero;

    /// <summary>Draws Raylib's pending shapes, then flushes everything recorded so far.</summary>
    public static void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        if (FlushSlot == IntPtr.Zero)
        {
            return;
        }
        var flush = (delegate* unmanaged<void>)*(IntPtr*)FlushSlot;
        if (flush != null)
        {
            flush();
        }
    }

    private static IntPtr FindFlushSlot() =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out IntPtr library)
        && NativeLibrary.TryGetExport(library, "glad_glFlush", out IntPtr slot) ? slot : IntPtr.Zero;
}
