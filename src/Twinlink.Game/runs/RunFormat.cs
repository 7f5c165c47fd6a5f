using System.Reflection;

namespace Twinlink.Game.Runs;

/// <summary>The run file's fixed facts. A file is the magic, one format byte, then a deflated body of
/// tagged records: the header, then frame by frame the inputs and time steps, periodic hashes,
/// and an end record with the run's counters and a checksum of everything before it. A finished
/// file ends with a checksum of all its bytes.</summary>
public static class RunFormat
{
    public static readonly byte[] Magic = "TWLRUN"u8.ToArray();

    /// <summary>Layout of the file; a reader refuses any other.</summary>
    public const byte FormatVersion = 4;

    /// <summary>The oldest layout still read: it only lacks the ticket.</summary>
    public const byte OldestFormat = 3;

    /// <summary>Bumped by hand whenever a deliberate rule change makes recorded runs play out
    /// differently; a run recorded under other rules is refused, not misplayed.</summary>
    public const int RulesVersion = 3;

    /// <summary>A hash of the board and counters is written every this many frames (and after the last).</summary>
    public const int HashEvery = 60;

    public const string Extension = ".twrun";

    /// <summary>The game's own version, as the assembly carries it.</summary>
    public static string GameVersion { get; } =
        typeof(RunFormat).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(RunFormat).Assembly.GetName().Version?.ToString() ?? "0";

    // Record tags.
    internal const byte TagHeader = 0x48;
    internal const byte TagRun = 0x01;      // varint n: n frames repeating the last time step, no input
    internal const byte TagDtMicros = 0x02; // zigzag varint: a frame whose step is whole microseconds, as a change from the last
    internal const byte TagDtRaw = 0x03;    // float: a frame with any other step
    internal const byte TagPointerDown = 0x04; // float x, float y
    internal const byte TagPointerUp = 0x05;   // float x, float y
    internal const byte TagPointerMove = 0x06; // float x, float y
    internal const byte TagKey = 0x07;         // byte key, flag shift
    internal const byte TagQuit = 0x08;
    internal const byte TagFocusLost = 0x0B;
    internal const byte TagFocusGained = 0x0C;
    internal const byte TagResize = 0x0D;      // varint w, varint h
    internal const byte TagHash = 0x09;     // varint frame, u64 hash
    internal const byte TagEnd = 0x0A;

    /// <summary>The whole-microsecond form of a time step, when it has one exactly.</summary>
    internal static bool TryMicros(float dt, out long micros)
    {
        micros = 0;
        if (!(dt >= 0f && dt <= 10f)) return false;
        micros = (long)Math.Round(dt * 1_000_000.0);
        return FromMicros(micros) == dt;
    }

    internal static float FromMicros(long micros) => (float)(micros / 1_000_000.0);

    /// <summary>Rounds a host's frame time to whole microseconds, so a window run's steps code small.</summary>
    public static float QuantiseStep(float dt) => dt is >= 0f and <= 10f ? FromMicros((long)Math.Round(dt * 1_000_000.0)) : dt;
}
