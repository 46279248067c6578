/*
 * Turns a recorded run into a compact byte form and back. Write builds the deflated body in
 * memory, then puts the header in front of it; Read checks the header field by field, inflates the
 * body and hands it to ReadBody, and Load does the same from a path and puts the file's name into
 * the error. WriteBody and ReadBody mirror each other, as do WriteFrame and ReadFrame: both sides
 * must handle the same fields in the same order, since nothing in the bytes names them. No state
 * is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace CityBus.Engine;

/// <summary>A recording that cannot be played here; the message is one line saying why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: a short plain header (format and game version, so a mismatch is refused
/// before anything else is read; then the body's length and its SHA-256), then the body: the start
/// and the frames, deflated. Frames are delta coded against the frame before, and a run of
/// unchanged frames is one count. Every length in the file is checked against its cap and against
/// what is left before anything is made from it, and the checksum before the body is inflated.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".cbreplay";
    private static ReadOnlySpan<byte> Magic => "CBRUN"u8;
    /// <summary>2: the header carries the body's length and checksum.</summary>
    private const byte Format = 2;
    /// <summary>
    /// Length of a SHA-256 digest; Read uses it to find where the hash ends and the body begins.
    /// </summary>
    private const int HashBytes = 32;

    /// <summary>A file of kept runs weighs a few kilobytes a minute; this is hours of play.</summary>
    public const long MaxFileBytes = 16 << 20;
    /// <summary>What the body may inflate to: far past any real run, far short of filling memory.</summary>
    public const long MaxBodyBytes = 128 << 20;
    /// <summary>Frames in one run: over nine hours at 60 frames a second.</summary>
    public const int MaxFrames = 2_000_000;
    /// <summary>
    /// These caps count UTF-8 bytes, not characters, because the length stored before a string is
    /// its byte count.
    /// </summary>
    private const int MaxVersionBytes = 256;
    private const int MaxNameBytes = 256;
    /// <summary>
    /// Applies to each stored list by itself: the statics may hold this many and the preferences as
    /// many again.
    /// </summary>
    private const int MaxPairs = 4096;
    /// <summary>A frame's presses are keys, each at most once.</summary>
    private const int MaxPresses = 64;

    /// <summary>
    /// Leads each coded frame and says which fields follow; steer and held keys changed gives 2 +
    /// 64 = 66. None never describes a frame: it marks a run of repeats. All eight bits are taken,
    /// so another field needs a wider type, and with it a new Format.
    /// </summary>
    [Flags]
    private enum Changed : byte
    {
        None = 0, Seconds = 1, Steer = 2, Throttle = 4, Brake = 8, Bools = 16, Pointer = 32, Held = 64, Pressed = 128,
    }

    public static byte[] ToBytes(Recording recording)
    {
        var memory = new MemoryStream();
        Write(memory, recording);
        return memory.ToArray();
    }

    public static void Write(Stream stream, Recording r)
    {
        // The body is finished in memory first because its length and hash come before it in the
        // file, and the target stream need not be able to seek back.
        var body = new MemoryStream();
        // Disposing the writer and then the deflater pushes out the last compressed bytes, so the
        // length may only be read after this block. leaveOpen matters: a closed MemoryStream
        // throws when asked for its Length.
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
            WriteBody(w, r);
        // The buffer is usually larger than what was written, so it is cut to Length; hashing the
        // spare bytes too would spoil the file.
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        stream.Write(Magic);
        stream.WriteByte(Format);
        // The caller owns the stream, so it stays open. The string gets a 7-bit coded length
        // before it, which Read7Bit undoes; the hash and body go out raw, with no length of their
        // own.
        using var head = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        head.Write(r.Start.Version);
        head.Write(bytes.Length);
        head.Write(SHA256.HashData(bytes));
        head.Write(bytes);
    }

    private static void WriteBody(BinaryWriter w, Recording r)
    {
        var s = r.Start;
        w.Write(s.Scene);
        WritePairs(w, s.Statics);
        WritePairs(w, s.Prefs);
        var c = s.Clock;
        // Each value takes the width of its declared type, so changing a type in the clock's state
        // changes the file layout as well.
        w.Write(c.Time); w.Write(c.RealTime); w.Write(c.Accumulator); w.Write(c.Frame);
        w.Write(c.TimeScale); w.Write(c.DeltaTime); w.Write(c.UnscaledDeltaTime); w.Write(c.Steps);
        w.Write(s.Volume);
        w.Write((byte)s.Scheme);
        w.Write(s.DeviceMemoryMb);
        // The starting input is coded against a blank frame, the same baseline ReadBody decodes it
        // from.
        var none = new InputFrame();
        WriteFrame(w, none, s.Input);
        w.Write7BitEncodedInt(r.Frames.Count);
        // Shifted by one so that "not finished", -1, is stored as 0 in a single byte; ReadBody
        // takes the one off again.
        w.Write7BitEncodedInt(r.FinishedAt + 1);
        var previous = s.Input;
        var run = 0;
        foreach (var f in r.Frames)
        {
            // With start A and frames A, A, B this counts a run of 2, writes it, then writes B as
            // its difference from A. The run has to go out before the changed frame, or the frames
            // would come back in the wrong order.
            if (f.Equals(previous)) { run++; continue; }
            FlushRun(w, ref run);
            WriteFrame(w, previous, f);
            previous = f;
        }
        // Frames that repeat up to the end of the recording are still only counted here, and would
        // be lost without this.
        FlushRun(w, ref run);
    }

    /// <summary>Reads a recording; refuses one made by another version of the game, or a damaged file.</summary>
    public static Recording Read(Stream stream, string version)
    {
        // A seekable stream that is too long is refused before a byte is read; for others the loop
        // below checks as it goes, so memory passes the cap by one buffer at most.
        if (stream.CanSeek && stream.Length - stream.Position > MaxFileBytes) throw TooLarge(stream.Length - stream.Position);
        var memory = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            memory.Write(buffer, 0, n);
            if (memory.Length > MaxFileBytes) throw TooLarge(memory.Length);
        }
        return Read(memory.GetBuffer().AsSpan(0, (int)memory.Length), version);
    }

    /// <summary>Reads a recording from the file's bytes.</summary>
    public static Recording Read(ReadOnlySpan<byte> file, string version)
    {
        // The extra byte in the length test is the format number, which is read next without
        // another check.
        if (file.Length < Magic.Length + 1 || !file[..Magic.Length].SequenceEqual(Magic)) throw new ReplayFileException("is not a City Bus replay");
        var at = Magic.Length;
        var format = file[at++];
        if (format != Format) throw new ReplayFileException($"is a replay in format {format}; this game reads format {Format}");
        // Read7Bit never returns a negative number, so the two upper limits below are enough to
        // keep the slice inside the file.
        var versionLength = Read7Bit(file, ref at);
        if (versionLength > MaxVersionBytes || versionLength > file.Length - at) throw Damaged("its version is cut short or too long");
        var recordedBy = Encoding.UTF8.GetString(file.Slice(at, versionLength));
        at += versionLength;
        // No build names itself with control characters or bytes that are not text.
        if (recordedBy.Length == 0 || recordedBy.Contains('\uFFFD') || OutsideText.Show(recordedBy, MaxVersionBytes) != recordedBy)
            throw Damaged("its version does not read as one");
        // Compared before the body's length and hash, so a replay from another version gets this
        // message even when its body is also damaged.
        if (recordedBy != version)
            throw new ReplayFileException($"was recorded by version {OutsideText.Show(recordedBy, 64)}; this is version {version}, which plays only its own replays");
        if (file.Length - at < sizeof(int) + HashBytes) throw Damaged("its header is cut short");
        var bodyLength = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(at, sizeof(int)));
        at += sizeof(int);
        var hash = file.Slice(at, HashBytes);
        at += HashBytes;
        // The body must be exactly what is left: a negative length, a missing tail and extra bytes
        // after the end all fail this one comparison.
        if (bodyLength != file.Length - at) throw Damaged(bodyLength < file.Length - at ? "it holds more than its header says" : "it is cut short");
        var body = file[at..];
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(hash)) throw Damaged("its checksum does not match what it holds");
        try
        {
            // The file cap does not bound this step, since a small deflated body can inflate to
            // many times its size; hence the separate limit.
            using var inflated = new CappedStream(new DeflateStream(new MemoryStream(body.ToArray()), CompressionMode.Decompress), MaxBodyBytes);
            using var r = new BinaryReader(inflated, Encoding.UTF8);
            var recording = ReadBody(r, recordedBy);
            // ReadBody stops after the last counted frame, so the inflated stream must be at its
            // end here.
            if (inflated.ReadByte() != -1) throw Damaged("it holds more than its frames");
            return recording;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or FormatException or IOException or DecoderFallbackException)
        {
            // Running out of data or malformed coding becomes one kind of error. A
            // ReplayFileException from ReadBody is not in the filter and keeps its more exact
            // message.
            throw Damaged("it is cut short or its frames do not read");
        }
    }

    private static Recording ReadBody(BinaryReader r, string recordedBy)
    {
        var scene = ReadText(r, MaxNameBytes);
        var statics = ReadPairs(r);
        var prefs = ReadPairs(r);
        // Arguments are evaluated left to right, so these reads follow the order in which
        // WriteBody wrote the clock.
        var clock = new ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadDouble(), r.ReadInt64(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
        if (!double.IsFinite(clock.Time) || !double.IsFinite(clock.RealTime) || !double.IsFinite(clock.Accumulator) || clock.Frame < 0
            || !float.IsFinite(clock.TimeScale) || !float.IsFinite(clock.DeltaTime) || !float.IsFinite(clock.UnscaledDeltaTime) || clock.Steps is < 0 or > GameClock.MaxStepsPerFrame)
            throw Damaged("its clock is out of range");
        var volume = r.ReadSingle();
        // Written as a negated range so that NaN, which fails both comparisons, is refused too.
        if (!(volume is >= 0f and <= 1f)) throw Damaged("its volume is out of range");
        var scheme = (ControlScheme)r.ReadByte();
        // The cast accepts any byte, so an undefined value has to be caught here.
        if (!Enum.IsDefined(scheme)) throw Damaged("its control scheme is unknown");
        var memory = r.ReadInt32();
        if (memory < 0) throw Damaged("its device memory is below zero");
        var input = ReadFrame(r, new InputFrame(), (Changed)r.ReadByte());
        var count = r.Read7BitEncodedInt();
        if (count is < 0 or > MaxFrames) throw Damaged($"it gives {count} frames; a run holds 0 to {MaxFrames}");
        var finished = r.Read7BitEncodedInt() - 1;
        // A finish equal to the count is valid: the recorder can note it after the last frame was
        // added, so a 300-frame run allows -1 to 300.
        if (finished < -1 || finished > count) throw Damaged("its finish lies past its end");
        // The list grows as frames are read: the count alone allocates nothing.
        var frames = new List<InputFrame>(Math.Min(count, 4096));
        var previous = input;
        while (frames.Count < count)
        {
            var flags = (Changed)r.ReadByte();
            if (flags == Changed.None)
            {
                var n = r.Read7BitEncodedInt();
                // A run must add at least one frame and no more than are still missing, so the
                // list ends at exactly count frames.
                if (n <= 0 || n > count - frames.Count) throw Damaged("a run of frames lies past its end");
                for (var i = 0; i < n; i++) frames.Add(previous);
                continue;
            }
            // The decoded frame becomes the baseline for the next one, as in WriteBody.
            previous = ReadFrame(r, previous, flags);
            frames.Add(previous);
        }
        if (!IsSound(input) || frames.Exists(f => !IsSound(f))) throw Damaged("a frame's input is not a number");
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

    /// <summary>Reads a replay file; every failure is a <see cref="ReplayFileException"/> whose message names the file.</summary>
    public static Recording Load(string path, string version)
    {
        var shown = OutsideText.Show(path);
        BytesRead read;
        try { read = RegularFile.Read(path, MaxFileBytes); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException) { throw new ReplayFileException($"{shown} cannot be read: {OutsideText.Show(e.Message)}"); }
        if (read.Refused is { } why) throw new ReplayFileException($"{shown} cannot be read: {why}");
        if (read.Bytes is not { } bytes) throw new ReplayFileException($"{shown} cannot be read: there is no such file");
        // Messages thrown by Read start with a verb, such as "is damaged", so that the file's name
        // in front makes a sentence; new ones should keep that form.
        try { return Read(bytes, version); }
        catch (ReplayFileException e) { throw new ReplayFileException($"{shown} {e.Message}"); }
    }

    private static ReplayFileException Damaged(string why) => new($"is damaged ({why})");

    private static ReplayFileException TooLarge(long bytes) => new($"is {RegularFile.Size(bytes)}, more than the {RegularFile.Size(MaxFileBytes)} a replay can be");

    /// <summary>
    /// Reads the length BinaryWriter puts before a string: seven bits a byte, lowest first, with
    /// the top bit set while more follow. Bytes 0xAC 0x02 give 44 + (2 &lt;&lt; 7) = 300. It moves
    /// at past what it read and gives up after five bytes.
    /// </summary>
    private static int Read7Bit(ReadOnlySpan<byte> bytes, ref int at)
    {
        var value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= bytes.Length) throw Damaged("its header is cut short");
            var b = bytes[at++];
            value |= (b & 0x7f) << shift;
            // A fifth byte can reach the sign bit; a negative result is returned as the largest
            // int so that the caller's cap refuses it.
            if ((b & 0x80) == 0) return value < 0 ? int.MaxValue : value;
        }
        throw Damaged("its header does not read");
    }

    /// <summary>A string whose length is checked against <paramref name="max"/> before anything is made from it.</summary>
    private static string ReadText(BinaryReader r, int max)
    {
        var length = r.Read7BitEncodedInt();
        if (length < 0 || length > max) throw Damaged($"a name of {length} bytes; at most {max}");
        // ReadBytes returns fewer bytes at the end of the data instead of throwing, so a short
        // result is turned into the exception that Read reports as damage.
        return Encoding.UTF8.GetString(r.ReadBytes(length) is { } bytes && bytes.Length == length ? bytes : throw new EndOfStreamException());
    }

    /// <summary>
    /// Writes a pending run and resets the caller's count. 90 repeated frames take two bytes, 0 and
    /// 90. An empty run writes nothing, as ReadBody refuses a count of zero.
    /// </summary>
    private static void FlushRun(BinaryWriter w, ref int run)
    {
        if (run == 0) return;
        w.Write((byte)Changed.None);
        w.Write7BitEncodedInt(run);
        run = 0;
    }

    private static void WriteFrame(BinaryWriter w, in InputFrame p, in InputFrame f)
    {
        var flags = Changed.None;
        // Floats are compared by their bits, as in InputFrame.Equals, so a change from 0 to -0 is
        // still written.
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
        // Few bytes when only low bits are set, ten when the top bit is, since the value is then
        // negative as a long; the cast in ReadFrame restores the same bits.
        if (flags.HasFlag(Changed.Held)) w.Write7BitEncodedInt64((long)f.Held);
        if (flags.HasFlag(Changed.Pressed)) w.Write(f.Pressed);
    }

    /// <summary>
    /// The frame before comes in as a copy, so fields without a flag keep their earlier values and
    /// the caller's own frame is unchanged.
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
        if (flags.HasFlag(Changed.Pressed)) f.Pressed = ReadPresses(r);
        return f;
    }

    /// <summary>Input a device can give: numbers, and a frame's time not running backwards.</summary>
    private static bool IsSound(in InputFrame f) =>
        float.IsFinite(f.Seconds) && f.Seconds >= 0 && float.IsFinite(f.Steer) && float.IsFinite(f.Throttle) && float.IsFinite(f.Brake)
        && float.IsFinite(f.Pointer.X) && float.IsFinite(f.Pointer.Y);

    /// <summary>
    /// Packs the four switches into the low bits that ReadFrame tests: pointer down and just
    /// pressed gives 2 + 8 = 10.
    /// </summary>
    private static byte Bools(in InputFrame f) => (byte)((f.Reverse ? 1 : 0) | (f.PointerDown ? 2 : 0) | (f.PointerReleased ? 4 : 0) | (f.PointerPressed ? 8 : 0));

    private static void WritePairs(BinaryWriter w, IReadOnlyList<KeyValuePair<string, int>> pairs)
    {
        w.Write7BitEncodedInt(pairs.Count);
        foreach (var (k, v) in pairs) { w.Write(k); w.Write(v); }
    }

    private static List<KeyValuePair<string, int>> ReadPairs(BinaryReader r)
    {
        var n = r.Read7BitEncodedInt();
        if (n is < 0 or > MaxPairs) throw Damaged($"it gives {n} stored values; at most {MaxPairs}");
        // The count sizes the list at once, so it has to be checked first.
        var list = new List<KeyValuePair<string, int>>(n);
        for (var i = 0; i < n; i++) list.Add(new(ReadText(r, MaxNameBytes), r.ReadInt32()));
        return list;
    }

    private static string ReadPresses(BinaryReader r)
    {
        // The cap in bytes equals one in keys, because a character below 64 takes one byte in
        // UTF-8.
        var pressed = ReadText(r, MaxPresses);
        foreach (var c in pressed)
            if (c >= 64) throw Damaged("a frame presses a key this game does not have");
        return pressed;
    }
}
