using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The game's general sound layer. Sounds live in named groups: a group is a child object of the manager named
/// "SoundManager_" + the group name, and each of its sounds is one <see cref="AudioSource"/> on that child holding
/// one clip, told apart by the clip's name (the file name without folders). Sounds of the group "BGM" go to the
/// music output and loop; every other group goes to the effect output and plays once.
/// <para>
/// Two lookups exist and differ on purpose: <see cref="FindSoundSource(string, string)"/>, <see cref="Stop(string)"/>
/// and <see cref="LoadResourcesSound"/> look only among the manager's own direct children; <see cref="GetGroup"/>
/// (and so <see cref="SetVolume(string, float)"/> and the <c>FadeOutVolumeGroup</c> forms) look by name among every
/// active object.
/// </para>
/// <para>
/// Fades: any number at once, kept in <see cref="fadeStackList"/> in the order they were asked for, moved by one
/// repeating timed call of <see cref="SoundFade"/> every 0.02 s of game time. A fade changes its source's volume by
/// 1/time per second; at time scale 0 fades stand still and the sounds keep playing at the volume they had. The
/// repeating call exists exactly while a fade is under way.
/// </para>
/// A group that was never created, and a source without a clip (its file is missing), are passed over by every
/// lookup: the operation does nothing, or returns none, 0 or no sources.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>Seconds between two fade ticks.</summary>
    private const float FadeTick = 0.02f;

    /// <summary>The mixer of the two groups below; the manager itself never reads it.</summary>
    public AudioMixer? mixer;

    /// <summary>Output of every sound loaded into the group "BGM".</summary>
    public AudioMixerGroup? mixerBgmGroup;

    /// <summary>Output of every sound loaded into any other group.</summary>
    public AudioMixerGroup? mixerEffGroup;

    /// <summary>Kept for the object's settings; the manager's operations never read it.</summary>
    public bool DebugLog;

    /// <summary>When true, the manager's object is kept across scene changes.</summary>
    public bool DontDestroyObjectOnLoad = true;

    /// <summary>Resource folder put in front of every file name that <see cref="LoadResourcesSound"/> loads (no separator is added).</summary>
    public string SoundFolder = "";

    /// <summary>The fades under way, in the order they were asked for.</summary>
    private List<Fade> fadeStackList = new();

    /// <summary>Name prefix of the group objects.</summary>
    private const string SoundGroupNID = "SoundManager_";

    /// <summary>One fade under way.</summary>
    public sealed class Fade
    {
        /// <summary>The source whose volume changes.</summary>
        public AudioSource fadeAudio;
        /// <summary>The volume asked for.</summary>
        public float targetV;
        /// <summary>−1 for a fade out, +1 for a fade in.</summary>
        public float dir;
        /// <summary>Seconds a full change of volume 1 takes: the volume moves by 1/time per second.</summary>
        public float time;
        /// <summary>The fade ends when the volume is at or below it.</summary>
        public float vmin;
        /// <summary>The fade ends when the volume is at or above it.</summary>
        public float vmax;

        /// <summary>
        /// A fade of <paramref name="a"/> toward <paramref name="v"/> in direction <paramref name="d"/> at
        /// 1/<paramref name="t"/> per second. The bound taken from <paramref name="v"/> is held within 0 to 1, where a
        /// volume can reach it: a target beyond that range ends the fade at 0 or 1 instead of leaving it running for ever.
        /// </summary>
        public Fade(AudioSource a, float v, float d, float t)
        {
            fadeAudio = a;
            targetV = v;
            dir = d;
            time = t;
            float bound = Math.Clamp(v, 0f, 1f);
            if (d < 0)
            {
                vmin = bound;
                vmax = 1f;
            }
            else
            {
                vmin = 0f;
                vmax = bound;
            }
        }
    }

    protected override void Awake()
    {
        // The object that carries the manager normally routes it to the run's mixer; a bare manager does the same.
        if (mixer == null && mixerBgmGroup == null && mixerEffGroup == null) mixer = AudioMixer.Current;
        mixerBgmGroup ??= mixer?.Music;
        mixerEffGroup ??= mixer?.Effects;
        if (DontDestroyObjectOnLoad) DontDestroyOnLoad(GameObject);
    }

    /// <summary>The active object of that name with its <see cref="SoundManager"/>, or none.</summary>
    public static SoundManager? GetInstance(string objectName)
    {
        var go = FindActiveByName(objectName);
        return go?.GetComponent<SoundManager>();
    }

    // ----- groups -----

    /// <summary>
    /// Makes a new group object "SoundManager_" + <paramref name="name"/> under the manager's object and returns false.
    /// It does not look for an existing group of that name.
    /// </summary>
    public bool CreateGroup(string name)
    {
        var group = new GameObject(SoundGroupNID + name);
        group.Transform.SetParent(Transform, false);
        return false;
    }

    /// <summary>The active object named "SoundManager_" + <paramref name="name"/>, searched among every active object.</summary>
    public GameObject? GetGroup(string name) => FindActiveByName(SoundGroupNID + name);

    /// <summary>
    /// Adds a source to the group (a direct child of the manager) holding the clip at <see cref="SoundFolder"/> +
    /// <paramref name="fileName"/>: not playing, looping and on the music output for the group "BGM", playing once on
    /// the effect output otherwise, volume 1, pitch 1. A missing clip leaves the source silent. None when the group
    /// was never created.
    /// </summary>
    public AudioSource? LoadResourcesSound(string groupName, string fileName)
    {
        var group = OwnGroup(groupName);
        if (group == null) return null;
        var source = group.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        bool music = groupName == "BGM";
        source.OutputAudioMixerGroup = music ? mixerBgmGroup : mixerEffGroup;
        source.Loop = music;
        source.Clip = Resources.Load<AudioClip>(SoundFolder + fileName);
        return source;
    }

    /// <summary>
    /// Of the group's sources (the direct child of the manager), the first whose clip has the name; none when there is
    /// none.
    /// </summary>
    public AudioSource? FindSoundSource(string groupName, string soundName)
    {
        var group = OwnGroup(groupName);
        if (group == null) return null;
        foreach (var source in group.GetComponents<AudioSource>())
            if (source.Clip != null && source.Clip.Name == soundName) return source;
        return null;
    }

    /// <summary>Every source of the group (the direct child of the manager), in order; none when the group does not exist.</summary>
    public AudioSource[] FindSoundSource(string groupName)
    {
        var group = OwnGroup(groupName);
        return group == null ? [] : group.GetComponents<AudioSource>().ToArray();
    }

    // ----- play and stop -----

    /// <summary>Sets the source's looping, then plays it.</summary>
    public void Play(AudioSource source, bool loop)
    {
        source.Loop = loop;
        source.Play();
    }

    public void Play(string groupName, string soundName, bool loop)
    {
        var source = FindSoundSource(groupName, soundName);
        if (source != null) Play(source, loop);
    }

    /// <summary>Nothing while the source plays; otherwise as <see cref="Play(AudioSource, bool)"/>.</summary>
    public void PlayDontOverride(AudioSource source, bool loop)
    {
        if (source.IsPlaying) return;
        Play(source, loop);
    }

    public void PlayDontOverride(string groupName, string soundName, bool loop)
    {
        var source = FindSoundSource(groupName, soundName);
        if (source != null) PlayDontOverride(source, loop);
    }

    /// <summary>Plays the source's clip once more, over whatever the source plays.</summary>
    public void PlayOneShot(AudioSource source) => source.PlayOneShot(source.Clip);

    public void PlayOneShot(string groupName, string soundName)
    {
        var source = FindSoundSource(groupName, soundName);
        if (source != null) PlayOneShot(source);
    }

    public void Stop(AudioSource source) => source.Stop();

    public void Stop(string groupName, string soundName)
    {
        var source = FindSoundSource(groupName, soundName);
        if (source != null) source.Stop();
    }

    /// <summary>Stops every source of the group (the direct child of the manager).</summary>
    public void Stop(string groupName)
    {
        foreach (var source in FindSoundSource(groupName)) source.Stop();
    }

    /// <summary>Stops every source on the manager's object and its active descendants.</summary>
    public void StopAllSound()
    {
        foreach (var source in GameObject.GetComponentsInChildren<AudioSource>()) source.Stop();
    }

    // ----- volumes -----

    public float GetVolume(AudioSource source) => source.Volume;

    /// <summary>The found source's volume; 0 when there is no such sound.</summary>
    public float GetVolume(string groupName, string soundName)
    {
        var source = FindSoundSource(groupName, soundName);
        return source != null ? source.Volume : 0f;
    }

    /// <summary>Sets the volume, held within 0 to 1.</summary>
    public void SetVolume(AudioSource source, float vol) => source.Volume = vol;

    public void SetVolume(string groupName, string soundName, float vol)
    {
        var source = FindSoundSource(groupName, soundName);
        if (source != null) source.Volume = vol;
    }

    /// <summary>Sets the volume of every source on the object that <see cref="GetGroup"/> finds.</summary>
    public void SetVolume(string groupName, float vol)
    {
        var group = GetGroup(groupName);
        if (group == null) return;
        foreach (var source in group.GetComponents<AudioSource>()) source.Volume = vol;
    }

    // ----- fades -----

    /// <summary>
    /// Fades a playing source in, up to <paramref name="v"/>, at 1/<paramref name="t"/> per second. Nothing happens
    /// when the source is stopped or already at volume 1; that test comes before <paramref name="init"/>, which sets
    /// the volume to 0 first.
    /// </summary>
    public void FadeInVolume(AudioSource source, float v, float t, bool init)
    {
        if (!(source.Volume < 1f) || !source.IsPlaying) return;
        StartFadeTick();
        if (init) source.Volume = 0f;
        fadeStackList.Add(new Fade(source, v, +1f, t));
        GameTrace.Write("sound.fade", ("clip", source.Clip?.Path), ("from", source.Volume), ("to", v), ("time", t));
    }

    /// <summary>
    /// Fades a playing source out, down to <paramref name="v"/>, at 1/<paramref name="t"/> per second; a fade that
    /// reaches 0 stops the source. Nothing happens when the source is stopped or at volume 0; <paramref name="init"/>
    /// sets the volume to 1 first.
    /// </summary>
    public void FadeOutVolume(AudioSource source, float v, float t, bool init)
    {
        if (!(source.Volume > 0f) || !source.IsPlaying) return;
        StartFadeTick();
        if (init) source.Volume = 1f;
        fadeStackList.Add(new Fade(source, v, -1f, t));
        GameTrace.Write("sound.fade", ("clip", source.Clip?.Path), ("from", source.Volume), ("to", v), ("time", t));
    }

    /// <summary>Fades out every source on the object that <see cref="GetGroup"/> finds, in order, except <paramref name="playSoundSource"/>.</summary>
    public void FadeOutVolumeGroup(string groupName, AudioSource? playSoundSource, float v, float t, bool init)
    {
        var group = GetGroup(groupName);
        if (group == null) return;
        foreach (var source in group.GetComponents<AudioSource>())
            if (!ReferenceEquals(source, playSoundSource)) FadeOutVolume(source, v, t, init);
    }

    /// <summary>Fades out every other source of the group when the sound exists; nothing when it does not.</summary>
    public void FadeOutVolumeGroup(string groupName, string soundName, float v, float t, bool init)
    {
        var source = FindSoundSource(groupName, soundName);
        if (source != null) FadeOutVolumeGroup(groupName, source, v, t, init);
    }

    public void FadeOutVolumeGroup(string groupName, float v, float t, bool init) => FadeOutVolumeGroup(groupName, (AudioSource?)null, v, t, init);

    /// <summary>
    /// One fade tick: every fade moves its source's volume by (0.02 / time) × dir; then every fade whose volume is at
    /// or below its <see cref="Fade.vmin"/> or at or above its <see cref="Fade.vmax"/> has finished (a source left at
    /// 0 is stopped) and is removed in this same tick. When none is left, the repeating call ends.
    /// </summary>
    public void SoundFade()
    {
        foreach (var fade in fadeStackList)
            fade.fadeAudio.Volume = fade.fadeAudio.Volume + FadeTick / fade.time * fade.dir;

        for (int i = 0; i < fadeStackList.Count;)
        {
            var fade = fadeStackList[i];
            float volume = fade.fadeAudio.Volume;
            if (volume <= fade.vmin || volume >= fade.vmax)
            {
                if (volume <= 0f) fade.fadeAudio.Stop();
                fadeStackList.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        if (fadeStackList.Count == 0) CancelInvoke(nameof(SoundFade));
    }

    /// <summary>The first fade asked for starts the tick: at once, then every 0.02 s of game time.</summary>
    private void StartFadeTick()
    {
        if (fadeStackList.Count == 0) InvokeRepeating(SoundFade, 0f, FadeTick);
    }

    // ----- lookups -----

    private GameObject? OwnGroup(string groupName)
    {
        var t = Transform.Find(SoundGroupNID + groupName);
        return t?.Parent == Transform ? t.GameObject : null;
    }

    private static GameObject? FindActiveByName(string name)
    {
        foreach (var go in GameObject.AllLive)
            if (go.Name == name && go.ActiveInHierarchy) return go;
        return null;
    }
}
