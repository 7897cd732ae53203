using System.Diagnostics;
using System.Net.Sockets;

namespace Engine.WindowTests;

/// <summary>
/// A display that goes away between the program's own check and the window opening: the run ends with exit code 1
/// and a message, as the README says, not in a crash of the window library.
/// </summary>
public class DisplayLossTests
{
    private const string SocketFolder = "/tmp/.X11-unix";

    [WindowFact]
    public void A_display_gone_after_the_programs_check_ends_the_run_with_exit_code_1_and_a_message()
    {
        string xvfb = DesktopRun.FindOnPath("Xvfb") ?? throw new InvalidOperationException("Xvfb is not installed.");
        int real = FreeDisplay(), proxied = FreeDisplay(real + 1);
        using var server = Process.Start(new ProcessStartInfo(xvfb, $":{real} -ac -nolisten tcp -screen 0 1280x1024x24")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        string proxySocket = Path.Combine(SocketFolder, $"X{proxied}");
        try
        {
            string realSocket = Path.Combine(SocketFolder, $"X{real}");
            for (int i = 0; i < 100 && !File.Exists(realSocket); i++) Thread.Sleep(100);
            Assert.True(File.Exists(realSocket), "the virtual display did not start");

            // The proxied display answers its first connection (the program's check) through the real one and
            // refuses every later one (the window library's own), as a display that goes in between does.
            using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(proxySocket));
            listener.Listen(8);
            var proxy = Task.Run(() => Serve(listener, realSocket));

            var (exitCode, output) = DesktopRun.RunOnDisplay($":{proxied}", "--first-scene", "--frames", "3");
            Assert.True(exitCode == 1, $"exit code {exitCode}:\n{output}");
            Assert.Contains("Pimo: The window could not be opened", output);
            listener.Close();
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
            File.Delete(proxySocket);
        }
    }

    private static void Serve(Socket listener, string realSocket)
    {
        bool first = true;
        try
        {
            while (true)
            {
                var client = listener.Accept();
                if (!first)
                {
                    client.Close();
                    continue;
                }
                first = false;
                var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                upstream.Connect(new UnixDomainSocketEndPoint(realSocket));
                var a = new NetworkStream(client, ownsSocket: true);
                var b = new NetworkStream(upstream, ownsSocket: true);
                _ = Task.WhenAny(a.CopyToAsync(b), b.CopyToAsync(a)).ContinueWith(_ => { a.Dispose(); b.Dispose(); }, TaskScheduler.Default);
            }
        }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
    }

    // A display number with neither a lock file nor a socket, from a range the other window tests do not use.
    private static int FreeDisplay(int from = 0)
    {
        for (int n = Math.Max(from, 13000 + Environment.ProcessId % 500); n < 16000; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists(Path.Combine(SocketFolder, $"X{n}"))) return n;
        }
        throw new InvalidOperationException("No free display number.");
    }
}
