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
    public void A_temporary_file_left_by_a_killed_write_is_cleared_at_start_up_and_the_store_kept()
    {
        _world.SetTokens("acc", "ref");
        string temporary = ProtectedKeyStore.FilePath + ".new";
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
