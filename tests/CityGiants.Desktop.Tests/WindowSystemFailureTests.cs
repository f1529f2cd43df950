using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using CityGiants.Desktop.Hosting;

namespace CityGiants.Desktop.Tests;

public class WindowSystemFailureTests
{
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", "the window system did not start on the display \":7\" (GLFW: Error: 65550 Description: X11: Failed to open display :7)")]
    [InlineData("GLFW: Failed to initialize Window", "no OpenGL 3.3 context was available")]
    public void The_window_systems_fatal_lines_become_advice(string line, string expected)
    {
        string? message = WindowSystemWatch.Explain(line, "GLFW: Error: 65550 Description: X11: Failed to open display :7", ":7");
        Assert.Contains(expected, message);
        Assert.Null(WindowSystemWatch.Explain("GLFW: Failed to get monitor", null, ":7"));
        Assert.Null(WindowSystemWatch.Explain("TEXTURE: Failed to load", null, ":7"));
    }

    [XvfbFact]
    public void A_display_that_fails_after_the_probe_ends_with_the_clear_message_and_exit_3_not_a_crash()
    {
        using XvfbDisplay? display = XvfbDisplay.Start(out string problem);
        Assert.True(display is not null, problem);
        // A display that lets exactly one connection through: the game's probe passes, the window system's own connection fails.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        Task forward = ForwardOnce(listener, "/tmp/.X11-unix/X" + display!.Name.TrimStart(':'));
        string folder = Path.Combine(Path.GetTempPath(), "citygiants-gone-" + Guid.NewGuid().ToString("N"));
        try
        {
            var info = new ProcessStartInfo("dotnet");
            info.Environment["DISPLAY"] = $"127.0.0.1:{port - 6000}";
            info.Environment.Remove("WAYLAND_DISPLAY");
            foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "CityGiants.dll"), "--data-dir", folder })
            {
                info.ArgumentList.Add(a);
            }
            (int code, string output, string errors) = ChildProcess.Run(info, TimeSpan.FromMinutes(10));
            Assert.True(code == 3, $"exit {code}:\n{output}{errors}");
            Assert.StartsWith("error: The game's window could not be opened: the window system did not start", errors);
        }
        finally
        {
            listener.Stop();
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        Assert.True(forward.Wait(TimeSpan.FromMinutes(2)));
    }

    private static async Task ForwardOnce(TcpListener listener, string socketPath)
    {
        using TcpClient client = await listener.AcceptTcpClientAsync();
        listener.Stop();
        using var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        await server.ConnectAsync(new UnixDomainSocketEndPoint(socketPath));
        using var serverStream = new NetworkStream(server, ownsSocket: false);
        NetworkStream clientStream = client.GetStream();
        Task up = Pump(clientStream, serverStream, server);
        Task down = Pump(serverStream, clientStream, client.Client);
        await Task.WhenAll(up, down);
    }

    private static async Task Pump(Stream from, Stream to, Socket toSocket)
    {
        try
        {
            await from.CopyToAsync(to);
        }
        catch (IOException)
        {
        }
        try
        {
            toSocket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
