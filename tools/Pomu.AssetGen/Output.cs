/*
 * Puts generated bytes or text on disk beneath one root folder, replacing existing files, and
 * counts completed writes.
 */
namespace Pomu.AssetGen;

/// <summary>Writes files under the output folder, creating folders as needed.</summary>
public sealed class Output(string root)
{
    public string Root { get; } = root;
    public int Count { get; private set; }

    public void Write(string relative, byte[] bytes)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        Count++;
    }

    /// <summary>
    /// Passing false keeps a byte order mark out of the file.
    /// </summary>
    public void WriteText(string relative, string text) => Write(relative, new System.Text.UTF8Encoding(false).GetBytes(text));
}
