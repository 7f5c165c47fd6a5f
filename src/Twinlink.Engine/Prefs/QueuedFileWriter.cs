namespace Twinlink.Engine;

/// <summary>Writes whole files on a thread of its own, so a frame that saves hands over the bytes and
/// goes on. Each file is written by <see cref="AtomicFile.Write"/>, one at a time, in the order they
/// were handed over; a newer copy of a file still waiting takes the old one's place at the back of
/// the line, so a file only ever moves forward through the states it was given. <see cref="Flush"/>
/// (and so a quit) waits until the last one is on disk.</summary>
public sealed class QueuedFileWriter : IDisposable
{
    private sealed record Job(string path, byte[] bytes, Action<Exception>? failed);

    private readonly object gate = new();
    private readonly LinkedList<Job> waiting = new();
    private Thread? thread;
    private bool writing;
    private bool stopping;

    /// <summary>Files written so far; for tests.</summary>
    public int written { get; private set; }

    /// <summary>Files handed over so far; the frame log marks the frames that saved by it.</summary>
    public int handedOver => Volatile.Read(ref handed);

    private int handed;

    /// <param name="failed">Told on the writer's thread when the file could not be written.</param>
    public void Write(string path, byte[] bytes, Action<Exception>? failed = null)
    {
        var here = false;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(stopping, this);
            handed++;
            for (var n = waiting.First; n != null; n = n.Next)
            {
                if (n.Value.path != path) continue;
                waiting.Remove(n);
                break;
            }
            waiting.AddLast(new Job(path, bytes, failed));
            if (thread == null && !writing)
            {
                var t = new Thread(Run) { IsBackground = true, Name = "file writer" };
                try
                {
                    t.Start();
                    thread = t;
                }
                catch (OutOfMemoryException)
                {
                    // No thread to be had (no memory or file descriptors left): the file is written
                    // here and now, and the next save tries for a thread again.
                    here = true;
                }
            }
            Monitor.PulseAll(gate);
        }
        if (here) WriteWaiting(wait: false);
    }

    /// <summary>Waits until every file handed over so far is written.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (waiting.Count > 0 || writing) Monitor.Wait(gate);
        }
    }

    private void Run() => WriteWaiting(wait: true);

    /// <summary>Writes the files waiting, one by one; the writer's thread then waits for more until stopped.</summary>
    private void WriteWaiting(bool wait)
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (waiting.Count == 0)
                {
                    if (stopping || !wait) return;
                    Monitor.Wait(gate);
                }
                job = waiting.First!.Value;
                waiting.RemoveFirst();
                writing = true;
            }
            try
            {
                AtomicFile.Write(job.path, job.bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                job.failed?.Invoke(e);
            }
            finally
            {
                lock (gate)
                {
                    writing = false;
                    written++;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>Writes what is waiting, then stops the thread.</summary>
    public void Dispose()
    {
        Flush();
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        thread?.Join();
    }
}
