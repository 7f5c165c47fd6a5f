/*
 * Exercises a writer that takes whole-file copies and puts them on disk later, alone and behind a
 * preference store. The tests queue bytes with Write, wait through Flush or Dispose, and only then
 * read the files back. Each test works in its own temporary folder and deletes it in a finally
 * block, after any writer in it has been disposed.
 */
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

public class QueuedFileWriterTests
{
    [Fact]
    public void Every_file_ends_as_its_last_copy_and_flush_waits_for_it()
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-writer-").FullName;
        try
        {
            using var writer = new QueuedFileWriter();
            var a = Path.Combine(dir, "a.json");
            var b = Path.Combine(dir, "b.json");
            // Queues 200 copies for a and 67 for b (i = 0, 3, ... 198), so 267 in total. The last
            // ones hold 199 and 198, and the count written can fall as low as one per file.
            for (byte i = 0; i < 200; i++)
            {
                writer.Write(a, [i, 1]);
                if (i % 3 == 0) writer.Write(b, [i, 2]);
            }
            writer.Flush();
            Assert.Equal(new byte[] { 199, 1 }, File.ReadAllBytes(a));
            Assert.Equal(new byte[] { 198, 2 }, File.ReadAllBytes(b));
            // Copies still waiting were replaced by newer ones, never written after them.
            Assert.InRange(writer.written, 2, 267);
            Assert.Equal(["a.json", "b.json"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_and_the_next_ones_still_are()
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-writer-").FullName;
        try
        {
            var blocked = Path.Combine(dir, "taken");
            File.WriteAllText(blocked, "a file where a folder should be");
            var failures = new List<string>();
            using (var writer = new QueuedFileWriter())
            {
                // "taken" is a plain file, so no path below it can be created and this write has
                // to fail.
                writer.Write(Path.Combine(blocked, "prefs.json"), [1], e => failures.Add(e.GetType().Name));
                writer.Write(Path.Combine(dir, "ok.json"), [2]);
            }
            // Checked after the using block because the test counts on Dispose to finish both
            // queued writes and the failure callback.
            Assert.Single(failures);
            Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Path.Combine(dir, "ok.json")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_store_with_a_writer_saves_without_waiting_and_reads_back_after_a_flush()
    {
        var dir = Directory.CreateTempSubdirectory("twinlink-writer-").FullName;
        try
        {
            var path = Path.Combine(dir, "prefs.json");
            using var writer = new QueuedFileWriter();
            var store = new FilePreferenceStore(path, NullLog.Instance) { writer = writer };
            for (int i = 1; i <= 50; i++)
            {
                store.SetInt("level", i);
                Assert.True(store.Save());
            }
            // Save has only queued the data, so without this wait the second store, which has no
            // writer, could read an older level or no file.
            writer.Flush();
            Assert.Equal(50, new FilePreferenceStore(path, NullLog.Instance).GetInt("level"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
