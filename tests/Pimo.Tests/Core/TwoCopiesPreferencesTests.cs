/*
 * Lets a child process and this one save PlayerPrefs to the same data folder at once, and checks
 * that neither wipes out the other's keys. Each writes 150 keys under its own prefix, and this
 * process saves after every key. Once the child has ended, the scope is relaunched and all keys
 * are read back.
 */
using Engine;
using Engine.Testing;

namespace Pimo.Tests.Core;

/// <summary>Two copies of the app on one data folder, each saving the preferences it changes.</summary>
[Collection(EngineCollection.Name)]
public sealed class TwoCopiesPreferencesTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Two_copies_saving_their_own_keys_at_the_same_time_lose_none_of_them()
    {
        const int Count = 150;
        string data = _scope.UseDataFolder();
        PlayerPrefs.SetString("before both", "kept");
        Assert.True(PlayerPrefs.Save());

        using var other = ChildProcess.Start(ChildProcess.PrefsWriter, data, "other-", Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try
        {
            // Blocks until the child reports that it is saving, so the two loops overlap instead
            // of running one after the other.
            Assert.Equal("saving", other.StandardOutput.ReadLine());
            for (int n = 1; n <= Count; n++)
            {
                PlayerPrefs.SetInt("this-" + n, n);
                Assert.True(PlayerPrefs.Save());
            }
            Assert.True(other.WaitForExit(TimeSpan.FromSeconds(50)), "the other copy did not finish");
            // Its log says why a save of the other copy failed.
            Assert.True(other.ExitCode == 0, other.StandardOutput.ReadToEnd());
        }
        finally
        {
            // A failed assertion can leave the child running, so it is ended and waited for before
            // Dispose takes down the scope.
            if (!other.HasExited) other.Kill();
            other.WaitForExit();
        }

        _scope.Relaunch();
        // GetInt gives 0 for a key that isn't there. The values written above start at 1, so a 0
        // marks a lost key.
        var missing = Enumerable.Range(1, Count).SelectMany(n => new[] { "this-" + n, "other-" + n })
            .Where(key => PlayerPrefs.GetInt(key) == 0).ToList();
        Assert.Empty(missing);
        Assert.Equal("kept", PlayerPrefs.GetString("before both"));
    }
}
