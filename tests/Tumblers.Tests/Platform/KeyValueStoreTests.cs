/*
 * Checks the file-backed key-value store and the atomic file writer against real files in a
 * temporary directory. Most tests follow one path: put files in place, open a store, change or
 * read values, let it write by delay, request, flush or dispose, then inspect the files or open a
 * second store on the same path. The write delay passed to the constructor decides which of those
 * routes can be responsible for a write, so it is part of what a test proves. Tests that check
 * messages start capturing the log before the action that should report something.
 */
using System.Text;
using Tumblers.Platform.Logging;
using Tumblers.Platform.Storage;

namespace Tumblers.Tests.Platform;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// Upper bound for waits on the background writer. A passing test returns as soon as the write
    /// is done, so a generous value costs time only on failure.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    // Long enough that the background writer never fires during a test that flushes by hand.
    private static readonly TimeSpan Never = TimeSpan.FromHours(1);

    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so the random name gives
    /// every case an empty directory of its own, even when test classes run in parallel.
    /// </summary>
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "tumblers-kv-" + Guid.NewGuid().ToString("N"));

    public KeyValueStoreTests() => Directory.CreateDirectory(_directory);

    private string StorePath => Path.Combine(_directory, "prefs.json");

    private string BackupPath => StorePath + ".bak";

    /// <summary>
    /// Runs after the test method has returned, and so after its using declarations have disposed
    /// their stores; a last write on dispose still finds the directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_directory, recursive: true);

    [Fact]
    public void Text_and_integers_survive_a_restart_and_the_file_is_sorted_readable_json()
    {
        // The block ends before the file is read, because disposing the store is what guarantees
        // that the changes are on disk.
        using (var store = new FileKeyValueStore(StorePath))
        {
            store.SetString("name", "Ann");
            store.SetInt("count", 5);
            store.SetString("b\"é", "x\ny");
            store.SetString("gone", "soon");
            store.DeleteKey("gone");
        }

        // The whole text is compared, which pins the format: keys are sorted rather than kept in
        // the order they were set (name, count, b\"é), quotes and line breaks are escaped, é stays
        // readable, integers have no quotes, and the file ends with a line break. The deleted key
        // leaves no trace.
        Assert.Equal("{\n  \"b\\\"é\": \"x\\ny\",\n  \"count\": 5,\n  \"name\": \"Ann\"\n}\n", File.ReadAllText(StorePath));

        using var reopened = new FileKeyValueStore(StorePath);
        Assert.Equal("Ann", reopened.GetString("name"));
        Assert.Equal(5, reopened.GetInt("count"));
        Assert.Equal("x\ny", reopened.GetString("b\"é"));
        Assert.False(reopened.HasKey("gone"));
    }

    [Theory]
    [InlineData("ключ \"игрока\" 😀", "line one\r\nline two\n\ttabbed \\ \"quoted\"")]
    [InlineData("", "")]
    [InlineData("FirstPlay", "{\"SaveDatas\": {\"A\": \"{\\n  \\\"_x\\\": 1\\n}\"}}")]
    public void Awkward_keys_and_values_round_trip(string key, string value)
    {
        using (var store = new FileKeyValueStore(StorePath))
        {
            store.SetString(key, value);
            // A second key derived from the first checks that an awkward key also works for
            // integers, here at the lower end of the 32-bit range.
            store.SetInt(key + "#", int.MinValue);
        }

        using var reopened = new FileKeyValueStore(StorePath);
        // No row uses \"missing\" as its value, so a lost key cannot pass for a stored one.
        Assert.Equal(value, reopened.GetString(key, "missing"));
        Assert.Equal(int.MinValue, reopened.GetInt(key + "#"));
    }

    [Fact]
    public void Text_and_integers_stay_apart_in_memory_and_on_disk()
    {
        using (var store = new FileKeyValueStore(StorePath, Never))
        {
            store.SetString("text", "5");
            store.SetInt("number", 5);
            // A read of the wrong kind gives the caller's default and does not convert: the text
            // \"5\" is not the integer 5, nor the other way round.
            Assert.Equal(-1, store.GetInt("text", -1));
            Assert.Equal("none", store.GetString("number", "none"));

            // A key holds one kind at a time. Setting text replaces the integer, so the integer
            // read falls back to 0 although the text happens to be \"1\".
            store.SetInt("switched", 1);
            store.SetString("switched", "1");
            Assert.Equal(0, store.GetInt("switched"));
        }

        // On disk only the quotes tell the kinds apart, \"5\" against 5, so the reader has to keep
        // that difference.
        using var reopened = new FileKeyValueStore(StorePath);
        Assert.Equal(-1, reopened.GetInt("text", -1));
        Assert.Equal("5", reopened.GetString("text"));
        Assert.Equal("none", reopened.GetString("number", "none"));
        Assert.Equal(5, reopened.GetInt("number"));
        Assert.Equal("1", reopened.GetString("switched"));
    }

    [Fact]
    public void A_burst_of_changes_is_written_once_by_the_background_writer()
    {
        // The 200 changes normally fit inside one delay of 300 ms and so share one write.
        using var store = new FileKeyValueStore(StorePath, TimeSpan.FromMilliseconds(300));
        for (var i = 0; i < 100; i++)
        {
            store.SetInt("counter", i);
            store.SetString("label", "value " + i);
        }

        Assert.True(store.WaitForPendingWrite(Patience));
        // Up to three writes are accepted, because a slow machine may stretch the loop over more
        // than one delay. One write per change would give about 200 and fail.
        Assert.InRange(store.WritesCompleted, 1, 3);
        Assert.Contains("\"counter\": 99", File.ReadAllText(StorePath));
    }

    [Fact]
    public void Unchanged_values_do_not_make_the_store_dirty()
    {
        using var store = new FileKeyValueStore(StorePath, Never);
        store.SetString("a", "x");
        store.SetInt("b", 2);
        // Brings the store to a clean state with exactly one write, the baseline for the checks
        // below.
        Assert.True(store.Flush());

        store.SetString("a", "x");
        store.SetInt("b", 2);
        // Deleting a key that does not exist counts as no change, just like setting an equal
        // value.
        store.DeleteKey("not there");

        Assert.False(store.IsDirty);
        Assert.Equal(1, store.WritesCompleted);
    }

    [Fact]
    public void A_change_reaches_the_disk_without_dispose_so_a_crash_loses_at_most_the_write_delay()
    {
        using var store = new FileKeyValueStore(StorePath);
        store.SetString("progress", "level 3");
        store.SetInt("coins", 120);

        Assert.True(store.WaitForPendingWrite(Patience));

        // Opened while the first store is still alive and undisposed, which stands for the next
        // start after a crash: it sees only what the background writer has already put on disk.
        using var afterCrash = new FileKeyValueStore(StorePath, Never);
        Assert.Equal("level 3", afterCrash.GetString("progress"));
        Assert.Equal(120, afterCrash.GetInt("coins"));
    }

    [Fact]
    public void Save_asks_for_a_write_before_the_delay_runs_out()
    {
        using var store = new FileKeyValueStore(StorePath, Never);
        store.SetString("a", "b");
        store.Save();

        // The delay is an hour, so a write that completes within ten seconds can only come from
        // the request made by Save.
        Assert.True(store.WaitForPendingWrite(Patience));
        Assert.Equal(1, store.WritesCompleted);
    }

    [Fact]
    public void Dispose_writes_pending_changes_and_later_changes_are_refused()
    {
        // Held without a using declaration, because the store is examined after its disposal. With
        // the delay at an hour, the one write must be the one made by Dispose.
        var store = new FileKeyValueStore(StorePath, Never);
        store.SetString("last words", "goodbye");
        store.Dispose();

        Assert.Equal(1, store.WritesCompleted);
        Assert.Contains("goodbye", File.ReadAllText(StorePath));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
    }

    [Fact]
    public void A_missing_file_is_a_first_run_an_empty_store_without_a_log_or_a_write()
    {
        using var logs = Log.Capture();
        // The parent directory does not exist either. With no delay, a write that was wrongly due
        // would start at once instead of hiding behind the wait.
        using var store = new FileKeyValueStore(Path.Combine(_directory, "new", "prefs.json"), TimeSpan.Zero);

        Assert.False(store.HasKey("FirstPlay"));
        // With nothing pending, the wait succeeds without a write having taken place.
        Assert.True(store.WaitForPendingWrite(Patience));
        Assert.Empty(logs.Entries);
        Assert.Equal(0, store.WritesCompleted);
        Assert.False(Directory.Exists(Path.Combine(_directory, "new")));
    }

    [Fact]
    public void A_missing_file_is_restored_from_its_previous_copy_and_written_back()
    {
        // Only the backup exists, as if the main file had been lost between two runs.
        File.WriteAllText(BackupPath, "{\"FirstPlay\": 1}");
        using var logs = Log.Capture();

        using var store = new FileKeyValueStore(StorePath, TimeSpan.Zero);

        Assert.Equal(1, store.GetInt("FirstPlay"));
        Assert.True(logs.Contains(LogLevel.Warning, $"Key-value store {StorePath} was missing; restored the previous copy"));
        // No value is set in this test: restored content counts as a pending change by itself, so
        // the main file comes back without the game having to touch the store.
        Assert.True(store.WaitForPendingWrite(Patience));
        Assert.Contains("\"FirstPlay\": 1", File.ReadAllText(StorePath));
    }

    /// <summary>
    /// The rows fail in different ways: text that is not JSON, no content at all, JSON cut off
    /// inside a string, a root that is an array or a string instead of an object, the bytes 0xFF
    /// and 0xFE, which never occur in UTF-8, and a run of zero bytes.
    /// </summary>
    public static TheoryData<byte[]> DamagedContents => new()
    {
        Encoding.UTF8.GetBytes("this is not json"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("{\n  \"FirstPlay\": 1,\n  \"SaveDatas\": \"{\\n  \\\"Sav"),
        Encoding.UTF8.GetBytes("[\"FirstPlay\", 1]"),
        Encoding.UTF8.GetBytes("\"FirstPlay\""),
        new byte[] { (byte)'{', (byte)'"', (byte)'k', (byte)'"', (byte)':', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)'}' },
        new byte[8],
    };

    [Theory]
    [MemberData(nameof(DamagedContents))]
    public void A_damaged_file_is_set_aside_untouched_and_the_store_starts_empty(byte[] damaged)
    {
        File.WriteAllBytes(StorePath, damaged);
        using var logs = Log.Capture();

        using (var store = new FileKeyValueStore(StorePath, Never))
        {
            // The cut-off row does contain a readable FirstPlay, so this also shows that nothing
            // is salvaged from a damaged file.
            Assert.False(store.HasKey("FirstPlay"));
            store.SetInt("FirstPlay", 2);
        }

        // Disposing the store has written a new file under the normal name by now, so the damaged
        // one must have been moved out of the way first. Its name carries a stamp of eight and six
        // digits, and its bytes are unchanged.
        var aside = Assert.Single(Directory.GetFiles(_directory, "prefs.json.damaged-*"));
        Assert.Matches(@"\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(logs.Contains(LogLevel.Error, $"Key-value store {StorePath} is damaged; set aside as {aside}; starting empty"));
        Assert.Contains("\"FirstPlay\": 2", File.ReadAllText(StorePath));
    }

    [Fact]
    public void A_file_damaged_again_is_set_aside_under_a_new_name_and_the_first_one_is_kept()
    {
        File.WriteAllText(StorePath, "first damage");
        new FileKeyValueStore(StorePath, Never).Dispose();
        File.WriteAllText(StorePath, "second damage");
        // The two stores can open so close together that their stamps are equal. The second file
        // must then get another name rather than overwrite the first.
        new FileKeyValueStore(StorePath, Never).Dispose();

        var asides = Directory.GetFiles(_directory, "prefs.json.damaged-*");
        Assert.Equal(2, asides.Length);
        // Sorted by content, because GetFiles promises no order and the names do not matter here.
        Assert.Equal(["first damage", "second damage"], asides.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void A_damaged_file_falls_back_to_its_previous_copy()
    {
        // The closing brace is missing. The two files hold different numbers, so reading 10 proves
        // that the value came from the backup and not from the broken file.
        File.WriteAllText(StorePath, "{\"coins\": 12");
        File.WriteAllText(BackupPath, "{\"coins\": 10}");
        using var logs = Log.Capture();

        using var store = new FileKeyValueStore(StorePath, TimeSpan.Zero);

        Assert.Equal(10, store.GetInt("coins"));
        var aside = Assert.Single(Directory.GetFiles(_directory, "prefs.json.damaged-*"));
        Assert.Equal("{\"coins\": 12", File.ReadAllText(aside));
        // A successful restore is logged as a warning; starting empty, where data is lost, is
        // logged as an error.
        Assert.True(logs.Contains(LogLevel.Warning, $"Key-value store {StorePath} is damaged; set aside as {aside}; restored the previous copy {BackupPath}"));
        Assert.True(store.WaitForPendingWrite(Patience));
        Assert.Contains("\"coins\": 10", File.ReadAllText(StorePath));
    }

    [Fact]
    public void A_damaged_file_with_a_damaged_previous_copy_sets_both_aside()
    {
        File.WriteAllText(StorePath, "{");
        File.WriteAllText(BackupPath, "}");
        using var logs = Log.Capture();

        using var store = new FileKeyValueStore(StorePath, Never);

        // The pattern for the main file does not match names with \".bak\" in them, so each search
        // finds exactly its own file.
        var aside = Assert.Single(Directory.GetFiles(_directory, "prefs.json.damaged-*"));
        var backupAside = Assert.Single(Directory.GetFiles(_directory, "prefs.json.bak.damaged-*"));
        Assert.True(logs.Contains(LogLevel.Error, $"Key-value store {StorePath} is damaged; set aside as {aside}; starting empty"));
        Assert.True(logs.Contains(LogLevel.Error, $"Key-value store {BackupPath} is damaged too; set aside as {backupAside}"));
        Assert.Equal("}", File.ReadAllText(backupAside));
    }

    // The store writes only text and 32-bit integers, each key once: a file that holds anything else was
    // written by something else, and keeping only its readable members would lose the rest at the next write.
    [Theory]
    [InlineData("{\"SaveDatas\": {\"SaveDatas\": {\"EconomySaveData\": \"{}\"}}, \"FirstPlay\": 1}", "\"SaveDatas\" holds an object, not text or a 32-bit integer")]
    [InlineData("{\"SaveDatas\": \"real\", \"FirstPlay\": 1, \"SaveDatas\": \"stale\"}", "it names \"SaveDatas\" twice")]
    [InlineData("{\"list\": [1, 2]}", "\"list\" holds an array, not text or a 32-bit integer")]
    [InlineData("{\"ratio\": 1.5}", "\"ratio\" holds a number, not text or a 32-bit integer")]
    [InlineData("{\"huge\": 12345678901}", "\"huge\" holds a number, not text or a 32-bit integer")]
    [InlineData("{\"flag\": true}", "\"flag\" holds a boolean, not text or a 32-bit integer")]
    [InlineData("{\"nothing\": null}", "\"nothing\" holds null, not text or a 32-bit integer")]
    public void A_file_with_foreign_members_or_a_key_twice_is_set_aside_whole_and_the_previous_copy_restored(string contents, string reason)
    {
        // Every row is well-formed JSON and is refused for what it holds. For example, 12345678901
        // is above the largest 32-bit integer, 2147483647, and is reported as a number just as 1.5
        // is.
        File.WriteAllText(StorePath, contents);
        File.WriteAllText(BackupPath, "{\"FirstPlay\": 1, \"SaveDatas\": \"previous\"}");
        using var logs = Log.Capture();

        using (var store = new FileKeyValueStore(StorePath, Never))
        {
            // Neither \"real\" nor \"stale\" may win when a key appears twice; the value comes
            // from the backup.
            Assert.Equal("previous", store.GetString("SaveDatas"));
            store.SetString("SaveDatas", "next");
        }

        var aside = Assert.Single(Directory.GetFiles(_directory, "prefs.json.damaged-*"));
        Assert.Equal(contents, File.ReadAllText(aside));
        // Two messages are expected: an error that gives the reason, and a warning that says where
        // the file went and what replaced it.
        Assert.True(logs.Contains(LogLevel.Error, $"Key-value store {StorePath} cannot be read: {reason}"));
        Assert.True(logs.Contains(LogLevel.Warning, $"Key-value store {StorePath} is damaged; set aside as {aside}; restored the previous copy {BackupPath}"));
        Assert.Contains("\"SaveDatas\": \"next\"", File.ReadAllText(StorePath));
    }

    [Fact]
    public void A_file_beyond_the_size_bound_is_set_aside_unread()
    {
        // The filler alone is as long as the limit, so the key names and punctuation push the file
        // over it. The JSON is otherwise valid, which leaves size as the only reason to refuse it.
        // All characters are ASCII, so the string length equals the number of bytes in the file.
        var contents = $"{{\"SaveDatas.damaged\": \"{new string('x', FileKeyValueStore.MaxFileBytes)}\", \"FirstPlay\": 1}}";
        File.WriteAllText(StorePath, contents);
        using var logs = Log.Capture();

        using (var store = new FileKeyValueStore(StorePath, Never))
        {
            Assert.False(store.HasKey("FirstPlay"));
        }

        var aside = Assert.Single(Directory.GetFiles(_directory, "prefs.json.damaged-*"));
        Assert.Equal(contents.Length, new FileInfo(aside).Length);
        Assert.True(logs.Contains(LogLevel.Error,
            $"Key-value store {StorePath} cannot be read: it holds {contents.Length} bytes, more than the {FileKeyValueStore.MaxFileBytes} a store may"));
    }

    [Fact]
    public void A_value_kept_aside_goes_to_a_file_of_its_own_that_later_writes_leave_alone()
    {
        string? first, second;
        using (var store = new FileKeyValueStore(StorePath, Never))
        {
            store.SetString("SaveDatas", "{broken");
            first = store.KeepAside("SaveDatas", "{broken");
            // Characters that could form a path become underscores, one for one: \"../\" turns
            // into \"___\", and the space and the last slash into \"_\" each, which gives
            // \"___Save_Datas_\".
            second = store.KeepAside("../Save Datas/", "{broken again");
            // Replaces the broken value before the store is disposed, so the main file ends up
            // with \"{}\" while the copies keep the old text.
            store.SetString("SaveDatas", "{}");
        }

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Matches(@"prefs\.json\.SaveDatas\.damaged-\d{8}-\d{6}$", first);
        // Nothing of the key leaves the store's directory.
        Assert.Equal(_directory, Path.GetDirectoryName(second));
        Assert.Matches(@"prefs\.json\.___Save_Datas_\.damaged-\d{8}-\d{6}$", second);
        Assert.Equal("{broken", File.ReadAllText(first));
        Assert.Equal("{broken again", File.ReadAllText(second));
        Assert.DoesNotContain("broken", File.ReadAllText(StorePath));
        using var reopened = new FileKeyValueStore(StorePath, Never);
        Assert.Equal("{}", reopened.GetString("SaveDatas"));
    }

    [Fact]
    public void A_value_that_cannot_be_kept_aside_is_reported_as_not_kept()
    {
        var gone = Path.Combine(_directory, "gone");
        Directory.CreateDirectory(gone);
        var path = Path.Combine(gone, "prefs.json");
        using var store = new FileKeyValueStore(path, Never);
        using var logs = Log.Capture();
        // Removed after the store was opened, so that keeping the value aside has nowhere to
        // write. This non-recursive delete works only on an empty directory, so it also shows that
        // opening the store created no file there.
        Directory.Delete(gone);

        Assert.Null(store.KeepAside("SaveDatas", "{broken"));
        // Only the beginning is compared; the text inside the parentheses is left open.
        Assert.Contains(logs.Messages(LogLevel.Error),
            m => m.StartsWith($"Key-value store {path}: the value of \"SaveDatas\" could not be kept aside (", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_write_is_reported_once_kept_dirty_and_retried_by_the_writer()
    {
        using var logs = Log.Capture();
        using var store = new FileKeyValueStore(StorePath, TimeSpan.FromMilliseconds(20));

        // A directory where the temporary file should go makes every write fail.
        var obstacle = Directory.CreateDirectory(StorePath + ".tmp");
        store.SetString("a", "b");
        // Waits for the background writer itself to fail first. The two flushes then fail on the
        // calling thread, which makes at least three failures for the single error expected at the
        // end.
        Assert.True(SpinWait.SpinUntil(() => store.LastWriteError is not null, Patience));
        Assert.False(store.Flush());
        Assert.False(store.Flush());
        Assert.True(store.IsDirty);

        obstacle.Delete();
        // No value is set again after the obstacle is gone: the change was kept, so the writer's
        // own retry is enough to save it.
        Assert.True(store.WaitForPendingWrite(Patience));

        Assert.Null(store.LastWriteError);
        Assert.Contains("\"a\": \"b\"", File.ReadAllText(StorePath));
        var error = Assert.Single(logs.Messages(LogLevel.Error));
        Assert.StartsWith($"Key-value store {StorePath} could not be written: ", error);
        // Success after a failure is announced once more, so a reader of the log can tell that the
        // trouble has ended.
        Assert.True(logs.Contains(LogLevel.Info, $"Key-value store {StorePath} is written again"));
    }

    [Fact]
    public void Atomic_write_creates_the_directory_and_keeps_the_previous_copy()
    {
        var path = Path.Combine(_directory, "deeper", "settings.json");
        Assert.Null(AtomicFile.TryRead(path));

        AtomicFile.Write(path, "first");
        // The first write has no earlier content to keep, so there is no backup yet.
        Assert.False(File.Exists(AtomicFile.BackupPathOf(path)));
        AtomicFile.Write(path, "second");
        AtomicFile.Write(path, "third"u8);

        Assert.Equal("third", AtomicFile.TryRead(path));
        // Only one earlier version is kept: after the third write the backup holds \"second\", and
        // \"first\" is gone.
        Assert.Equal("second", AtomicFile.TryRead(AtomicFile.BackupPathOf(path)));
        // The exact listing also shows that no temporary file is left behind.
        Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName).Order());
    }
}
