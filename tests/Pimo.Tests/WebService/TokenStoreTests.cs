using Engine;
using Engine.Testing;
using PimoWebService;

namespace Pimo.Tests.WebService;

[Collection(EngineCollection.Name)]
public sealed class TokenStoreTests : IDisposable
{
    private readonly WebServiceWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Tokens_live_only_in_a_file_the_user_alone_can_read()
    {
        _world.SetTokens("acc-secret", "ref-secret");
        PlayerPrefs.Save();

        Assert.Equal(("acc-secret", "ref-secret"), (_world.config.AccessToken, _world.config.RefreshToken));
        Assert.True(File.Exists(ProtectedKeyStore.FilePath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(ProtectedKeyStore.FilePath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                File.GetUnixFileMode(ProtectedKeyStore.FolderPath));
        }
        foreach (string file in Directory.GetFiles(_world.data, "*", SearchOption.AllDirectories))
        {
            if (file == ProtectedKeyStore.FilePath) continue;
            Assert.DoesNotContain("secret", File.ReadAllText(file));
        }

        // An empty value deletes the key; the other stays.
        _world.config.AccessToken = "";
        Assert.Null(_world.config.AccessToken);
        Assert.Equal("ref-secret", _world.config.RefreshToken);
        Assert.DoesNotContain("acc-secret", File.ReadAllText(ProtectedKeyStore.FilePath));
    }

    [Fact]
    public void A_token_left_in_the_plain_preferences_is_moved_into_the_store()
    {
        PlayerPrefs.SetString(AccountWebServerConfig.RefreshTokenKey, "old-ref");

        Assert.Equal("old-ref", _world.config.RefreshToken);
        Assert.False(PlayerPrefs.HasKey(AccountWebServerConfig.RefreshTokenKey));
        Assert.Equal("old-ref", ProtectedKeyStore.GetString(AccountWebServerConfig.RefreshTokenKey));
    }

    [Fact]
    public void A_damaged_store_reads_as_empty_and_is_replaced_by_the_next_write()
    {
        Directory.CreateDirectory(ProtectedKeyStore.FolderPath);
        File.WriteAllText(ProtectedKeyStore.FilePath, "{ not json");
        _world.scope.log.Expect(LogType.Error, "cannot be read");
        _world.scope.log.Expect(LogType.Error, "cannot be read");

        Assert.Null(_world.config.AccessToken);
        _world.config.AccessToken = "fresh";

        Assert.Equal("fresh", _world.config.AccessToken);
    }

    [Fact]
    public void A_writer_killed_mid_write_leaves_only_a_pair_issued_together()
    {
        var random = new System.Random(37);
        for (int kill = 0; kill < 25; kill++)
        {
            using var child = ChildProcess.Start(ChildProcess.TokenWriter, _world.data);
            Assert.Equal("writing", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(1, 25));
            child.Kill();
            child.WaitForExit();

            string? access = _world.config.AccessToken, refresh = _world.config.RefreshToken;
            Assert.StartsWith("access-", access);
            Assert.Equal(access!.Replace("access-", "refresh-"), refresh);
        }
    }

    [Fact]
    public void Two_copies_writing_their_own_keys_fail_no_write_and_keep_both()
    {
        var copies = new[] { ChildProcess.Start(ChildProcess.KeyWriter, _world.data, "a"), ChildProcess.Start(ChildProcess.KeyWriter, _world.data, "b") };
        var said = new List<string>[] { [], [] };
        var exitCodes = new int[copies.Length];
        try
        {
            for (int i = 0; i < copies.Length; i++)
            {
                string? line;
                while ((line = copies[i].StandardOutput.ReadLine()) is not null and not "writing") said[i].Add(line);
                Assert.True(line is "writing", string.Join("\n", said[i]));
            }
            // Both are writing now: let them go on side by side for a while.
            Thread.Sleep(1500);
            File.WriteAllBytes(Path.Combine(_world.data, "stop"), []);
            for (int i = 0; i < copies.Length; i++)
            {
                said[i].AddRange(copies[i].StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries));
                copies[i].WaitForExit();
                exitCodes[i] = copies[i].ExitCode;
            }
        }
        finally
        {
            foreach (var copy in copies)
            {
                if (!copy.HasExited) copy.Kill();
                copy.WaitForExit();
                copy.Dispose();
            }
        }

        for (int i = 0; i < copies.Length; i++)
        {
            Assert.True(exitCodes[i] == 0, string.Join("\n", said[i].TakeLast(5)));
            string last = said[i].Last(l => l.StartsWith("last: ", StringComparison.Ordinal))["last: ".Length..];
            Assert.Equal(last, ProtectedKeyStore.GetString(last[..1]));
        }
        Assert.Equal([ProtectedKeyStore.FileName, ProtectedKeyStore.FileName + ".lock"],
            Directory.GetFiles(ProtectedKeyStore.FolderPath).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(".keys.json.tmp-0a1b2c3d")]
    [InlineData("keys.json.new")] // an earlier build's
    public void A_temporary_file_left_by_a_killed_write_is_cleared_at_start_up_and_the_store_kept(string name)
    {
        _world.SetTokens("acc", "ref");
        string temporary = Path.Combine(ProtectedKeyStore.FolderPath, name);
        File.WriteAllBytes(temporary, []);
        using (new FileStream(temporary, FileMode.Open, FileAccess.Write, FileShare.None))
        {
            // A write still in progress keeps it.
            Assert.False(ProtectedKeyStore.ClearStaleTemporary());
        }

        Assert.Contains(typeof(ProtectedKeyStore).GetMethod(nameof(ProtectedKeyStore.ClearStaleTemporary)),
            Engine.Scenes.StartupHooks.Find(Engine.Scenes.StartupGroup.AfterCodeLoad, [typeof(ProtectedKeyStore).Assembly]));
        Assert.True(ProtectedKeyStore.ClearStaleTemporary());

        Assert.False(File.Exists(temporary));
        Assert.Equal(("acc", "ref"), (_world.config.AccessToken, _world.config.RefreshToken));
    }
}
