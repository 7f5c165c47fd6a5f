using System.Text;
using Twinlink.Engine;

namespace Twinlink.Desktop.Host;

/// <summary>Standard output and error as the program writes them: a line that cannot be written (the
/// terminal closed, the pipe's reader gone, a full disk behind a redirect) is dropped, and later
/// ones too, instead of ending the program; the exit code still says what happened. Control
/// characters are escaped on the way, as lines quote files and their text.</summary>
public sealed class TerminalStreams : TextWriter
{
    private readonly TextWriter inner;
    private volatile bool broken;

    private TerminalStreams(TextWriter inner) { this.inner = inner; }

    public static void Install()
    {
        Console.SetOut(new TerminalStreams(Opened(() => Console.Out)));
        Console.SetError(new TerminalStreams(Opened(() => Console.Error)));
    }

    /// <summary>The stream, or nothing when it is closed already (the runtime cannot even open it).</summary>
    private static TextWriter Opened(Func<TextWriter> stream)
    {
        try { return stream(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return TextWriter.Null; }
    }

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value)
    {
        if (Printable.Unsafe(value)) Pass(Printable.Escape(value.ToString()));
        else Pass(value);
    }

    public override void Write(string? value)
    {
        if (value != null) Pass(Printable.Escape(value));
    }

    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    public override void WriteLine(string? value) => Write((value ?? "") + "\n");

    public override void WriteLine() => Write("\n");

    public override void Flush()
    {
        if (broken) return;
        try { inner.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { broken = true; }
    }

    private void Pass(string text)
    {
        if (broken) return;
        try { inner.Write(text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { broken = true; }
    }

    private void Pass(char c)
    {
        if (broken) return;
        try { inner.Write(c); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { broken = true; }
    }
}
