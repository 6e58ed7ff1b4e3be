using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The one rule of a picture with writing: the Japanese picture stands at "Images/folder/name", the English one
/// (every other language's) at "Images/folder/en/name".
/// </summary>
public static class LocalizedPictures
{
    public static string PathOf(string folder, string name, bool japanese) =>
        japanese ? $"Images/{folder}/{name}" : $"Images/{folder}/en/{name}";

    /// <summary>The path in the device's language; English while no application manager stands.</summary>
    public static string PathOf(string folder, string name) => PathOf(folder, name, GameManager.instance?.isJapanese() ?? false);
}

/// <summary>A fixed list of pictures with writing in one folder, its paths made once for each language.</summary>
public sealed class LocalizedPictureList
{
    private readonly string[] japanese, english;

    public LocalizedPictureList(string folder, params string[] names)
    {
        japanese = Array.ConvertAll(names, n => LocalizedPictures.PathOf(folder, n, true));
        english = Array.ConvertAll(names, n => LocalizedPictures.PathOf(folder, n, false));
    }

    public int Count => japanese.Length;

    public string this[int index, bool inJapanese] => (inJapanese ? japanese : english)[index];
}

/// <summary>
/// A list of speech pictures in "serifu" with their "-left" twins, drawn with the tail on the other side for a bubble
/// that stands left of its chick; a missing twin falls back to the picture itself.
/// </summary>
public sealed class SpeechPictureList
{
    private readonly LocalizedPictureList right, left;

    public SpeechPictureList(params string[] names)
    {
        right = new LocalizedPictureList("serifu", names);
        left = new LocalizedPictureList("serifu", Array.ConvertAll(names, n => n + SpeechPlacement.LeftSuffix));
    }

    public int Count => right.Count;

    /// <summary>The picture <paramref name="index"/> in the device's language, the twin when the bubble stands left.</summary>
    public Sprite? Load(int index, bool standsLeft)
    {
        bool ja = GameManager.instance?.isJapanese() ?? false;
        return (standsLeft ? Resources.Load<Sprite>(left[index, ja]) : null) ?? Resources.Load<Sprite>(right[index, ja]);
    }
}
