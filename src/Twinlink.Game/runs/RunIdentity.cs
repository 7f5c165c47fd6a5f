using System.IO.Compression;
using System.Security.Cryptography;
using Twinlink.Engine;
using Twinlink.Game.Normal;
using Twinlink.Game.Survival;

namespace Twinlink.Game.Runs;

/// <summary>What makes two run files the same run: what they play, not their bytes. A file deflated
/// again, re-dated or sent twice has the same key; the key of its first frames tells whether a
/// longer file goes on from a shorter one; the saved game a run starts from or ends on is compared
/// by the mode's own stored values only (settings such as sound may change between sittings).</summary>
public static class RunIdentity
{
    /// <summary>SHA-256 (hex) of the run's records as this game writes them, the date left out.</summary>
    public static string ContentKey(RunData run) => Key(run);

    /// <summary>The key of the run's first <paramref name="frames"/> frames and their inputs only.</summary>
    public static string PrefixKey(RunData run, long frames)
    {
        var cut = new RunData { header = run.header };
        var n = (int)Math.Min(frames, run.steps.Count);
        cut.steps.AddRange(run.steps.Take(n));
        cut.inputs.AddRange(run.inputs.Where(i => i.frame < n));
        return Key(cut);
    }

    private static string Key(RunData run)
    {
        // The records are written by this game's writer and read back inflated, so the key hangs on
        // the content alone, not on how a compressor packed it.
        var plain = run.With(run.header with { startedUnixMs = 0 });
        using var packed = new MemoryStream();
        RunWriter.Write(packed, plain, CompressionLevel.Fastest);
        packed.Position = RunFormat.Magic.Length + 1;
        using var body = new DeflateStream(packed, CompressionMode.Decompress);
        return Convert.ToHexString(SHA256.HashData(body)).ToLowerInvariant();
    }

    /// <summary>The stored keys that make up a mode's saved game: board, level, clock and counters.</summary>
    public static IReadOnlyList<string> SavedGameKeys(string mode) =>
        mode == "daily" ? Daily.DailyController.DailyKeys.all.Append(Daily.DailyController.KEY_DAY).ToArray()
        : mode == "survival"
        ? new[] { GameControllerSurvival.KEY_LV, GameControllerSurvival.KEY_ROW_ARRAY, GameControllerSurvival.KEY_FIND_COUNT, GameControllerSurvival.KEY_TIME, GameControllerSurvival.KEY_TIME_COUNTER }
        : new[] { GameController.KEY_LV, GameController.KEY_ROW_ARRAY, GameController.KEY_FIND_COUNT, GameController.KEY_TIME, GameController.KEY_LIFE, GameController.KEY_SCORE, GameController.KEY_TOTAL_STAR };

    /// <summary>A fingerprint of the mode's saved game in stored values (missing keys count as missing).</summary>
    public static string SavedGame(IEnumerable<KeyValuePair<string, object>> prefs, string mode)
    {
        var all = prefs.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
        var text = new System.Text.StringBuilder(mode);
        foreach (var key in SavedGameKeys(mode))
        {
            text.Append('\n').Append(key).Append('=');
            text.Append(all.TryGetValue(key, out var v) ? v switch
            {
                int i => "i" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                float f => "f" + BitConverter.SingleToInt32Bits(f).ToString(System.Globalization.CultureInfo.InvariantCulture),
                // Its length first, so no text can pass for the values after it.
                _ => $"s{v.ToString()!.Length.ToString(System.Globalization.CultureInfo.InvariantCulture)}:{v}",
            } : "-");
        }
        return Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString()))).ToLowerInvariant();
    }

    /// <summary>The saved game a world holds now (the end of a replay).</summary>
    public static string SavedGame(IPreferenceStore prefs, string mode) => SavedGame(RunRecorder.Snapshot(prefs), mode);
}
