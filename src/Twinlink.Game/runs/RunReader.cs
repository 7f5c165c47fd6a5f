/*
 * Turns the bytes of a run file into a RunData, or throws RunFileException with the reason. The
 * whole file is loaded first, because the magic, the format byte and the closing checksum lie
 * outside the compressed body and are checked on the raw bytes. The body is then inflated and read
 * once from front to back: the header, then tagged records until an end record or the end of the
 * data. A header that stops early is an error, while a body that stops early still gives a run,
 * with no end record. All the reads share one RunBinaryReader, so their order is the file layout
 * and has to match what the writer puts down.
 */
using System.IO.Compression;
using Twinlink.Engine;

namespace Twinlink.Game.Runs;

/// <summary>Reads a run file back, refusing anything it cannot trust with a one-line reason: not a
/// run, another format, cut short in its header, corrupt, or claiming more frames than allowed.</summary>
public static class RunReader
{
    /// <summary>The most frames a run may claim by default: six hours at 60 frames a second.</summary>
    public const long DefaultMaxFrames = 6L * 3600 * 60;

    /// <summary>The largest run file read: far beyond six hours in a window.</summary>
    public const int MaxFileBytes = 64 << 20;

    /// <summary>
    /// The caller's maxFrames limits both the frames accepted and the inflated size allowed. A null
    /// end in the result means the file stopped before its end record, and callers must expect
    /// that.
    /// </summary>
    public static RunData Read(Stream file, long maxFrames = DefaultMaxFrames)
    {
        var all = ReadAll(file);
        // The smaller length keeps the slice legal for a file shorter than the seven bytes of
        // magic and format, so an empty file gets the ordinary refusal below.
        var head = all.AsSpan(0, Math.Min(all.Length, RunFormat.Magic.Length + 1));
        if (head.Length < RunFormat.Magic.Length + 1 || !head[..RunFormat.Magic.Length].SequenceEqual(RunFormat.Magic))
            throw new RunFileException("this is not a Twinlink run file");
        var format = head[^1];
        if (format is < RunFormat.OldestFormat or > RunFormat.FormatVersion)
            throw new RunFileException(format > RunFormat.FormatVersion
                ? $"the run file has format {format}, newer than this game reads ({RunFormat.FormatVersion}): update the game"
                : $"the run file has format {format}, which this game no longer reads");

        // Inflating starts just after the format byte, which is stored uncompressed.
        using var deflate = new DeflateStream(new MemoryStream(all, head.Length, all.Length - head.Length, writable: false), CompressionMode.Decompress);
        // Frames cost at most a few bytes each, so this bounds an unpacking bomb as well.
        var r = new RunBinaryReader(deflate, 64 + maxFrames * 16 + (1 << 20));
        RunData run;
        try
        {
            if (r.Byte() != RunFormat.TagHeader) throw new RunFileException("the run file is corrupt (no header)");
            run = new RunData { header = ReadHeader(r, format) };
        }
        catch (EndOfStreamException) { throw new RunFileException("the run file is cut short in its header"); }

        // Data ending in the middle of a record is treated like data ending between two: records
        // already added stay, and the half-read one is dropped.
        try { ReadBody(r, run, maxFrames); }
        catch (EndOfStreamException) { run.end = null; }
        // A finished run ends with the checksum of every byte before it; a run cut short has none.
        if (run.end != null && !Whole(all)) throw new RunFileException("the run file is damaged (its bytes do not add up)");
        return run;
    }

    /// <summary>
    /// Compares the last eight bytes, little-endian, with a checksum computed over everything
    /// before them. The length test comes first so that the slice cannot start below zero.
    /// </summary>
    private static bool Whole(byte[] all) =>
        all.Length >= 8 && System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(all.AsSpan(all.Length - 8))
            == RunChecksum.Add(RunChecksum.Start, all.AsSpan(0, all.Length - 8));

    /// <summary>
    /// The size is tested after each chunk, so an endless stream is given up at most one buffer
    /// past the limit instead of being loaded whole.
    /// </summary>
    private static byte[] ReadAll(Stream file)
    {
        var into = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = file.Read(buffer, 0, buffer.Length)) > 0)
        {
            into.Write(buffer, 0, n);
            if (into.Length > MaxFileBytes) throw new RunFileException($"the run file is larger than any run can be ({MaxFileBytes} bytes)");
        }
        return into.ToArray();
    }

    private static RunHeader ReadHeader(RunBinaryReader r, byte format)
    {
        var version = r.Text(200);
        var rules = r.Count(1_000_000, "rules version");
        var mode = r.Text(20);
        string? day = null;
        // The day is what follows the six characters of "daily@", so "daily@2026-12-20" becomes
        // mode "daily" and day "2026-12-20". A bare "daily" has no day and falls through to the
        // refusal.
        if (mode.StartsWith("daily@", StringComparison.Ordinal) && Daily.DailyDay.IsDay(mode[6..])) (mode, day) = ("daily", mode[6..]);
        else if (mode is not ("normal" or "survival")) throw new RunFileException($"the run file is corrupt (mode '{Printable(mode)}')");
        // The seed is read as an unsigned 64-bit value; going through uint brings a negative seed
        // back, 4294967295 becoming -1.
        var seed = (int)(uint)r.U64();
        var clock = new ClockState(r.F32(), r.F32(), r.F64(), r.F64(), r.F32(), (long)r.Varint(), r.F64());
        if (!double.IsFinite(clock.time) || !double.IsFinite(clock.unscaledTime) || clock.time < 0 || !float.IsFinite(clock.timeScale))
            throw new RunFileException("the run file is corrupt (its clock)");
        var width = r.Count(100_000, "screen width");
        var height = r.Count(100_000, "screen height");
        if (width < 1 || height < 1) throw new RunFileException("the run file is corrupt (screen size)");
        var teaches = r.Bool();
        var offline = r.Bool();
        var videoFails = r.Bool();
        var pictures = r.Count(4096, "pictures");
        var backgrounds = r.Count(4096, "backgrounds");
        if (pictures < 1 || backgrounds < 1) throw new RunFileException("the run file is corrupt (no pictures)");
        var started = r.Signed();
        var hashEvery = r.Count(1_000_000, "hash interval");
        if (hashEvery < 1) throw new RunFileException("the run file is corrupt (hash interval)");
        string? ticket = null;
        // Format 3 has no ticket flag. Reading one there would eat the first byte of the
        // stored-value count and shift every field after it.
        if (format >= 4 && r.Bool()) ticket = r.Text(200);
        var count = r.Count(10_000, "stored values");
        var prefs = new List<KeyValuePair<string, object>>(count);
        for (var i = 0; i < count; i++)
        {
            var key = r.Text(1024);
            // The kind byte decides the boxed type, and RunPlayer.Start switches on that same type
            // to fill its store, so a new kind needs a case in both places.
            object value = r.Byte() switch
            {
                0 => (int)r.Signed(),
                1 => r.F32(),
                2 => r.Text(1 << 20),
                var k => throw new RunFileException($"the run file is corrupt (stored value of kind {k})"),
            };
            prefs.Add(new(key, value));
        }
        return new RunHeader
        {
            gameVersion = version,
            rulesVersion = rules,
            mode = mode,
            day = day,
            seed = seed,
            clock = clock,
            screenWidth = width,
            screenHeight = height,
            teaches = teaches,
            gamesOffline = offline,
            videoFails = videoFails,
            pictures = pictures,
            backgrounds = backgrounds,
            startedUnixMs = started,
            hashEvery = hashEvery,
            ticket = ticket,
            prefs = prefs,
        };
    }

    /// <summary>
    /// Input records carry no frame number: each belongs to the next frame added, so the number of
    /// steps read so far is the clock for all the records here.
    /// </summary>
    private static void ReadBody(RunBinaryReader r, RunData run, long maxFrames)
    {
        float step = 0f;
        var haveStep = false;
        long micros = 0;
        long lastHashFrame = 0;
        while (true)
        {
            // Taken before the tag is read, because the sum inside the end record covers only the
            // bytes ahead of that record, not its own tag.
            var sumBefore = r.checksum;
            var tag = r.TryByte();
            if (tag < 0) return; // cut short: no end record
            switch (tag)
            {
                case RunFormat.TagRun:
                    {
                        if (!haveStep) throw new RunFileException("the run file is corrupt (frames before any time step)");
                        var n = r.Varint();
                        // The unsigned test comes first, so a huge n never reaches the cast to
                        // long, where it could turn negative and pass. With a limit of 100 and 95
                        // steps read, n = 5 is accepted and n = 6 refused; zero is refused too.
                        if (n == 0 || n > (ulong)maxFrames || run.steps.Count + (long)n > maxFrames) TooLong(maxFrames);
                        for (var i = 0UL; i < n; i++) run.steps.Add(step);
                        break;
                    }
                case RunFormat.TagDtMicros:
                    // Steps are stored as differences: 16667 followed by a change of -1 gives
                    // 16666. A raw step leaves micros alone, so the next difference counts from
                    // the last microsecond step, not from the raw one.
                    micros += r.Signed();
                    if (micros < 0 || micros > 10_000_000) throw new RunFileException("the run file is corrupt (a time step out of range)");
                    step = RunFormat.FromMicros(micros);
                    Frame(run, step, maxFrames);
                    haveStep = true;
                    break;
                case RunFormat.TagDtRaw:
                    step = r.F32();
                    // Written as a negated range so that NaN, which fails both comparisons, is
                    // refused as well.
                    if (!(step >= 0f && step <= 10f)) throw new RunFileException("the run file is corrupt (a time step out of range)");
                    Frame(run, step, maxFrames);
                    haveStep = true;
                    break;
                case RunFormat.TagPointerDown: Add(run, Point(r, InputKind.PointerDown)); break;
                case RunFormat.TagPointerUp: Add(run, Point(r, InputKind.PointerUp)); break;
                case RunFormat.TagPointerMove: Add(run, Point(r, InputKind.PointerMove)); break;
                case RunFormat.TagKey:
                    {
                        var key = r.Byte();
                        if (!Enum.IsDefined((Key)key)) throw new RunFileException($"the run file is corrupt (key {key})");
                        Add(run, InputEvent.Press((Key)key, r.Bool()));
                        break;
                    }
                case RunFormat.TagFocusLost: Add(run, InputEvent.FocusLost); break;
                case RunFormat.TagFocusGained: Add(run, InputEvent.FocusGained); break;
                case RunFormat.TagResize:
                    {
                        var w = r.Count(100_000, "screen width");
                        var h = r.Count(100_000, "screen height");
                        if (w < 1 || h < 1) throw new RunFileException("the run file is corrupt (screen size)");
                        Add(run, InputEvent.Resize(w, h));
                        break;
                    }
                case RunFormat.TagQuit:
                    // A run quits once, at its end.
                    if (run.quits) throw new RunFileException("the run file is corrupt (it quits twice)");
                    run.quits = true;
                    break;
                case RunFormat.TagHash:
                    {
                        var frame = (long)r.Varint();
                        var hash = r.U64();
                        // A hash must directly follow the frame it names, and frames must rise:
                        // after 60 steps only 60 is valid, and only once. RunPlayer walks the list
                        // forward by frame and relies on this order.
                        if (frame != run.steps.Count || frame <= lastHashFrame) throw new RunFileException("the run file is corrupt (a check out of place)");
                        lastHashFrame = frame;
                        run.hashes.Add((frame, hash));
                        break;
                    }
                case RunFormat.TagEnd:
                    {
                        // Arguments are evaluated left to right, so the counters are read in the
                        // order RunCounters declares them; reordering its parameters would change
                        // the file layout.
                        var c = new RunCounters((long)r.Varint(), r.Signed(), r.Signed(), (int)r.Signed(), (int)r.Signed(), (int)r.Signed(),
                            (int)r.Signed(), (int)r.Signed(), (int)r.Signed(), (int)r.Signed(), (int)r.Signed(), r.F64());
                        var sum = r.U64();
                        if (sum != sumBefore) throw new RunFileException("the run file is corrupt (its checksum does not match: it was damaged or edited)");
                        if (c.frames != run.steps.Count) throw new RunFileException("the run file is corrupt (its frame count)");
                        if (r.TryByte() >= 0) throw new RunFileException("the run file is corrupt (data after its end)");
                        // Set only after the checks above have passed, since Read takes a non-null
                        // end as the sign of a finished file.
                        run.end = c;
                        return;
                    }
                default:
                    throw new RunFileException($"the run file is corrupt (unknown record {tag})");
            }
        }
    }

    private static void Frame(RunData run, float step, long maxFrames)
    {
        if (run.steps.Count >= maxFrames) TooLong(maxFrames);
        run.steps.Add(step);
    }

    private static InputEvent Point(RunBinaryReader r, InputKind kind)
    {
        var x = r.F32();
        var y = r.F32();
        if (!float.IsFinite(x) || !float.IsFinite(y)) throw new RunFileException("the run file is corrupt (a pointer)");
        return new InputEvent(kind, x, y);
    }

    /// <summary>
    /// The allowance grows with the frames: 256 inputs before the first frame, 496 once 60 frames
    /// are read.
    /// </summary>
    private static void Add(RunData run, InputEvent e)
    {
        // Inputs are few; a file that is mostly inputs is not a run.
        if (run.inputs.Count >= 4 * (run.steps.Count + 64)) throw new RunFileException("the run file is corrupt (more inputs than frames)");
        // The step count is the 0-based index of the frame still to come, which RunPlayer compares
        // with its own frame before stepping.
        run.inputs.Add((run.steps.Count, e));
    }

    private static void TooLong(long maxFrames) =>
        throw new RunFileException($"the run claims more than {maxFrames} frames, longer than any run allowed here");

    /// <summary>
    /// Text from a damaged file goes into a one-line message, so control characters are dropped and
    /// the length is capped at 20.
    /// </summary>
    private static string Printable(string s) => new(s.Where(ch => !char.IsControl(ch)).Take(20).ToArray());
}
