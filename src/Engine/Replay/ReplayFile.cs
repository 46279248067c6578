/*
 * Turns a Recording into bytes and back, so that a run kept by ReplayStore can later be played by
 * Replayer. Write and Read are mirror images: nothing in the data names a field, so both sides
 * must handle the same values in the same order and types. WriteFrame and ReadFrame do the same
 * for a single frame, sharing the Changed flags and the bit layout of Bools. Load wraps Read for a
 * path and adds the file's name to the message. No state is kept between calls.
 */
using System.IO.Compression;
using System.Text;

namespace CityBus.Engine;

/// <summary>A recording that cannot be played here; the message is one line saying why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: a short plain header (format and game version, so a mismatch is refused
/// before anything else is read), then the start and the frames, deflated. Frames are delta coded
/// against the frame before, and a run of unchanged frames is one count.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".cbreplay";
    /// <summary>
    /// Read compares a buffer of exactly five bytes with this, so a marker of another length needs
    /// that buffer resized too.
    /// </summary>
    private static ReadOnlySpan<byte> Magic => "CBRUN"u8;
    /// <summary>
    /// Read refuses any other number, so raise this when the order, type or meaning of a written
    /// value changes.
    /// </summary>
    private const byte Format = 1;

    /// <summary>
    /// One byte in front of each stored frame says which fields follow it. All eight bits are
    /// taken, so another field needs a wider type here and in the casts. None doubles as the marker
    /// of a run of repeated frames.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        None = 0, Seconds = 1, Steer = 2, Throttle = 4, Brake = 8, Bools = 16, Pointer = 32, Held = 64, Pressed = 128,
    }

    /// <summary>
    /// Builds the whole file in memory, which lets ReplayStore write the same bytes to a last run
    /// and a best run.
    /// </summary>
    public static byte[] ToBytes(Recording recording)
    {
        var memory = new MemoryStream();
        Write(memory, recording);
        return memory.ToArray();
    }

    public static void Write(Stream stream, Recording r)
    {
        stream.Write(Magic);
        stream.WriteByte(Format);
        // The version stays outside the deflated part, as a length-prefixed string, and this
        // writer is closed before the deflater starts on the same stream.
        using (var head = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) head.Write(r.Start.Version);
        using var deflate = new DeflateStream(stream, CompressionLevel.Optimal, leaveOpen: true);
        // Disposed before the deflater, and both before the method returns; that writes out the
        // last compressed bytes, which ToBytes needs in its buffer when it copies it.
        using var w = new BinaryWriter(deflate, Encoding.UTF8);
        var s = r.Start;
        w.Write(s.Scene);
        WritePairs(w, s.Statics);
        WritePairs(w, s.Prefs);
        var c = s.Clock;
        w.Write(c.Time); w.Write(c.RealTime); w.Write(c.Accumulator); w.Write(c.Frame);
        w.Write(c.TimeScale); w.Write(c.DeltaTime); w.Write(c.UnscaledDeltaTime); w.Write(c.Steps);
        w.Write(s.Volume);
        w.Write((byte)s.Scheme);
        w.Write(s.DeviceMemoryMb);
        var none = new InputFrame();
        // The start input has no frame before it, so it is coded against a new InputFrame; Read
        // begins from the same one.
        WriteFrame(w, none, s.Input);
        w.Write7BitEncodedInt(r.Frames.Count);
        // Shifted by one so that "never finished" (-1) is stored as 0; a finish at 120 is stored
        // as 121.
        w.Write7BitEncodedInt(r.FinishedAt + 1);
        var previous = s.Input;
        var run = 0;
        // The first frame is compared with the start input. If three frames equal it and the
        // fourth differs only in Steer, the output is 0, 3, then flag 2 and the new Steer value.
        foreach (var f in r.Frames)
        {
            if (f.Equals(previous)) { run++; continue; }
            FlushRun(w, ref run);
            WriteFrame(w, previous, f);
            previous = f;
        }
        // Writes out a run that lasts to the final frame; without it Read would still be waiting
        // for those frames when the data ends.
        FlushRun(w, ref run);
    }

    /// <summary>Reads a recording; refuses one made by another version of the game, or a damaged file.</summary>
    public static Recording Read(Stream stream, string version)
    {
        try
        {
            Span<byte> magic = stackalloc byte[5];
            stream.ReadExactly(magic);
            if (!magic.SequenceEqual(Magic)) throw new ReplayFileException("is not a City Bus replay");
            // ReadByte gives -1 at the end of the stream, so a file that stops after the marker is
            // refused here too.
            var format = stream.ReadByte();
            if (format != Format) throw new ReplayFileException($"is a replay in format {format}; this game reads format {Format}");
            string recordedBy;
            using (var head = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true)) recordedBy = head.ReadString();
            if (recordedBy != version)
                throw new ReplayFileException($"was recorded by version {recordedBy}; this is version {version}, which plays only its own replays");
            using var deflate = new DeflateStream(stream, CompressionMode.Decompress, leaveOpen: true);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            var scene = r.ReadString();
            var statics = ReadPairs(r);
            var prefs = ReadPairs(r);
            // C# evaluates arguments from left to right, so these reads follow the order in which
            // Write put the clock's values.
            var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
            var volume = r.ReadSingle();
            var scheme = (ControlScheme)r.ReadByte();
            var memory = r.ReadInt32();
            var input = ReadFrame(r, new InputFrame(), (Changed)r.ReadByte());
            var count = r.ReadInt32Checked();
            var finished = r.Read7BitEncodedInt() - 1;
            // The count comes from the file, so the space reserved up front is capped at 1,048,576
            // frames; the list still grows past that if the frames are there.
            var frames = new List<InputFrame>(Math.Min(count, 1 << 20));
            var previous = input;
            while (frames.Count < count)
            {
                var flags = (Changed)r.ReadByte();
                if (flags == Changed.None)
                {
                    var n = r.Read7BitEncodedInt();
                    // A run must add at least one frame and fit in what is left: with a count of
                    // 10 and 7 frames read, 3 is accepted and 4 is refused.
                    if (n <= 0 || n > count - frames.Count) throw new ReplayFileException("is damaged (a run of frames past its end)");
                    for (var i = 0; i < n; i++) frames.Add(previous);
                    continue;
                }
                previous = ReadFrame(r, previous, flags);
                frames.Add(previous);
            }
            // A finish equal to the count is valid: the run was finished after its last recorded
            // frame.
            if (finished < -1 || finished > count) throw new ReplayFileException("is damaged (its finish lies past its end)");
            return new Recording
            {
                Start = new RunStart
                {
                    Version = recordedBy, Scene = scene, Statics = statics, Prefs = prefs, Clock = clock,
                    Volume = volume, Scheme = scheme, DeviceMemoryMb = memory, Input = input,
                },
                Frames = frames,
                FinishedAt = finished,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException and not FileNotFoundException and not DirectoryNotFoundException)
        {
            // The refusals thrown above keep their own messages, because ReplayFileException is
            // none of the types in this filter.
            throw new ReplayFileException("is damaged or cut short");
        }
    }

    /// <summary>Reads a replay file; every failure is a <see cref="ReplayFileException"/> whose message names the file.</summary>
    public static Recording Load(string path, string version)
    {
        // Messages from Read have no subject ("is damaged or cut short"), so the path is put in
        // front. Failures to open the file become the same exception type, the one ReplayStore
        // catches when it compares best runs.
        try
        {
            using var stream = File.OpenRead(path);
            return Read(stream, version);
        }
        catch (ReplayFileException e) { throw new ReplayFileException($"{path} {e.Message}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"{path} cannot be read: {e.Message}");
        }
    }

    /// <summary>
    /// Reads the variable-length form written by Write7BitEncodedInt, not a fixed four bytes; it
    /// serves the pair counts as well as the frame count.
    /// </summary>
    private static int ReadInt32Checked(this BinaryReader r)
    {
        var n = r.Read7BitEncodedInt();
        if (n < 0) throw new ReplayFileException("is damaged (a negative frame count)");
        return n;
    }

    /// <summary>
    /// Writes nothing for an empty run, since Read refuses a count of zero, and resets the caller's
    /// counter for the next run.
    /// </summary>
    private static void FlushRun(BinaryWriter w, ref int run)
    {
        if (run == 0) return;
        w.Write((byte)Changed.None);
        w.Write7BitEncodedInt(run);
        run = 0;
    }

    /// <summary>
    /// Stores only the fields of f that differ from p, in flag order. A change in Steer and
    /// Throttle gives flags 2 + 4 = 6, then two four-byte floats: nine bytes before deflating.
    /// </summary>
    private static void WriteFrame(BinaryWriter w, in InputFrame p, in InputFrame f)
    {
        var flags = Changed.None;
        if (!InputFrame.BitEq(p.Seconds, f.Seconds)) flags |= Changed.Seconds;
        if (!InputFrame.BitEq(p.Steer, f.Steer)) flags |= Changed.Steer;
        if (!InputFrame.BitEq(p.Throttle, f.Throttle)) flags |= Changed.Throttle;
        if (!InputFrame.BitEq(p.Brake, f.Brake)) flags |= Changed.Brake;
        if (Bools(p) != Bools(f)) flags |= Changed.Bools;
        if (!InputFrame.BitEq(p.Pointer.X, f.Pointer.X) || !InputFrame.BitEq(p.Pointer.Y, f.Pointer.Y)) flags |= Changed.Pointer;
        if (p.Held != f.Held) flags |= Changed.Held;
        if (p.Pressed != f.Pressed) flags |= Changed.Pressed;
        // A frame equal to the one before is written as a run; a lone copy still needs a byte that says "changed".
        if (flags == Changed.None) flags = Changed.Bools;
        w.Write((byte)flags);
        if (flags.HasFlag(Changed.Seconds)) w.Write(f.Seconds);
        if (flags.HasFlag(Changed.Steer)) w.Write(f.Steer);
        if (flags.HasFlag(Changed.Throttle)) w.Write(f.Throttle);
        if (flags.HasFlag(Changed.Brake)) w.Write(f.Brake);
        if (flags.HasFlag(Changed.Bools)) w.Write(Bools(f));
        if (flags.HasFlag(Changed.Pointer)) { w.Write(f.Pointer.X); w.Write(f.Pointer.Y); }
        // The cast keeps the bits and ReadFrame casts back. Values below 128 take one byte, while
        // a set top bit takes ten.
        if (flags.HasFlag(Changed.Held)) w.Write7BitEncodedInt64((long)f.Held);
        if (flags.HasFlag(Changed.Pressed)) w.Write(f.Pressed);
    }

    /// <summary>
    /// Starts from the previous frame, so a field whose flag is off keeps its earlier value. The
    /// caller has already read the flags byte, as it must first tell a run from a frame.
    /// </summary>
    private static InputFrame ReadFrame(BinaryReader r, InputFrame f, Changed flags)
    {
        if (flags.HasFlag(Changed.Seconds)) f.Seconds = r.ReadSingle();
        if (flags.HasFlag(Changed.Steer)) f.Steer = r.ReadSingle();
        if (flags.HasFlag(Changed.Throttle)) f.Throttle = r.ReadSingle();
        if (flags.HasFlag(Changed.Brake)) f.Brake = r.ReadSingle();
        if (flags.HasFlag(Changed.Bools))
        {
            var b = r.ReadByte();
            (f.Reverse, f.PointerDown, f.PointerReleased, f.PointerPressed) = ((b & 1) != 0, (b & 2) != 0, (b & 4) != 0, (b & 8) != 0);
        }
        if (flags.HasFlag(Changed.Pointer)) f.Pointer = new(r.ReadSingle(), r.ReadSingle());
        if (flags.HasFlag(Changed.Held)) f.Held = (ulong)r.Read7BitEncodedInt64();
        if (flags.HasFlag(Changed.Pressed)) f.Pressed = r.ReadString();
        return f;
    }

    /// <summary>
    /// Packs four flags into one byte, so a change in one rewrites all four; Reverse with
    /// PointerPressed gives 1 + 8 = 9. ReadFrame tests the same bits.
    /// </summary>
    private static byte Bools(in InputFrame f) => (byte)((f.Reverse ? 1 : 0) | (f.PointerDown ? 2 : 0) | (f.PointerReleased ? 4 : 0) | (f.PointerPressed ? 8 : 0));

    private static void WritePairs(BinaryWriter w, IReadOnlyList<KeyValuePair<string, int>> pairs)
    {
        w.Write7BitEncodedInt(pairs.Count);
        foreach (var (k, v) in pairs) { w.Write(k); w.Write(v); }
    }

    private static List<KeyValuePair<string, int>> ReadPairs(BinaryReader r)
    {
        var n = r.ReadInt32Checked();
        // Only the initial capacity is capped at 4096; all n pairs are still read.
        var list = new List<KeyValuePair<string, int>>(Math.Min(n, 4096));
        for (var i = 0; i < n; i++) list.Add(new(r.ReadString(), r.ReadInt32()));
        return list;
    }
}
