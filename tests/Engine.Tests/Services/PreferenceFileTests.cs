using System.Text;

namespace Engine.Tests.Services;

public class PreferenceFileTests : IDisposable
{
    readonly TempFolder _dir = new();
    readonly LogRecorder _log = new();

    string PrefsPath => _dir.File(FilePreferenceStore.DefaultFileName);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Values_survive_a_restart_of_the_store_with_their_types()
    {
        var first = new FilePreferenceStore(PrefsPath);
        first.SetInt("Coins", 120);
        first.SetFloat("Volume", 0.35f);
        first.SetFloat("Odd", float.NaN);
        first.SetString("PlayerWeapon", "pistol \"gold\" ünï");
        first.SetInt("Gone", 1);
        first.DeleteKey("Gone");
        first.Save();
        Assert.False(first.HasUnsavedChanges);

        var second = new FilePreferenceStore(PrefsPath);
        Assert.Equal(120, second.GetInt("Coins", -1));
        Assert.Equal(0.35f, second.GetFloat("Volume", -1));
        Assert.True(float.IsNaN(second.GetFloat("Odd", 0)));
        Assert.Equal("pistol \"gold\" ünï", second.GetString("PlayerWeapon", ""));
        Assert.False(second.HasKey("Gone"));
        // Entries keep their kind: another kind's getter gives its default.
        Assert.Equal(-1, second.GetInt("Volume", -1));
        Assert.Equal(-1f, second.GetFloat("Coins", -1f));
        Assert.Equal("none", second.GetString("Coins", "none"));

        second.DeleteAll();
        second.Save();
        Assert.False(new FilePreferenceStore(PrefsPath).HasKey("Coins"));
        Assert.Empty(_log.Errors);
    }

    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("{ \"format\": \"stickshot-preferences\", \"version\": 1, \"entries\": { \"Coins\": ") },
        { "empty file", [] },
        { "binary bytes", [0xFF, 0xFE, 0x00, 0x01, 0x80] },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "another program's JSON", Encoding.UTF8.GetBytes("{ \"Coins\": 5 }") },
        { "a later version", Encoding.UTF8.GetBytes("{ \"format\": \"stickshot-preferences\", \"version\": 99, \"entries\": {} }") },
        { "type and value disagree", Encoding.UTF8.GetBytes("{ \"format\": \"stickshot-preferences\", \"version\": 1, \"entries\": { \"Coins\": { \"type\": \"int\", \"value\": \"many\" } } }") },
        { "unknown type", Encoding.UTF8.GetBytes("{ \"format\": \"stickshot-preferences\", \"version\": 1, \"entries\": { \"Coins\": { \"type\": \"bool\", \"value\": true } } }") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferenceStore(PrefsPath);

        Assert.False(store.HasKey("Coins"), what);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, FilePreferenceStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal(aside, store.SetAsidePath);
        Assert.Equal(content, File.ReadAllBytes(aside));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(PrefsPath, error.Message);
        Assert.Contains(aside, error.Message);

        // The game goes on with a fresh file; the kept-aside one stays untouched.
        store.SetInt("Coins", 3);
        store.Save();
        Assert.Equal(3, new FilePreferenceStore(PrefsPath).GetInt("Coins", 0));
        Assert.Equal(content, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_second_unreadable_file_gets_its_own_name_aside()
    {
        File.WriteAllText(PrefsPath, "first broken");
        _ = new FilePreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second broken");
        _ = new FilePreferenceStore(PrefsPath);

        var kept = Directory.GetFiles(_dir.Path, FilePreferenceStore.DefaultFileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first broken", "second broken" }, kept);
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_intact_and_readable()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("Coins", 10);
        store.Save();
        var before = File.ReadAllBytes(PrefsPath);

        store.SetInt("Coins", 99);
        store.BeforeReplace = temp =>
        {
            Assert.True(File.Exists(temp)); // the new content is complete beside the old file
            throw new IOException("disk pulled out");
        };
        store.Save(); // reports, does not throw

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(10, new FilePreferenceStore(PrefsPath).GetInt("Coins", 0));
        Assert.Contains(_log.Errors, e => e.Message.Contains("disk pulled out") && e.Message.Contains(PrefsPath));
        Assert.True(store.HasUnsavedChanges);

        // Once the disk is back, the next save goes through.
        store.BeforeReplace = null;
        store.Save();
        Assert.Equal(99, new FilePreferenceStore(PrefsPath).GetInt("Coins", 0));
    }

    [Fact]
    public void A_stray_temporary_file_from_a_crashed_write_is_ignored_and_replaced()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetString("Name", "kept");
        store.Save();
        File.WriteAllText(AtomicFile.TempPathFor(PrefsPath), "{ \"half\": writ");

        var reopened = new FilePreferenceStore(PrefsPath);
        Assert.Equal("kept", reopened.GetString("Name", ""));
        reopened.SetString("Name", "changed");
        reopened.Save();

        Assert.Equal("changed", new FilePreferenceStore(PrefsPath).GetString("Name", ""));
        Assert.False(File.Exists(AtomicFile.TempPathFor(PrefsPath)));
        Assert.Empty(_log.Errors);
    }
}
