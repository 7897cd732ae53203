using System.Diagnostics;
using Engine;
using PimoWebService;

namespace Pimo.Tests;

/// <summary>
/// The test assembly run as a program: a child process that a kill test starts and kills while it writes. Run
/// through the test runner, this entry point is never called.
/// </summary>
public static class ChildProcess
{
    public const string TokenWriter = "token-writer";

    public static int Main(string[] args)
    {
        if (args is [TokenWriter, string folder])
        {
            // Writes issued pairs (it says "writing" once the first is in) ("access-N", "refresh-N") one after the other until it is killed.
            new Engine.Hosting.HeadlessHost().SetPersistentDataPath(folder);
            var config = new AccountWebServerConfig("http://127.0.0.1/");
            for (long n = 1; ; n++)
            {
                config.SetTokens($"access-{n}", $"refresh-{n}");
                if (n == 1) Console.WriteLine("writing");
            }
        }
        return 2;
    }

    /// <summary>Starts this assembly as a child process with the given arguments, its output read by the caller.</summary>
    public static Process Start(params string[] args)
    {
        string host = Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (string arg in args) info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }
}
