/*
 * Checks that FilePreferences keeps integers on disk, tolerates loose spacing, sets unreadable
 * files aside and recovers from failed writes, and that a Host traces changes to its preferences.
 * Tests write through one store and read through a new one on the same folder, so a value held
 * only in memory cannot pass for a saved one.
 */
using CityBus.Engine;

namespace CityBus.Tests.Engine;

public sealed class PreferenceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder name. The
    /// folder itself is not created here, hence the existence check in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "citybus-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_new_store_and_missing_keys_read_zero()
    {
        var store = new FilePreferences(_dir);
        Assert.Equal(0, store.GetInt("level0"));
        store.SetInt("level0", 1);
        store.SetInt("Save", -7);
        store.DeleteKey("never-set");
        store.SetInt("Bg", 1);
        store.DeleteKey("Bg");

        var again = new FilePreferences(_dir);
        Assert.Equal(1, again.GetInt("level0"));
        Assert.Equal(-7, again.GetInt("Save"));
        Assert.Equal(0, again.GetInt("Bg"));
        // A finished save leaves no temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Theory]
    [InlineData("level0 = 1\nSave =-3\n")]
    [InlineData("\tlevel0\t=\t1\r\n  \r\nSave= -3 \n")]
    public void A_hand_edited_file_spaced_like_the_settings_reads_as_it_would_unspaced(string lines)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, FilePreferences.FileName), "# citybus preferences v1\n" + lines);
        var log = new Log(TextWriter.Null);

        var store = new FilePreferences(_dir, log);

        // An empty log and no file set aside show that the spacing was accepted as normal, not
        // repaired.
        Assert.Empty(log.Lines);
        Assert.Equal((1, -3), (store.GetInt("level0"), store.GetInt("Save")));
        Assert.Empty(Directory.GetFiles(_dir, "prefs.broken-*"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("# citybus preferences v1\nlevel0=")]
    [InlineData("# citybus preferences v1\nlevel0=1\nSave=abc\n")]
    [InlineData("{\"level0\":1}")]
    [InlineData("# citybus preferences v1\nlevel0=99999999999\n")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, FilePreferences.FileName), content);
        var log = new Log(TextWriter.Null);

        var store = new FilePreferences(_dir, log);

        // One bad line rejects the whole file: the case with level0=1 followed by Save=abc still
        // reads 0 here. The last case fails because 99999999999 does not fit in an int.
        Assert.Equal(0, store.GetInt("level0"));
        var line = Assert.Single(log.Lines);
        var aside = Directory.GetFiles(_dir, "prefs.broken-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(aside[0], line);
        // The store must stay usable after setting the file aside, and its next save must be
        // readable by a new store.
        store.SetInt("level1", 1);
        Assert.Equal(1, new FilePreferences(_dir, log).GetInt("level1"));
    }

    [Fact]
    public void Game_code_sets_and_deletes_are_traced()
    {
        var host = new Host(new HostOptions { TraceToMemory = true });
        host.Prefs.SetInt("level3", 1);
        host.Prefs.DeleteKey("texbus");
        // Both times are 0.000 because no frame has run. The delete is traced although this test
        // never set that key.
        Assert.Equal(["{\"t\":0.000,\"op\":\"pref.set\",\"target\":\"level3\",\"value\":1}", "{\"t\":0.000,\"op\":\"pref.delete\",\"target\":\"texbus\"}"], host.Trace.Memory);
    }
}

public sealed class PreferenceWriteFailureTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "citybus-prefs-fail-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_value_and_the_next_change_saves_both()
    {
        var log = new Log(TextWriter.Null);
        var store = new FilePreferences(_dir, log);
        store.SetInt("level0", 1);
        // A folder in the way of the lock file makes the next write fail.
        File.Delete(store.LockPath);
        // The lock file had to be deleted first, since a folder cannot be created where a file of
        // that name exists.
        var blocker = Directory.CreateDirectory(store.LockPath);

        store.SetInt("level1", 1);
        store.SetInt("level2", 1);

        Assert.False(store.Saved);
        Assert.Equal(1, store.GetInt("level1"));
        // Two writes failed, but only one line is logged.
        Assert.Single(log.Lines);
        Assert.Equal(0, new FilePreferences(_dir, log).GetInt("level1"));
        Assert.Equal(1, new FilePreferences(_dir, log).GetInt("level0"));

        blocker.Delete();
        store.SetInt("level3", 1);
        Assert.True(store.Saved);
        var reread = new FilePreferences(_dir, log);
        // level1 and level2 were set while saving failed, so reading them back shows that a save
        // writes the full set of values and not just the latest change.
        Assert.Equal([1, 1, 1, 1], new[] { 0, 1, 2, 3 }.Select(i => reread.GetInt($"level{i}")));
    }
}
