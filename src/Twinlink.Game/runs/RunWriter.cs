using System.IO.Compression;
using Twinlink.Engine;

namespace Twinlink.Game.Runs;

/// <summary>Streams a run to a file as it is played. Quiet frames with the last time step cost
/// nothing until something happens (run-length coded); whole-microsecond steps code as small
/// changes; the body is deflated and flushed now and then, so a crash loses only the last moments.</summary>
public sealed class RunWriter : IDisposable
{
    private readonly Stream file;
    private readonly SummingStream summed;
    private readonly DeflateStream deflate;
    private readonly BufferedStream buffer;
    private readonly RunBinaryWriter w;
    private long quietFrames;
    private float lastStep = float.NaN;
    private long lastMicros;
    private bool ended;

    private readonly bool leaveOpen;

    public RunWriter(Stream file, RunHeader header, CompressionLevel level = CompressionLevel.Fastest, bool leaveOpen = false)
    {
        this.file = file;
        this.leaveOpen = leaveOpen;
        summed = new SummingStream(file);
        summed.Write(RunFormat.Magic);
        summed.WriteByte(RunFormat.FormatVersion);
        deflate = new DeflateStream(summed, level, leaveOpen: true);
        // The deflater is slow to call for a byte or two; it gets the frames in blocks.
        buffer = new BufferedStream(deflate, 4096);
        w = new RunBinaryWriter(buffer);
        WriteHeader(header);
    }

    /// <summary>Bytes of the body before compression.</summary>
    public long rawBytes => w.bytes;

    public long frames { get; private set; }

    private void WriteHeader(RunHeader h)
    {
        w.Byte(RunFormat.TagHeader);
        w.Text(h.gameVersion);
        w.Varint((ulong)h.rulesVersion);
        w.Text(h.modeText);
        w.U64((ulong)(uint)h.seed);
        var c = h.clock;
        w.F32(c.deltaTime);
        w.F32(c.unscaledDeltaTime);
        w.F64(c.time);
        w.F64(c.unscaledTime);
        w.F32(c.timeScale);
        w.Varint((ulong)c.frameCount);
        w.F64(c.realtime);
        w.Varint((ulong)h.screenWidth);
        w.Varint((ulong)h.screenHeight);
        w.Bool(h.teaches);
        w.Bool(h.gamesOffline);
        w.Bool(h.videoFails);
        w.Varint((ulong)h.pictures);
        w.Varint((ulong)h.backgrounds);
        w.Signed(h.startedUnixMs);
        w.Varint((ulong)h.hashEvery);
        w.Bool(h.ticket != null);
        if (h.ticket != null) w.Text(h.ticket);
        w.Varint((ulong)h.prefs.Count);
        foreach (var (key, value) in h.prefs)
        {
            w.Text(key);
            switch (value)
            {
                case int i: w.Byte(0); w.Signed(i); break;
                case float f: w.Byte(1); w.F32(f); break;
                default: w.Byte(2); w.Text(value as string ?? ""); break;
            }
        }
    }

    private void FlushQuiet()
    {
        if (quietFrames == 0) return;
        w.Byte(RunFormat.TagRun);
        w.Varint((ulong)quietFrames);
        quietFrames = 0;
    }

    public void Input(in InputEvent e)
    {
        FlushQuiet();
        switch (e.kind)
        {
            case InputKind.PointerDown: Point(RunFormat.TagPointerDown, e); break;
            case InputKind.PointerUp: Point(RunFormat.TagPointerUp, e); break;
            case InputKind.PointerMove: Point(RunFormat.TagPointerMove, e); break;
            case InputKind.KeyDown:
                w.Byte(RunFormat.TagKey);
                w.Byte((byte)e.key);
                w.Bool(e.shift);
                break;
            case InputKind.FocusLost: w.Byte(RunFormat.TagFocusLost); break;
            case InputKind.FocusGained: w.Byte(RunFormat.TagFocusGained); break;
            case InputKind.Resize:
                w.Byte(RunFormat.TagResize);
                w.Varint((ulong)Math.Max(0, (int)e.x));
                w.Varint((ulong)Math.Max(0, (int)e.y));
                break;
        }
    }

    private void Point(byte tag, in InputEvent e)
    {
        w.Byte(tag);
        w.F32(e.x);
        w.F32(e.y);
    }

    /// <summary>The app quit after the last frame.</summary>
    public void Quit()
    {
        FlushQuiet();
        w.Byte(RunFormat.TagQuit);
    }

    public void Frame(float dt)
    {
        frames++;
        var same = BitConverter.SingleToInt32Bits(dt) == BitConverter.SingleToInt32Bits(lastStep);
        if (same)
        {
            // An input just written belongs to the first frame of the run that follows it.
            quietFrames++;
            return;
        }
        FlushQuiet();
        if (RunFormat.TryMicros(dt, out var micros))
        {
            w.Byte(RunFormat.TagDtMicros);
            w.Signed(micros - lastMicros);
            lastMicros = micros;
        }
        else
        {
            w.Byte(RunFormat.TagDtRaw);
            w.F32(dt);
        }
        lastStep = dt;
    }

    public void Hash(long frame, ulong hash)
    {
        FlushQuiet();
        w.Byte(RunFormat.TagHash);
        w.Varint((ulong)frame);
        w.U64(hash);
    }

    /// <summary>Pushes what is written so far to the file, so a crash keeps it.</summary>
    public void Flush()
    {
        if (ended) return;
        buffer.Flush();
        deflate.Flush();
        file.Flush();
    }

    public void End(RunCounters c)
    {
        if (ended) return;
        FlushQuiet();
        var sum = w.checksum;
        w.Byte(RunFormat.TagEnd);
        w.Varint((ulong)c.frames);
        w.Signed(c.score);
        w.Signed(c.best);
        w.Signed(c.stars);
        w.Signed(c.lives);
        w.Signed(c.hints);
        w.Signed(c.level);
        w.Signed(c.levels);
        w.Signed(c.waves);
        w.Signed(c.pairs);
        w.Signed(c.gameOvers);
        w.F64(c.simulatedSeconds);
        w.U64(sum);
        ended = true;
        buffer.Flush();
        deflate.Dispose();
        // The whole file's own checksum closes it: a changed bit anywhere, even one the
        // decompressor would pass over, shows.
        Span<byte> trailer = stackalloc byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt64LittleEndian(trailer, summed.sum);
        file.Write(trailer);
        file.Flush();
    }

    public void Dispose()
    {
        if (!ended)
        {
            ended = true;
            buffer.Flush();
            deflate.Dispose();
        }
        if (!leaveOpen) file.Dispose();
    }

    /// <summary>Writes a whole run at once (a run rebuilt by a tool or a test).</summary>
    public static void Write(Stream to, RunData run, CompressionLevel level = CompressionLevel.Optimal)
    {
        using var wr = new RunWriter(to, run.header, level, leaveOpen: true);
        var input = 0;
        var hash = 0;
        for (var f = 0; f <= run.steps.Count; f++)
        {
            // A frame's hash is taken as it ends, before the inputs of the next.
            while (hash < run.hashes.Count && run.hashes[hash].frame == f) { wr.Hash(run.hashes[hash].frame, run.hashes[hash].hash); hash++; }
            while (input < run.inputs.Count && run.inputs[input].frame == f) wr.Input(run.inputs[input++].input);
            if (f < run.steps.Count) wr.Frame(run.steps[f]);
        }
        if (run.quits) wr.Quit();
        if (run.end is { } end) wr.End(end);
        else wr.Flush();
    }
}

/// <summary>Passes writes through, keeping a running checksum of every byte.</summary>
internal sealed class SummingStream : Stream
{
    private readonly Stream to;

    public SummingStream(Stream to) { this.to = to; }

    public ulong sum { get; private set; } = RunChecksum.Start;

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        sum = RunChecksum.Add(sum, buffer);
        to.Write(buffer);
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void WriteByte(byte value) => Write(new ReadOnlySpan<byte>(in value));

    public override void Flush() => to.Flush();

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
