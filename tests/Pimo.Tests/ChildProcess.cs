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
    public const string CrewWriter = "crew-writer";
    public const string CrewClearer = "crew-clearer";
    public const string PrefsWriter = "prefs-writer";
    public const string KeyWriter = "key-writer";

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
        if (args is [CrewWriter, string data])
        {
            // Saves slot 0 of the local store, the reserve store and the moment copies over and over, a character of
            // another size each time (it says "writing" once each store holds one), until it is killed.
            new Engine.Hosting.HeadlessHost().SetPersistentDataPath(data);
            var stores = new PimoCrew.Storage.ICrewStorageProvider[]
            {
                new PimoCrew.Storage.LocalCrewStorageProvider(), new PimoCrew.Storage.ReservedLocalCrewStorageProvider(),
                new PimoCrew.Storage.LocalCrewStorageProvider(PimoCrew.Creator.Moments.CreatorMomentsController.StorageFolderName),
            };
            ((PimoCrew.Storage.ReservedLocalCrewStorageProvider)stores[1]).Reserve(0, PimoCrew.Storage.ReservedLocalCrewStorageProvider.RecommendedReserveSizeInBytes, null);
            for (int n = 1; ; n++)
            {
                var definition = Crew.CrewCharacterDefinitionTests.Sample();
                definition.Parts![0].Identifier = "body-" + n;
                definition.Parts[0].Note = new string('n', n % 4000);
                foreach (var store in stores) store.Save(new PimoCrew.Storage.CrewStoredCharacter(0, definition), null);
                if (n == 1) Console.WriteLine("writing");
            }
        }
        if (args is [CrewClearer, string start])
        {
            // A second copy starting over and over on the same data folder: clears the character stores' unfinished
            // writes in a loop (it says "clearing" once it has begun) until it is killed.
            new Engine.Hosting.HeadlessHost().SetPersistentDataPath(start);
            PimoCrew.Storage.CrewCharacterFiles.ClearStaleTemporaries();
            Console.WriteLine("clearing");
            while (true) PimoCrew.Storage.CrewCharacterFiles.ClearStaleTemporaries();
        }
        if (args is [PrefsWriter, string prefsData, string prefix, string countText])
        {
            // Another copy of the app on the same data folder: sets the keys prefix + 1 ... prefix + count one at a time,
            // saving after each (it says "saving" first); exits with 1 at the first save that fails, else 0.
            new Engine.Hosting.HeadlessHost().SetPersistentDataPath(prefsData);
            Console.WriteLine("saving");
            for (int n = 1; n <= int.Parse(countText, System.Globalization.CultureInfo.InvariantCulture); n++)
            {
                PlayerPrefs.SetInt(prefix + n, n);
                if (!PlayerPrefs.Save()) return 1;
            }
            return 0;
        }
        if (args is [KeyWriter, string keyData, string key])
        {
            // Another copy of the app on the same data folder: stores key-1, key-2, ... in the protected key store under
            // the key, reading each back (it says "writing" once the first is in), until a file "stop" appears in the
            // folder; then it says the last value and exits with 0. The first write that fails or reads back otherwise
            // is said and exits with 1.
            new Engine.Hosting.HeadlessHost().SetPersistentDataPath(keyData);
            for (long n = 1; ; n++)
            {
                string value = key + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (!ProtectedKeyStore.SetString(key, value) || ProtectedKeyStore.GetString(key) is not { } read || read != value)
                {
                    Console.WriteLine("failed: " + value);
                    return 1;
                }
                if (n == 1) Console.WriteLine("writing");
                if (File.Exists(Path.Combine(keyData, "stop")))
                {
                    Console.WriteLine("last: " + value);
                    return 0;
                }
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
