namespace Pomu.Platform;

/// <summary>
/// The mixer of a run: two groups, "BGM" (music) and "SE" (effects), each with a level in decibels. Exposed
/// parameters by name: "MasterVolume" is the music group's level, "EffectVolume" the effect group's.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicGroupName = "BGM";
    public const string EffectGroupName = "SE";

    /// <summary>The mixer of the current run.</summary>
    public static AudioMixer Current => Runtime.Current.Mixer;

    public AudioMixerGroup Music { get; }
    public AudioMixerGroup Effects { get; }
    private readonly Dictionary<string, AudioMixerGroup> exposed;

    public AudioMixer()
    {
        Music = new AudioMixerGroup(this, MusicGroupName);
        Effects = new AudioMixerGroup(this, EffectGroupName);
        exposed = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal)
        {
            ["MasterVolume"] = Music,
            ["EffectVolume"] = Effects,
        };
    }

    public AudioMixerGroup? FindGroup(string name) => name == MusicGroupName ? Music : name == EffectGroupName ? Effects : null;

    /// <summary>Sets an exposed level in dB; false for an unknown name.</summary>
    public bool SetFloat(string name, float decibels)
    {
        if (!exposed.TryGetValue(name, out var g)) return false;
        g.Level = decibels;
        if (Runtime.HasCurrent)
        {
            var rt = Runtime.Current;
            rt.Services.Audio.LevelChanged(name, decibels);
            rt.Trace?.Write("mixer", ("name", name), ("db", decibels));
        }
        return true;
    }

    public bool GetFloat(string name, out float decibels)
    {
        decibels = 0;
        if (!exposed.TryGetValue(name, out var g)) return false;
        decibels = g.Level;
        return true;
    }
}

/// <summary>A mixer group: the sources routed to it are scaled by its level.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name) { Mixer = mixer; Name = name; }
    public AudioMixer Mixer { get; }
    public string Name { get; }
    /// <summary>Level in decibels; 0 is unchanged, −80 is silent.</summary>
    public float Level { get; internal set; }
    /// <summary>
    /// The group's own fixed level in decibels, set once when the game sets up its mixer and added to the exposed
    /// <see cref="Level"/>; 0 leaves the group as its level says. A level of −80 dB or lower stays silent.
    /// </summary>
    public float Trim { get; set; }
    /// <summary>The level and the trim as a gain factor (a level of −80 dB or lower is silence).</summary>
    public float Gain => Level <= -80f ? 0f : MathF.Pow(10f, (Level + Trim) / 20f);
}
