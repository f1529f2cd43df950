using CityGiants.Desktop.Rendering;

namespace CityGiants.Desktop.Tests;

public class GpuQueueTests
{
    // Without the entry point every batch would wait for the present again, silently: the frame
    // still draws, only several milliseconds slower on a software renderer.
    [Fact]
    public void A_flush_entry_point_is_found_without_a_window()
    {
        Assert.True(GpuQueue.CanFlush, "neither Raylib nor the system OpenGL library offers glFlush; batches are no longer handed to the driver early");
    }
}
