using System.Text;

namespace Ragbrawl.Desktop.Hosting;

/// <summary>
/// Standard output or error as the game writes to them: a stream that fails (closed with <c>2&gt;&amp;-</c>, a pipe
/// whose reader left) is dropped from then on, never fatal. .NET throws <see cref="IOException"/> or
/// <see cref="UnauthorizedAccessException"/> there, depending on how the stream went.
/// </summary>
public sealed class DroppingWriter(TextWriter inner) : TextWriter
{
    private bool failed;

    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Guard(() => inner.Write(value));

    public override void Write(string? value) => Guard(() => inner.Write(value));

    public override void WriteLine(string? value) => Guard(() => inner.WriteLine(value));

    public override void WriteLine(ReadOnlySpan<char> buffer)
    {
        if (failed) return;
        try { inner.WriteLine(buffer); }
        catch (Exception) { failed = true; }
    }

    public override void Flush() => Guard(inner.Flush);

    private void Guard(Action write)
    {
        if (failed) return;
        try { write(); }
        catch (Exception)
        {
            failed = true;
        }
    }
}
