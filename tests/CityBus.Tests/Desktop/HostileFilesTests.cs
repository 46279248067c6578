using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using CityBus.Engine;
using CityBus.Game;

namespace CityBus.Tests.Desktop;

/// <summary>
/// Files and arguments made to hurt: devices and pipes in a file's place, huge and crafted files,
/// replays that lie about themselves, text that would drive the terminal. Each ends in one clear
/// line and the exit code that says whether the game could go on, and a command that only looks
/// leaves the folder exactly as it was.
/// </summary>
public sealed class HostileFilesTests : IDisposable
{
    private readonly string _dir = CitybusProcess.TempDir();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string Prefs = "prefs.txt", Settings = "settings.txt", Run = "run.cbreplay";
    private const string ProgressHeader = "# citybus preferences v1\n";

    /// <summary>One hostile case: what is put in the folder, the command, its exit code, a word its one line holds, and whether the command only looks.</summary>
    public sealed record Case(string Name, Action<string> Make, string Args, int Exit, string Says, bool LooksOnly = false)
    {
        public override string ToString() => Name;
    }

    private static readonly Case[] Table =
    [
        new("prefs.txt a link to /dev/zero, listed", d => Link(d, Prefs, "/dev/zero"), "prefs list", 1, "it is a device, not a file", LooksOnly: true),
        new("prefs.txt a link to a pipe, listed", d => { Fifo(d, "pipe"); Link(d, Prefs, Path.Combine(d, "pipe")); }, "prefs list", 1, "pipe", LooksOnly: true),
        new("prefs.txt a link to /dev/urandom, played", d => Link(d, Prefs, "/dev/urandom"), "--headless --level 0 --frames 5", 0, "cannot be read"),
        new("settings.txt a link to /dev/zero", d => Link(d, Settings, "/dev/zero"), "--headless --level 0 --frames 5", 0, "using the default settings"),
        new("a 100 MB prefs.txt, listed", d => Sparse(d, Prefs, ProgressHeader, 100 << 20), "prefs list", 1, "100 MB", LooksOnly: true),
        new("a 100 MB prefs.txt, played", d => Sparse(d, Prefs, ProgressHeader, 100 << 20), "--headless --level 0 --frames 5", 0, "100 MB"),
        new("a damaged prefs.txt, listed", d => File.WriteAllText(Path.Combine(d, Prefs), "level0=1\n"), "prefs list", 1, "damaged", LooksOnly: true),
        new("a damaged prefs.txt, one key asked for", d => File.WriteAllText(Path.Combine(d, Prefs), "not progress"), "prefs get level0", 1, "damaged", LooksOnly: true),
        new("a 10 MB link.developer", d => File.WriteAllText(Path.Combine(d, Settings), "link.developer = http://" + new string('a', 10 << 20) + "\n"), "--headless --level 0 --frames 5", 0, "10 MB"),
        new("a long address that is no address", d => File.WriteAllText(Path.Combine(d, Settings), "link.developer = ftp://" + new string('a', 500_000) + "\n"), "--headless --level 0 --frames 5", 0, "(500006 characters in all)"),
        new("a replay declaring 2^31-1 frames", d => Write(d, Crafted(frames: int.MaxValue)), "--headless --replay {dir}/run.cbreplay", 2, "frames"),
        new("a replay declaring 50 million frames", d => Write(d, Crafted(frames: 50_000_000)), "--headless --replay {dir}/run.cbreplay", 2, "frames"),
        new("a replay that inflates without end", d => Write(d, Sealed(Bomb())), "--headless --replay {dir}/run.cbreplay", 2, "damaged"),
        new("a 1 GB sparse replay", d => Sparse(d, Run, "CBRUN\u0002", 1L << 30), "--headless --replay {dir}/run.cbreplay", 2, "1024 MB"),
        new("a replay of level 99", d => Write(d, Crafted(level: 99)), "--headless --replay {dir}/run.cbreplay", 2, "level 99"),
        new("a replay of level -1", d => Write(d, Crafted(level: -1)), "--headless --replay {dir}/run.cbreplay", 2, "level -1"),
        new("a replay of a scene the game has not", d => Write(d, Crafted(scene: "Nowhere")), "--headless --replay {dir}/run.cbreplay", 2, "Nowhere"),
        new("a replay whose version clears the screen", d => Write(d, Crafted(version: "\u001b[2J\u001b]0;owned\u0007\r\n1.0")), "--headless --replay {dir}/run.cbreplay", 2, "damaged"),
        new("a replay whose name clears the screen", _ => { }, "--headless --replay {dir}/\u001b[2J\u001b]0;owned\u0007.cbreplay", 2, "\\x1B[2J"),
        new("a replay with a bit flipped in its header", d => Write(d, Flip(Real(), 6, 0x40)), "--headless --replay {dir}/run.cbreplay", 2, "damaged"),
        new("a replay with a bit flipped in its body", d => Write(d, Flip(Real(), -5, 0x01)), "--headless --replay {dir}/run.cbreplay", 2, "checksum"),
        new("a replay cut short", d => Write(d, Real()[..^9]), "--headless --replay {dir}/run.cbreplay", 2, "cut short"),
        new("--replay a pipe with no writer", d => Fifo(d, Run), "--headless --replay {dir}/run.cbreplay", 2, "pipe"),
        new("--trace a pipe with no reader", d => Fifo(d, "trace.jsonl"), "--headless --level 0 --frames 5 --trace {dir}/trace.jsonl", 2, "pipe"),
    ];

    public static TheoryData<Case> Cases => new(Table);

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hostile_file_or_argument_is_one_clear_line_and_the_right_exit(Case c)
    {
        if (OperatingSystem.IsWindows()) return; // devices, pipes and links as Unix has them
        c.Make(_dir);
        var before = c.LooksOnly ? Snapshot() : "";
        var args = c.Args.Replace("{dir}", _dir).Split(' ').ToList();
        if (args[0] == "prefs" || !args.Contains("--replay")) args.AddRange(["--prefs-dir", _dir]);

        var r = CitybusProcess.Run(args, env: new Dictionary<string, string?> { ["DISPLAY"] = null }, timeoutMs: 60_000);

        Assert.True(c.Exit == r.ExitCode, $"exit {r.ExitCode}, not {c.Exit}: {r.Stderr}");
        var line = Assert.Single(r.ErrorLines);
        Assert.Contains(c.Says, line);
        Assert.True(line.Length < 1000, $"a line of {line.Length} characters");
        Assert.DoesNotContain(r.Stderr, ch => char.IsControl(ch) && ch != '\n');
        if (c.LooksOnly) Assert.Equal(before, Snapshot());
    }

    /// <summary>Every entry of the folder: its name, its link target, and its bytes' hash when it is a small plain file.</summary>
    private string Snapshot() => string.Join("\n", Directory.EnumerateFileSystemEntries(_dir).Order(StringComparer.Ordinal).Select(p =>
    {
        var info = new FileInfo(p);
        if (info.LinkTarget is { } target) return $"{Path.GetFileName(p)} -> {target}";
        // Read as the game reads: a pipe in the folder must not stop the test.
        var read = RegularFile.Read(p, 1 << 20);
        return $"{Path.GetFileName(p)} {(read.Bytes is { } bytes ? Convert.ToHexString(SHA256.HashData(bytes)) : read.Refused)}";
    }));

    private static void Link(string dir, string name, string target) => File.CreateSymbolicLink(Path.Combine(dir, name), target);

    private static void Fifo(string dir, string name) => Process.Start("mkfifo", [Path.Combine(dir, name)])!.WaitForExit();

    /// <summary>A file of <paramref name="length"/> bytes that takes no room on disk: <paramref name="head"/>, then holes.</summary>
    private static void Sparse(string dir, string name, string head, long length)
    {
        using var f = new FileStream(Path.Combine(dir, name), FileMode.Create);
        f.Write(Encoding.UTF8.GetBytes(head));
        f.SetLength(length);
    }

    private static void Write(string dir, byte[] bytes) => File.WriteAllBytes(Path.Combine(dir, Run), bytes);

    private static byte[] Flip(byte[] bytes, int at, byte bit)
    {
        var copy = (byte[])bytes.Clone();
        copy[at < 0 ? copy.Length + at : at] ^= bit;
        return copy;
    }

    /// <summary>A real run of a few frames, as the game keeps it.</summary>
    private static byte[] Real() => ReplayFile.ToBytes(new Recording
    {
        Start = new RunStart { Version = LevelRecording.Version, Scene = GameScenes.Level, Statics = [new("LevelNo", 0)] },
        Frames = Enumerable.Range(0, 40).Select(i => new InputFrame { Seconds = 1f / 60f, Steer = i % 7 / 7f }).ToList(),
    });

    /// <summary>A replay built by hand with a right checksum, saying what the game's own writer never would.</summary>
    private static byte[] Crafted(string? version = null, string scene = GameScenes.Level, int level = 0, int frames = 1)
    {
        var body = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            w.Write(scene);
            w.Write7BitEncodedInt(1); w.Write("LevelNo"); w.Write(level);
            w.Write7BitEncodedInt(0);
            w.Write(0.0); w.Write(0.0); w.Write(0.0); w.Write(0L); w.Write(1f); w.Write(0f); w.Write(0f); w.Write(0);
            w.Write(1f); w.Write((byte)0); w.Write(0);
            w.Write((byte)16); w.Write((byte)0); // the start's input: nothing pressed
            w.Write7BitEncodedInt(frames);
            w.Write7BitEncodedInt(0);
            w.Write((byte)0); w.Write7BitEncodedInt(Math.Min(frames, 1)); // one frame, as the start
        }
        return Sealed(body.ToArray(), version);
    }

    /// <summary>A deflated body of nothing but zeros, hundreds of megabytes once inflated.</summary>
    private static byte[] Bomb()
    {
        var body = new MemoryStream();
        using (var deflate = new System.IO.Compression.DeflateStream(body, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (var i = 0; i < 300; i++) deflate.Write(zeros);
        }
        return body.ToArray();
    }

    private static byte[] Sealed(byte[] body, string? version = null)
    {
        var file = new MemoryStream();
        using var w = new BinaryWriter(file);
        w.Write("CBRUN"u8);
        w.Write((byte)2);
        w.Write(version ?? LevelRecording.Version);
        w.Write(body.Length);
        w.Write(SHA256.HashData(body));
        w.Write(body);
        return file.ToArray();
    }
}
