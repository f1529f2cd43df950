using CityGiants.Desktop.Rendering;

namespace CityGiants.Desktop.Tests;

public class GpuQueueTests
{
    // Without the entry point every batch would wait for the present again, silently: the frame
    // still draws, only several milliseconds slower on a software renderer.
    [Fact]
    public void The_shipped_Raylib_library_exposes_the_flush_entry_point()
    {
        Assert.True(GpuQueue.CanFlush, "glad_glFlush is not exported by the Raylib library; batches are no longer handed to the driver early");
    }
}
