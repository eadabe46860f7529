/*
 * Checks how the program tells drawing on the processor from drawing on a graphics card: by the
 * renderer's name, by environment variables and device files before a window exists, and by the
 * name remembered from an earlier start. The first two get their inputs as arguments, so the
 * machine's own hardware plays no part; the last works in a temporary folder.
 */
using Desktop.Window;

namespace Desktop.Tests.Window;

public sealed class GraphicsDriverTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each starts with nothing remembered.
    /// </summary>
    private readonly TempFolder _dir = new("driver");

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The Radeon name also contains "LLVM", so that word alone must not decide. An unknown (null)
    /// name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData(null, false)]
    public void A_renderer_on_the_processor_is_told_by_its_name(string? renderer, bool software) =>
        Assert.Equal(software, GraphicsDriver.IsSoftware(renderer));

    [Theory]
    [InlineData("LIBGL_ALWAYS_SOFTWARE=1", "/dev/dri", true)]
    [InlineData("GALLIUM_DRIVER=llvmpipe", "/dev/dri", true)]
    [InlineData("GALLIUM_DRIVER=radeonsi", "/dev/dri", false)]
    [InlineData("", "/dev/dri", false)]
    [InlineData("", "/dev/nvidia0", false)]
    [InlineData("", "", true)]
    public void Before_the_window_opens_no_graphics_device_means_the_processor_draws(string variable, string device, bool expected)
    {
        // Rows without a variable rest on Linux device paths, so they are skipped on other
        // systems.
        if (!OperatingSystem.IsLinux() && variable.Length == 0) return;
        var env = variable.Length == 0 ? new Dictionary<string, string?>() : new Dictionary<string, string?> { [variable.Split('=')[0]] = variable.Split('=')[1] };
        // Just the named device exists; an empty name stands for none at all.
        Assert.Equal(expected, GraphicsDriver.LikelySoftware(k => env.GetValueOrDefault(k), p => p == device));
    }

    [Fact]
    public void The_renderer_seen_is_remembered_for_the_next_start()
    {
        Assert.Null(SoftwareDrawing.Remembered(_dir));
        SoftwareDrawing.Remember(_dir, "llvmpipe (LLVM 15.0.6, 256 bits)");
        Assert.Equal("llvmpipe (LLVM 15.0.6, 256 bits)", SoftwareDrawing.Remembered(_dir));
        Assert.True(SoftwareDrawing.Expected(_dir));
        SoftwareDrawing.Remember(_dir, "NVIDIA GeForce RTX 3060/PCIe/SSE2");
        Assert.Equal("NVIDIA GeForce RTX 3060/PCIe/SSE2", SoftwareDrawing.Remembered(_dir));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_costs_only_the_memory()
    {
        // A file stands where the folder should be, so writing inside it fails whatever rights the
        // user has. Remember must swallow that error, as an exception would fail the test.
        var blocked = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocked, "");
        SoftwareDrawing.Remember(blocked, "llvmpipe");
        Assert.Null(SoftwareDrawing.Remembered(blocked));
    }
}
