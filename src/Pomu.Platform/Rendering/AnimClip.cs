namespace Pomu.Platform;

/// <summary>What an animation key sets.</summary>
public enum AnimProperty { PositionX, PositionY, ScaleX, ScaleY, Rotation, ColorR, ColorG, ColorB, ColorA, Active }

/// <summary>One animated value on an object of the player's tree (by path; "" is the player's own object), with keys by time.</summary>
public sealed class AnimCurve
{
    public AnimCurve(string path, AnimProperty property, params (float time, float value)[] keys)
    {
        Path = path; Property = property; Keys = keys.OrderBy(k => k.time).ToArray();
    }
    public string Path { get; }
    public AnimProperty Property { get; }
    public (float time, float value)[] Keys { get; }

    /// <summary>The value at a time: linear between keys, held before the first and after the last.</summary>
    public float Evaluate(float t)
    {
        var k = Keys;
        if (k.Length == 0) return 0;
        if (t <= k[0].time) return k[0].value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                float f = span <= 0 ? 1 : (t - k[i - 1].time) / span;
                return k[i - 1].value + (k[i].value - k[i - 1].value) * f;
            }
        }
        return k[^1].value;
    }
}

/// <summary>A sprite change at a time on an object of the player's tree.</summary>
public readonly record struct SpriteKey(string Path, float Time, string? SpritePath);

/// <summary>A named, keyframed clip: curves of position, scale, rotation, colour and activity, and sprite keys.</summary>
public sealed class AnimClip
{
    public AnimClip(string name, float length, bool loop = false) { Name = name; Length = length; Loop = loop; }
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimCurve> Curves { get; } = new();
    private readonly List<SpriteKey> spriteKeys = new();
    public IReadOnlyList<SpriteKey> SpriteKeys => spriteKeys;
    private (string path, SpriteKey[] keys)[]? spriteTracks;

    /// <summary>The sprite keys by target path, each in time order; worked out once, when first played.</summary>
    internal (string path, SpriteKey[] keys)[] SpriteTracks =>
        spriteTracks ??= spriteKeys.GroupBy(k => k.Path).Select(g => (g.Key, g.OrderBy(k => k.Time).ToArray())).ToArray();
    /// <summary>Called once when a non-looping clip reaches its end.</summary>
    public Action? OnEnd { get; init; }

    public AnimClip Curve(string path, AnimProperty p, params (float, float)[] keys) { Curves.Add(new AnimCurve(path, p, keys)); return this; }
    public AnimClip SpriteAt(string path, float time, string? spritePath)
    {
        spriteKeys.Add(new SpriteKey(path, time, spritePath));
        spriteTracks = null;
        return this;
    }
}
