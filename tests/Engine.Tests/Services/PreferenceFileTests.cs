/*
 * Checks FilePreferenceStore against real files: round trips, damaged content, interrupted writes
 * and Unix file modes. A store reads its file when constructed and writes only on Save, so tests
 * usually prepare the file, open a store, save, and open another store on the same path to see
 * what is really on disk. Content that can't be fully read is preserved under a ".corrupt-" name,
 * reported by SetAsidePath. The log recorder shows how often each problem was reported, and at
 * which level.
 */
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
        // JSON has no NaN number, so this value checks that the store finds another way to write
        // it.
        first.SetFloat("Odd", float.NaN);
        first.SetString("PlayerWeapon", "pistol \"gold\" ünï");
        // Set and deleted before the save, so it must leave no trace in the file.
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
        // The store emptied by DeleteAll still writes a file that loads without an error, and the
        // old entries don't come back.
        Assert.False(new FilePreferenceStore(PrefsPath).HasKey("Coins"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Each content fails as a whole, before entries are considered. The version given as the
    /// string "1" shows this: its Coins entry is well formed, yet the store must start without it.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("Coins = 5") },
        { "empty file", [] },
        { "binary bytes", [0xFF, 0xFE, 0x00, 0x01, 0x80] },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "another program's JSON", Encoding.UTF8.GetBytes("{ \"Coins\": 5 }") },
        { "a later version", Encoding.UTF8.GetBytes("{ \"format\": \"stickshot-preferences\", \"version\": 99, \"entries\": {} }") },
        { "a version of the wrong kind", Encoding.UTF8.GetBytes("{ \"format\": \"stickshot-preferences\", \"version\": \"1\", \"entries\": { \"Coins\": { \"type\": \"int\", \"value\": 5 } } }") },
        { "a format of the wrong kind", Encoding.UTF8.GetBytes("{ \"format\": 7, \"version\": 1, \"entries\": {} }") },
        { "entries of the wrong kind", Encoding.UTF8.GetBytes("{ \"format\": \"stickshot-preferences\", \"version\": 1, \"entries\": [] }") },
        { "cut inside the header", Encoding.UTF8.GetBytes("{ \"format\": \"stickshot-pref") },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);

        var store = new FilePreferenceStore(PrefsPath);

        Assert.False(store.HasKey("Coins"), what);
        // Constructing the store is enough to move the file; no Save is needed. Exactly one match
        // also rules out a second copy.
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, FilePreferenceStore.DefaultFileName + ".corrupt-*"));
        Assert.Equal(aside, store.SetAsidePath);
        // Compared as bytes, since some of the contents are not valid text and must be kept
        // unaltered.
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
        // The two stores open in quick succession, so the name set aside has to be unique even
        // within the same moment, or the second file would overwrite the first.
        _ = new FilePreferenceStore(PrefsPath);
        File.WriteAllText(PrefsPath, "second broken");
        _ = new FilePreferenceStore(PrefsPath);

        // Sorted by content, because the order in which the folder lists its files is not
        // guaranteed.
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
        // The callback receives the path of the temporary file after it is written and before it
        // replaces the real one. Throwing there ends the save at its most delicate point.
        store.BeforeReplace = temp =>
        {
            Assert.True(File.Exists(temp)); // the new content is complete beside the old file
            throw new IOException("disk pulled out");
        };
        store.Save(); // reports, does not throw

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(10, new FilePreferenceStore(PrefsPath).GetInt("Coins", 0));
        store.Save(); // the same failure again is not logged again
        var error = Assert.Single(_log.Errors);
        Assert.Contains("disk pulled out", error.Message);
        Assert.Contains(PrefsPath, error.Message);
        // The failed value stays marked as unsaved, which is what lets the later Save write 99
        // without another SetInt.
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
        // Leaves half an entry under the temporary name. Opening must read only the real file, and
        // the next save must overwrite the leftover and then move it into place, so that no
        // temporary file remains.
        File.WriteAllText(AtomicFile.TempPathFor(PrefsPath), "{ \"half\": writ");

        var reopened = new FilePreferenceStore(PrefsPath);
        Assert.Equal("kept", reopened.GetString("Name", ""));
        reopened.SetString("Name", "changed");
        reopened.Save();

        Assert.Equal("changed", new FilePreferenceStore(PrefsPath).GetString("Name", ""));
        Assert.False(File.Exists(AtomicFile.TempPathFor(PrefsPath)));
        Assert.Empty(_log.Errors);
    }

    static string FileWith(string entries) =>
        "{ \"format\": \"stickshot-preferences\", \"version\": 1, \"entries\": {\n" +
        "  \"Coins\": { \"type\": \"int\", \"value\": 7 },\n" +
        entries + ",\n" +
        "  \"Name\": { \"type\": \"string\", \"value\": \"kept\" }\n} }";

    /// <summary>
    /// The number cases sit just past different limits: 99999999999 exceeds the int maximum of
    /// 2147483647, -1e39 fits a double but not a float, whose range ends near 3.4e38, and 1e400
    /// exceeds even a double.
    /// </summary>
    [Theory]
    [InlineData("\"Bad\": { \"type\": 5, \"value\": 1 }", "type 5")]
    [InlineData("\"Bad\": { \"type\": \"int\", \"value\": \"many\" }", "\"many\"")]
    [InlineData("\"Bad\": { \"type\": \"int\", \"value\": 1.5 }", "1.5")]
    [InlineData("\"Bad\": { \"type\": \"int\", \"value\": 99999999999 }", "99999999999")]
    [InlineData("\"Bad\": { \"type\": \"bool\", \"value\": true }", "\"bool\"")]
    [InlineData("\"Bad\": { \"type\": \"float\", \"value\": 1e400 }", "out of range")]
    [InlineData("\"Bad\": { \"type\": \"float\", \"value\": -1e39 }", "out of range")]
    [InlineData("\"Bad\": { \"type\": \"float\", \"value\": \"lots\" }", "\"lots\"")]
    [InlineData("\"Bad\": { \"type\": \"string\" }", "needs a \"type\" and a \"value\"")]
    [InlineData("\"Bad\": [1, 2]", "found an array")]
    [InlineData("\"Bad\": 12", "found 12")]
    public void Bad_entries_are_refused_in_one_warning_and_the_good_ones_kept(string badEntry, string shown)
    {
        var content = FileWith("  " + badEntry);
        File.WriteAllText(PrefsPath, content);

        var store = new FilePreferenceStore(PrefsPath);

        Assert.Equal((7, "kept", false), (store.GetInt("Coins", 0), store.GetString("Name", ""), store.HasKey("Bad")));
        var warning = Assert.Single(_log.Warnings).Message;
        Assert.Contains("\"Bad\" (line 3)", warning);
        Assert.Contains(shown, warning);
        Assert.Empty(_log.Errors);
        // The original stays whole beside the file; the next save writes the good entries only.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        // No value is set before this save, yet the store opened next must load without a warning,
        // so the refused entry has to be gone from the file.
        store.Save();
        // Drops the first load's warning, so the last check sees only what the reopened store
        // logs.
        _log.Clear();
        var reopened = new FilePreferenceStore(PrefsPath);
        Assert.Equal((7, "kept"), (reopened.GetInt("Coins", 0), reopened.GetString("Name", "")));
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_file_cut_short_keeps_the_entries_before_the_cut()
    {
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("A", 1);
        store.SetInt("B", 2);
        store.SetString("C", "third");
        store.Save();
        var whole = File.ReadAllText(PrefsPath);
        // Cuts two characters into the value, leaving "th" without its closing quote. A and B are
        // complete before that point, while C has no usable value and is dropped.
        File.WriteAllText(PrefsPath, whole[..(whole.IndexOf("third", StringComparison.Ordinal) + 2)]);

        var cut = new FilePreferenceStore(PrefsPath);

        Assert.Equal((1, 2, false), (cut.GetInt("A", 0), cut.GetInt("B", 0), cut.HasKey("C")));
        // Partial recovery is a warning, unlike a file that is refused whole, which is logged as
        // an error.
        Assert.Contains("stops being JSON at line", Assert.Single(_log.Warnings).Message);
        Assert.Equal(whole[..(whole.IndexOf("third", StringComparison.Ordinal) + 2)], File.ReadAllText(cut.SetAsidePath!));
    }

    [Fact]
    public void A_huge_file_is_set_aside_unread()
    {
        // Sets the length without writing content, so a file one byte over the limit is made
        // cheaply.
        using (var f = new FileStream(PrefsPath, FileMode.Create)) f.SetLength(FilePreferenceStore.MaxFileBytes + 1);

        var store = new FilePreferenceStore(PrefsPath);

        Assert.Contains("larger than 16 MB", Assert.Single(_log.Errors).Message);
        Assert.Equal(FilePreferenceStore.MaxFileBytes + 1, new FileInfo(store.SetAsidePath!).Length);
        // The file was moved, not copied, which leaves the path free for the next save.
        Assert.False(File.Exists(PrefsPath));
    }

    [SkippableTheory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public void A_fifo_or_folder_in_place_of_the_file_is_set_aside_without_waiting(string kind)
    {
        Skip.If(OperatingSystem.IsWindows(), "no FIFOs on Windows");
        if (kind == "folder") Directory.CreateDirectory(PrefsPath);
        else System.Diagnostics.Process.Start("mkfifo", PrefsPath)!.WaitForExit();

        // Opening a FIFO for reading blocks until a writer appears. The store is therefore opened
        // on a task with a ten second limit, so a regression fails the test instead of hanging the
        // run.
        var open = Task.Run(() => new FilePreferenceStore(PrefsPath));
        Assert.True(open.Wait(TimeSpan.FromSeconds(10)), "opening the store waited on the " + kind);

        Assert.Contains("not a regular file", Assert.Single(_log.Errors).Message);
        // Saving works only because the FIFO or folder was moved away; a folder left at the path
        // would block the new file.
        open.Result.SetInt("Coins", 4);
        open.Result.Save();
        Assert.Equal(4, new FilePreferenceStore(PrefsPath).GetInt("Coins", 0));
    }

    /// <summary>
    /// On Unix, renaming over a file needs write permission on its folder, not on the file, so a
    /// save by replacement would succeed despite the mode. The store has to look at the mode itself
    /// and refuse.
    /// </summary>
    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_file_is_not_replaced_and_the_refusal_is_logged_once()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("Coins", 1);
        store.Save();
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var before = File.ReadAllBytes(PrefsPath);

        store.SetInt("Coins", 2);
        store.Save();
        // Neither a repeated save nor a save with a new value may log the refusal again; the
        // single error below covers all three attempts.
        store.Save();
        store.SetInt("Coins", 3);
        store.Save();

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(PrefsPath));
        var error = Assert.Single(_log.Errors).Message;
        Assert.Contains(PrefsPath, error);
        Assert.Contains("read-only", error);
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(3, store.GetInt("Coins", 0)); // the game keeps running on the values in memory
    }

    /// <summary>
    /// Replacing by rename puts a new file at the path, with a mode of its own. The store must
    /// carry the old mode over, or a file the user made private could become readable to others
    /// after a save.
    /// </summary>
    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_replaced_file_keeps_the_mode_the_user_gave_it()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix file modes");
        var store = new FilePreferenceStore(PrefsPath);
        store.SetInt("Coins", 1);
        store.Save();
        File.SetUnixFileMode(PrefsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        store.SetInt("Coins", 2);
        store.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PrefsPath));
    }
}
