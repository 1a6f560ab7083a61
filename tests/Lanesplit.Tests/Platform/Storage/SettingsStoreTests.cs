using Lanesplit.Platform;

namespace Lanesplit.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "lanesplit-store-" + Guid.NewGuid().ToString("N"));
    string FilePath => Path.Combine(_dir, "settings.db");

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static IEnumerable<object[]> Backends() => new[] { new object[] { "memory" }, new object[] { "file" } };

    SettingsStore Make(string kind) => kind == "memory" ? SettingsStore.InMemory() : SettingsStore.Open(FilePath);

    [Theory]
    [MemberData(nameof(Backends))]
    public void Kinds_defaults_and_deletes(string backend)
    {
        using var s = Make(backend);
        Assert.False(s.Has("GSV_MONEY"));
        Assert.Equal(0, s.ReadInt("GSV_MONEY"));
        Assert.Equal(0f, s.ReadFloat("x"));
        Assert.Equal("", s.ReadString("x"));

        s.WriteInt("GSV_MONEY", 1234);
        s.WriteFloat("SENS", 0.75f);
        s.WriteString("Lang", "Polski żółw");
        Assert.Equal(1234, s.ReadInt("GSV_MONEY"));
        Assert.Equal(0.75f, s.ReadFloat("SENS"));
        Assert.Equal("Polski żółw", s.ReadString("Lang"));
        // read as another kind than written: that kind's default
        Assert.Equal(0f, s.ReadFloat("GSV_MONEY"));
        Assert.Equal("", s.ReadString("SENS"));
        Assert.Equal(0, s.ReadInt("Lang"));

        s.Remove("GSV_MONEY");
        Assert.False(s.Has("GSV_MONEY"));
        s.RemoveAll();
        Assert.Empty(s.Keys);
    }

    [Fact]
    public void Values_survive_reopening_the_file()
    {
        using (var s = SettingsStore.Open(FilePath))
        {
            s.WriteInt("GSV_MONEY", int.MaxValue);
            s.WriteFloat("f", -1.5f);
            s.WriteString("weird key '; DROP TABLE settings; --", "ok");
            s.WriteInt("gone", 1);
            s.Remove("gone");
        }
        using var again = SettingsStore.Open(FilePath);
        Assert.Equal(int.MaxValue, again.ReadInt("GSV_MONEY"));
        Assert.Equal(-1.5f, again.ReadFloat("f"));
        Assert.Equal("ok", again.ReadString("weird key '; DROP TABLE settings; --"));
        Assert.False(again.Has("gone"));
        Assert.Null(again.RecoveredFrom);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_the_game_starts_on_defaults()
    {
        Directory.CreateDirectory(_dir);
        var junk = new byte[8192];
        new Random(3).NextBytes(junk);
        File.WriteAllBytes(FilePath, junk);

        using var s = SettingsStore.Open(FilePath);
        Assert.NotNull(s.RecoveredFrom);
        Assert.True(File.Exists(s.RecoveredFrom));
        Assert.Equal(junk, File.ReadAllBytes(s.RecoveredFrom!));
        Assert.Contains(Log.Recent, l => l.Contains(s.RecoveredFrom!));
        Assert.Equal(0, s.ReadInt("GSV_MONEY"));
        s.WriteInt("GSV_MONEY", 5);
        Assert.Equal(5, s.ReadInt("GSV_MONEY"));
    }
}
