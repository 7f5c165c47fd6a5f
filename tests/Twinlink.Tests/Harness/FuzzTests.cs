/*
 * Feeds generated and mutated input to the preference, leaderboard and integer-array readers, the
 * stored-board check and the command line. Each test builds a CsCheck generator, and Sample calls
 * its lambda once per case on several threads, so a case makes its own log, store and directory
 * and shares only read-only seeds. File tests write the bytes to a fresh path, load them, and pass
 * the outcome to LoadedOrKeptAside. Sample throws on the first failing case, so the closing
 * HarnessScale.Report is reached only when all cases passed, which is why its text can say 0
 * failures.
 */
using System.Text;
using CsCheck;
using Twinlink.Desktop.Cli;
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Services;

namespace Twinlink.Tests.Harness;

/// <summary>The loaders and the command line against generated and mutated input: nothing throws
/// out of them; each file is loaded, or refused with one log line and kept aside byte for byte.</summary>
public sealed class FuzzTests : IDisposable
{
    private static readonly int Cases = HarnessScale.Get("TWINLINK_FUZZ_CASES", 1500);
    private static readonly int Threads = HarnessScale.Get("TWINLINK_FUZZ_THREADS", 2);
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own root
    /// directory and Dispose removes only that one.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("twinlink-fuzz-").FullName;

    public void Dispose() { Directory.Delete(dir, recursive: true); }

    // Pieces that break readers: bad UTF-8, lone surrogates, numbers no type holds, structure.
    private static readonly string[] Tokens =
    {
        "\\ud800", "\\udc00", "\\u0000", "1e400", "-1e400", "NaN", "Infinity", "99999999999999999999", "-0", "{", "}", "[", "]",
        "\"", "\\", ",", ":", "null", "true", "\"ints\":{", "\"floats\":{", "\"strings\":{", "\"entries\":[", "\"score\":", "\"player\":",
    };

    /// <summary>
    /// Kept as raw bytes rather than in Tokens, because Tokens go through Encoding.UTF8.GetBytes,
    /// which cannot emit malformed sequences.
    /// </summary>
    private static readonly byte[][] BadBytes = { new byte[] { 0xff }, new byte[] { 0xc0, 0x80 }, new byte[] { 0xed, 0xa0, 0x80 }, new byte[] { 0xf4, 0x90, 0x80, 0x80 }, new byte[] { 0xe2, 0x82 } };

    /// <summary>A seed from the corpus with a few byte-level mutations.</summary>
    private static Gen<byte[]> Mutated(params byte[][] corpus) =>
        Gen.Select(Gen.Int[0, corpus.Length - 1], Gen.Select(Gen.Int[0, 6], Gen.Int[0, int.MaxValue], Gen.Int[0, 255]).Array[1, 6], (seed, ops) =>
        {
            // A copy, since the corpus arrays are shared between cases and threads and must keep
            // their bytes.
            var b = new List<byte>(corpus[seed]);
            foreach (var (op, at, value) in ops)
            {
                // Worked out again for each operation because the length changes. With 10 bytes
                // left, at = 12 gives index 2; an empty list gives 0, where only the insertions
                // and the cut are valid.
                var i = b.Count == 0 ? 0 : at % b.Count;
                switch (op)
                {
                    // The value picks the bit: 10 % 8 = 2 flips mask 4. On an empty list the
                    // guards of 0, 1 and 3 fail and the operation lands in default, so it inserts
                    // bad bytes instead of indexing out of range.
                    case 0 when b.Count > 0: b[i] ^= (byte)(1 << (value % 8)); break;          // one flipped bit
                    case 1 when b.Count > 0: b[i] = (byte)value; break;
                    case 2: b.Insert(i, (byte)value); break;
                    case 3 when b.Count > 0: b.RemoveAt(i); break;
                    // Index 0 empties the file, so later operations in the same case must cope
                    // with an empty list.
                    case 4: b.RemoveRange(i, b.Count - i); break;                               // cut short
                    // The modulo keeps the 0 to 255 value inside the table: with 25 tokens, 30
                    // picks index 5, NaN.
                    case 5: b.InsertRange(i, Encoding.UTF8.GetBytes(Tokens[value % Tokens.Length])); break;
                    default: b.InsertRange(i, BadBytes[value % BadBytes.Length]); break;
                }
            }
            return b.ToArray();
        });

    /// <summary>
    /// Of 8 parts, 6 are mutated seeds that stay close to the real format, 1 is random bytes and 1
    /// is random text. The text is well-formed UTF-8, since GetBytes replaces lone surrogates.
    /// </summary>
    private static Gen<byte[]> FileBytes(params byte[][] corpus) =>
        Gen.Frequency((6, Mutated(corpus)), (1, Gen.Byte.Array[0, 200]), (1, Gen.Char.Array[0, 60].Select(c => Encoding.UTF8.GetBytes(new string(c)))));

    /// <summary>
    /// The store writes the seed itself, so the mutations start from its real format. The values
    /// cover the three sections, with a NaN, escapes and non-ASCII text among them.
    /// </summary>
    private static byte[] PrefsSeed()
    {
        var path = Path.Combine(Path.GetTempPath(), $"twinlink-fuzz-seed-{Guid.NewGuid():N}.json");
        var store = new FilePreferenceStore(path, NullLog.Instance);
        store.SetInt(GameController.KEY_LV, 7);
        store.SetInt(GameController.KEY_LIFE, 2);
        store.SetFloat(GameController.KEY_TIME, 42.5f);
        store.SetFloat("nan", float.NaN);
        store.SetString(GameController.KEY_ROW_ARRAY, Convert.ToBase64String(PrefsArrayCodec.Encode(new[] { -1, 3, 3, -1 })));
        store.SetString("name", "é \"q\" \\ ✓");
        store.Save();
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    private static readonly byte[] LeaderboardSeed = Encoding.UTF8.GetBytes("{\"entries\":[{\"player\":\"ann\",\"score\":120},{\"player\":\"bo é\",\"score\":7}]}");

    /// <summary>
    /// Gives each case a directory of its own, so parallel cases cannot collide and a kept-aside
    /// file found there belongs to this case. The file itself is not created.
    /// </summary>
    private string Fresh(string name) => Path.Combine(Directory.CreateDirectory(Path.Combine(dir, Guid.NewGuid().ToString("N"))).FullName, name);

    /// <summary>Loaded (no log line, file untouched) or refused (one line, kept aside byte for byte).</summary>
    private static void LoadedOrKeptAside(string path, byte[] bytes, MemoryLog log, string? keptAs)
    {
        // The log decides which outcome is checked: silence must mean a load, so a refusal that
        // logs nothing fails on keptAs or on the missing file.
        if (log.Lines.Count == 0)
        {
            Assert.Null(keptAs);
            Assert.Equal(bytes, File.ReadAllBytes(path));
            return;
        }
        Assert.Single(log.Lines);
        Assert.NotNull(keptAs);
        Assert.Equal(bytes, File.ReadAllBytes(keptAs!));
        // The refused file has to be moved, not copied, so that a later save cannot overwrite the
        // only copy.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_preference_reader_loads_or_keeps_aside_and_what_it_loads_saves_back_the_same()
    {
        var seed = PrefsSeed();
        FileBytes(seed, Encoding.UTF8.GetBytes("{\"ints\":{},\"floats\":{},\"strings\":{}}")).Sample(bytes =>
        {
            var path = Fresh("prefs.json");
            File.WriteAllBytes(path, bytes);
            var log = new MemoryLog();
            var store = new FilePreferenceStore(path, log);
            // Must run before Save, which writes to the same path and would hide whether loading
            // left the file untouched.
            LoadedOrKeptAside(path, bytes, log, store.setAsidePath);

            Assert.True(store.Save());
            // A second store reads the saved file from disk, so the comparison covers writing and
            // reading. Equal counts plus a match for each key rule out both lost and added
            // entries.
            var back = new FilePreferenceStore(path, log).snapshot;
            Assert.Equal(store.snapshot.Count, back.Count);
            // Floats are compared by their bits: 0 coming back as -0 fails, and a NaN must return
            // with the same bits.
            foreach (var (key, value) in store.snapshot)
                Assert.True(value is float f ? back[key] is float g && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(g) : value.Equals(back[key]), key);
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }, iter: Cases, threads: Threads);
        HarnessScale.Report("fuzz preference reader", $"cases {Cases}, failures 0");
    }

    [Fact]
    public void The_leaderboard_reader_loads_or_keeps_aside()
    {
        FileBytes(LeaderboardSeed, Encoding.UTF8.GetBytes("{\"entries\":[]}")).Sample(bytes =>
        {
            // The name must be the one the store looks up for board "b", or the bytes would not be
            // read at all.
            var path = Fresh("leaderboard-b.json");
            File.WriteAllBytes(path, bytes);
            var log = new MemoryLog();
            var entries = new FileLeaderboardStore(Path.GetDirectoryName(path)!, log).Load("b");
            // The kept file is found by its name pattern. SingleOrDefault gives null when there is
            // none and throws if one load left two.
            var kept = Directory.GetFiles(Path.GetDirectoryName(path)!, "*.unreadable-*").SingleOrDefault();
            LoadedOrKeptAside(path, bytes, log, kept);
            Assert.All(entries, e => Assert.True(e.score >= 0));
            Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        }, iter: Cases, threads: Threads);
        HarnessScale.Report("fuzz leaderboard reader", $"cases {Cases}, failures 0");
    }

    [Fact]
    public void The_integer_array_codec_reads_back_what_it_accepts_and_logs_once_what_it_refuses()
    {
        // The seeds are Base64 text, as the codec stores it, and include the int limits, an empty
        // array and the run -1 to 38.
        var seeds = new[] { new[] { -1, 0, 1 }, new[] { int.MinValue, int.MaxValue }, Array.Empty<int>(), Enumerable.Range(-1, 40).ToArray() }
            .Select(PrefsArrayCodec.Encode).Select(b => Encoding.ASCII.GetBytes(Convert.ToBase64String(b))).ToArray();
        // Half the cases are mutated seeds, a quarter valid encodings, an eighth valid Base64 of
        // random bytes and an eighth arbitrary text. Latin1 turns each mutated byte into one
        // character, so bytes above 127 are not replaced.
        var text = Gen.Frequency(
            (4, Mutated(seeds).Select(b => Encoding.Latin1.GetString(b))),
            (2, Gen.Int.Array[0, 30].Select(a => Convert.ToBase64String(PrefsArrayCodec.Encode(a)))),
            (1, Gen.Byte.Array[0, 40].Select(Convert.ToBase64String)),
            (1, Gen.String));
        text.Sample(s =>
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetString("k", s);
            var log = new MemoryLog();
            var values = PrefsArrayCodec.GetIntArray(prefs, "k", log);
            // A non-empty result must encode back to the very bytes stored, so nothing may be
            // dropped or rounded. An empty result is ambiguous, a stored empty array or a refusal,
            // so it allows no line or one.
            if (values.Length > 0)
            {
                Assert.Empty(log.Lines);
                Assert.Equal(Convert.FromBase64String(s), PrefsArrayCodec.Encode(values));
            }
            else Assert.True(log.Lines.Count <= 1);
        }, iter: Cases, threads: Threads);
        HarnessScale.Report("fuzz integer-array codec", $"cases {Cases}, failures 0");
    }

    [Fact]
    public void The_stored_board_check_accepts_exactly_the_boards_a_deal_can_take()
    {
        var rows = LevelTable.rows();
        const int pictures = 30;
        // A length change of 0 cuts one value, 1 adds three and 2 to 4 keep the length. Up to four
        // pokes then write codes from -3 to 40 anywhere, margin included.
        var gen = Gen.Select(Gen.Int[0, rows.Length - 1], Gen.Int[0, 4], Gen.Select(Gen.Int[0, 1000], Gen.Int[-3, 40]).Array[0, 4], (r, lengthChange, pokes) =>
        {
            var row = rows[r];
            // The board is stored row by row with a margin cell on each side, so index k is at row
            // k / cols and column k % cols.
            var cols = row.col + 2;
            var flat = Enumerable.Repeat(TileCodes.EMPTY, row.cellCountWithMargin).ToArray();
            // A playable board: pairs of pictures in the inner cells, some taken already.
            var inner = Enumerable.Range(0, row.cellCountWithMargin).Where(k => k / cols is var x && x >= 1 && x <= row.row && k % cols is var y && y >= 1 && y <= row.col).ToArray();
            // Neighbouring inner cells share a code and each fifth pair stays empty: i = 8 is pair
            // 4 and is skipped, i = 10 is pair 5. Codes repeat once maxItem is passed, but their
            // counts stay even.
            for (var i = 0; i + 1 < inner.Length; i += 2)
                if ((i / 2) % 5 != 4) flat[inner[i]] = flat[inner[i + 1]] = (i / 2) % row.maxItem;
            // A poke can also leave the board valid, for example by writing the code already
            // there, so the expected answer is worked out below and not assumed.
            foreach (var (at, code) in pokes) flat[at % flat.Length] = code;
            var length = flat.Length + lengthChange switch { 0 => -1, 1 => 3, _ => 0 };
            return (r, flat.Concat(new int[3]).Take(Math.Max(0, length)).ToArray());
        });
        gen.Sample((r, flat) =>
        {
            var row = rows[r];
            var ok = StoredBoard.isValidStoredBoard(flat, row, pictures, out var why);
            Assert.Equal(ok, why.Length == 0);
            // The rule, said again in plain terms: enough values, known codes, an empty margin, every code paired.
            var cols = row.col + 2;
            // Values past the board's own cells are left out, so the three extra ones do not
            // affect the verdict.
            var cells = flat.Take(row.cellCountWithMargin).Select((code, k) => (code, x: k / cols, y: k % cols)).ToArray();
            var expected = flat.Length >= row.cellCountWithMargin
                && cells.All(c => c.code >= TileCodes.EMPTY && c.code <= TileCodes.maxCode(pictures))
                && cells.All(c => c.code == TileCodes.EMPTY || (c.x >= 1 && c.x <= row.row && c.y >= 1 && c.y <= row.col))
                && cells.Where(c => c.code != TileCodes.EMPTY).GroupBy(c => c.code).All(g => g.Count() % 2 == 0);
            Assert.True(ok == expected, $"level {r + 1}: check says {ok} ({why})");
        }, iter: Cases, threads: Threads);
        HarnessScale.Report("fuzz stored-board check", $"cases {Cases}, failures 0");
    }

    private static readonly string[] OptionWords =
    {
        "--data-dir", "--seed", "--mode", "--demo", "--headless", "--levels", "--waves", "--frames", "--window", "--screenshot", "--app-id",
        "--player", "--offline", "--no-video", "--verbose", "--demo-pace", "--help", "--version", "-h", "-?", "--", "-", "--selftest-scene", "--nope",
    };

    /// <summary>
    /// Includes numbers one past each int limit, names that look like options, a lone surrogate, an
    /// embedded NUL and a 300-character word.
    /// </summary>
    private static readonly string[] ValueWords =
    {
        "", " ", "0", "-1", "1", "7", "2147483648", "-2147483649", "normal", "survival", "540x960", "12", "99999x1", "x", "@", "@bob", "@/dev/zero",
        "/dev/null", "/nonexistent/dir/file.png", "shot.png", ".", "..", "é✓", "\ud800", new string('a', 300), "a\u0000b", "--player", "-5",
    };

    [Fact]
    public void The_command_line_exits_0_or_2_and_never_throws()
    {
        // Options and values are drawn independently, so an option may lack its value, repeat, or
        // take another option as its value.
        var word = Gen.Frequency((3, Gen.OneOf<string>(OptionWords)), (3, Gen.OneOf<string>(ValueWords)), (1, Gen.String[0, 12]));
        word.Array[0, 8].Sample(args =>
        {
            var output = new StringWriter();
            var error = new StringWriter();
            // The callback returns 0 in place of running a game, so an accepted command line exits
            // 0 and only the parsing is under test.
            var code = CommandLine.Run(args, _ => 0, output, error);
            Assert.True(code is 0 or CommandLine.UsageError, $"exit {code}: {error}");
            if (code == CommandLine.UsageError) Assert.NotEqual("", error.ToString());
        }, iter: Cases, threads: Threads);
        HarnessScale.Report("fuzz command line", $"cases {Cases}, failures 0");
    }
}
