/*
 * Checks that FilePreferences keeps what is on disk intact when several stores share a folder,
 * when the store file cannot be read, when earlier writers left temporary files, and when another
 * process holds the lock. A second FilePreferences on the same folder plays the other process, and
 * a fresh one opened at the end shows what really reached the disk. Each test case works in a
 * folder of its own, made by the constructor and deleted by Dispose.
 */
using System.Diagnostics;
using CityBus.Engine;

namespace CityBus.Tests.Engine;

/// <summary>Several writers on one store, and files in the store's folder that are not what they should be.</summary>
public sealed class SharedPreferenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random part keeps cases and parallel
    /// runs out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "citybus-shared-" + Guid.NewGuid().ToString("N"));
    private string StoreFile => Path.Combine(_dir, FilePreferences.FileName);

    public SharedPreferenceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Two_stores_on_one_folder_keep_each_others_keys()
    {
        var a = new FilePreferences(_dir);
        var b = new FilePreferences(_dir);
        for (var i = 0; i < 5; i++)
        {
            // The writes alternate, so a store that saved only its own memory would wipe the
            // other's latest key at each turn.
            a.SetInt($"a{i}", i);
            b.SetInt($"b{i}", i);
        }
        // a never saw b1 in memory, yet its delete reaches the disk; b's later set does not bring it back.
        a.DeleteKey("b1");
        b.SetInt("b4", 40);

        var fresh = new FilePreferences(_dir);
        // The keys are expected in sorted order, not the order of writing, with b1 gone for good.
        Assert.Equal(["a0", "a1", "a2", "a3", "a4", "b0", "b2", "b3", "b4"], fresh.All.Keys);
        Assert.Equal(40, fresh.GetInt("b4"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_scene_load_brings_in_what_another_process_wrote()
    {
        var mine = new FilePreferences(_dir);
        var host = new Host(new HostOptions { Prefs = mine });
        host.Scenes.Register("s", () => new Scene("s"));
        new FilePreferences(_dir).SetInt("level3", 1);
        // Reads come from memory: the other store's write stays unseen until a scene load
        // refreshes the host's preferences.
        Assert.Equal(0, host.Prefs.GetInt("level3"));

        host.Scenes.LoadNow("s");

        Assert.Equal(1, host.Prefs.GetInt("level3"));
    }

    [Fact]
    public void Reset_clears_keys_another_process_wrote()
    {
        // Opened before level5 is written, so its memory lacks that key; Clear has to empty the
        // file, not just remove the keys it knows.
        var tool = new FilePreferences(_dir);
        new FilePreferences(_dir).SetInt("level5", 1);
        tool.Clear();
        Assert.Empty(new FilePreferences(_dir).All);
    }

    public static TheoryData<string> Unreadable => new(OperatingSystem.IsWindows() ? ["folder"] : ["folder", "pipe", "link loop", "no permission"]);

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_store_file_that_cannot_be_read_is_left_alone_and_progress_stays_in_memory(string kind)
    {
        File.WriteAllText(StoreFile, "# citybus preferences v1\nlevel0=1\n");
        switch (kind)
        {
            case "folder": File.Delete(StoreFile); Directory.CreateDirectory(StoreFile); break;
            // Opening a pipe that nobody writes to normally blocks, so a store that simply opened
            // it would hang here instead of failing.
            case "pipe": File.Delete(StoreFile); Process.Start("mkfifo", [StoreFile]).WaitForExit(); break;
            case "link loop": File.Delete(StoreFile); File.CreateSymbolicLink(StoreFile, StoreFile); break;
            case "no permission":
                // Root reads any file; the link loop above takes the same path for it.
                if (Environment.UserName == "root" || OperatingSystem.IsWindows()) return;
                File.SetUnixFileMode(StoreFile, UnixFileMode.None);
                break;
        }
        var log = new Log(TextWriter.Null);

        var store = new FilePreferences(_dir, log);
        store.SetInt("level1", 1);
        store.SetInt("level2", 1);
        // Reading again fails as well, and must not throw away the two levels held only in memory.
        store.Refresh();

        Assert.False(store.Saved);
        Assert.Equal(1, store.GetInt("level2"));
        // Opening, two sets and a refresh all meet the bad file, yet the log gets one line, not
        // one for each attempt.
        var line = Assert.Single(log.Lines);
        Assert.Contains("cannot be read", line);
        // An unreadable file must not be set aside under a "broken" name: it may hold good
        // progress.
        Assert.Empty(Directory.GetFiles(_dir, "prefs.broken-*"));
        Assert.Equal(kind == "folder", Directory.Exists(StoreFile));
        if (kind == "no permission" && !OperatingSystem.IsWindows())
        {
            // Reading rights are given back only so that the test itself can see that the contents
            // are unchanged.
            File.SetUnixFileMode(StoreFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal("# citybus preferences v1\nlevel0=1\n", File.ReadAllText(StoreFile));
        }
    }

    [Fact]
    public void Leftover_temporary_files_neither_block_a_write_nor_are_written_through()
    {
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "keep");
        // What older versions and killed writers leave: a folder at the old fixed name, links, a half-written file.
        Directory.CreateDirectory(StoreFile + ".tmp");
        // Writing through this link would change outside.txt, which is why its text is checked
        // after the save.
        File.CreateSymbolicLink(StoreFile + ".1-aaaaaaaa.tmp", outside);
        File.WriteAllText(StoreFile + ".2-bbbbbbbb.tmp", "# citybus pref");

        var store = new FilePreferences(_dir);
        store.SetInt("level0", 1);

        Assert.True(store.Saved);
        Assert.Equal("keep", File.ReadAllText(outside));
        Assert.Equal(1, new FilePreferences(_dir).GetInt("level0"));
        // This listing includes folders, unlike GetFiles: the link and the half-written file are
        // cleared away, and only the folder stays.
        Assert.Equal([StoreFile + ".tmp"], Directory.GetFileSystemEntries(_dir, "*.tmp"));
    }

    [Fact]
    public async Task A_writer_waits_for_the_lock_and_gets_it_when_its_holder_is_killed()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = new FilePreferences(_dir);
        store.SetInt("level0", 1);
        // With -o, flock does not pass the lock on to sleep, so the lock ends with the flock
        // process itself.
        using var holder = Process.Start("flock", ["-o", store.LockPath, "sleep", "60"]);
        // Wait until the holder has the lock.
        var watch = Stopwatch.StartNew();
        while (IsFree(store.LockPath) && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(5);
        // The loop also ends after ten seconds, so this tells a lock that was taken from a wait
        // that ran out.
        Assert.False(IsFree(store.LockPath));

        // SetInt blocks its thread while it waits for the lock, so it runs on another one and
        // leaves the test free to kill the holder.
        var set = Task.Run(() => store.SetInt("level1", 1));
        await Task.Delay(100);
        // The writer is still waiting: nothing of its change is on disk while the lock is held.
        Assert.False(set.IsCompleted);
        Assert.DoesNotContain("level1", File.ReadAllText(StoreFile));
        holder.Kill(entireProcessTree: true); // SIGKILL: the system lets go of the lock.
        await set;

        Assert.True(store.Saved);
        Assert.Equal(1, new FilePreferences(_dir).GetInt("level1"));
    }

    private static bool IsFree(string lockPath)
    {
        try
        {
            // With no time to wait, Take either gets the lock at once or throws IOException.
            // Disposing it straight away keeps the question from holding the lock itself.
            FileLock.Take(lockPath, TimeSpan.Zero).Dispose();
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
