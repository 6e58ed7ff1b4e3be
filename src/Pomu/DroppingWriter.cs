using System.Text;

namespace Pomu;

/// <summary>
/// Console output that a lost terminal cannot fail. Once a terminal is closed every write to it fails with an I/O
/// error (so does a write to a full disk); a warning or a debug line written on the way out, while the saves are
/// made, must not end the run, so such a line is dropped.
/// </summary>
internal sealed class DroppingWriter(TextWriter inner) : TextWriter
{
    /// <summary>Puts the console's output and error writers behind a <see cref="DroppingWriter"/> each.</summary>
    public static void Install()
    {
        Console.SetOut(TextWriter.Synchronized(new DroppingWriter(Console.Out)));
        Console.SetError(TextWriter.Synchronized(new DroppingWriter(Console.Error)));
    }

    public override Encoding Encoding => inner.Encoding;
    public override IFormatProvider FormatProvider => inner.FormatProvider;

    public override void Write(char value) { try { inner.Write(value); } catch (IOException) { } }
    public override void Write(string? value) { try { inner.Write(value); } catch (IOException) { } }
    public override void Write(char[] buffer, int index, int count) { try { inner.Write(buffer, index, count); } catch (IOException) { } }
    public override void Write(ReadOnlySpan<char> buffer) { try { inner.Write(buffer); } catch (IOException) { } }
    public override void WriteLine() { try { inner.WriteLine(); } catch (IOException) { } }
    public override void WriteLine(string? value) { try { inner.WriteLine(value); } catch (IOException) { } }
    public override void WriteLine(ReadOnlySpan<char> buffer) { try { inner.WriteLine(buffer); } catch (IOException) { } }
    public override void Flush() { try { inner.Flush(); } catch (IOException) { } }
}
