using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// Plays named states ("Countdown@run"): keyframed clips on game time, applied to the player's object and its
/// descendants by path. Colour keys reach a sprite display, an image or a text on the target.
/// </summary>
public sealed class AnimationPlayer : Component, IEngineManaged
{
    public Dictionary<string, AnimClip> States = new(StringComparer.Ordinal);
    [NotCopied] private AnimClip? current;
    [NotCopied] private float t;
    [NotCopied] private bool ended;
    [NotCopied] private Dictionary<string, Transform?> targets = new();
    [NotCopied] private HashSet<string>? unresolvedSaid;
    // The picture each sprite track of the current clip last showed, by its path: loaded again only when the key changes.
    [NotCopied] private (string? path, Sprite? sprite)[] shown = [];
    public float Speed = 1f;

    public string? CurrentState => current?.Name;
    public float StateTime => t;
    public bool IsPlaying => current != null && !ended;

    public void Add(AnimClip clip) => States[clip.Name] = clip;

    /// <summary>Plays a state from its start; an unknown state name does nothing.</summary>
    public void Play(string state)
    {
        if (!States.TryGetValue(state, out var clip)) return;
        current = clip;
        t = 0;
        ended = false;
        targets.Clear();
        Array.Clear(shown);
        Apply();
    }

    public void StopPlaying() { current = null; }

    void IEngineManaged.OnAttached(Runtime rt) => rt.animators.Add(this);
    void IEngineManaged.OnDetached(Runtime rt) { }

    internal void Advance(float dt)
    {
        if (current == null || ended) return;
        t += dt * Speed;
        if (t >= current.Length)
        {
            if (current.Loop && current.Length > 0) t %= current.Length;
            else
            {
                t = current.Length;
                ended = true;
                Apply();
                current.OnEnd?.Invoke();
                return;
            }
        }
        Apply();
    }

    private Transform? Target(string path)
    {
        if (path.Length == 0) return Transform;
        if (!targets.TryGetValue(path, out var tr))
        {
            targets[path] = tr = Transform.Find(path);
            if (tr == null) SayUnresolved(path);
        }
        return tr;
    }

    /// <summary>A development build says once per player and path that a curve's object is not there; its keys are skipped.</summary>
    private void SayUnresolved(string path)
    {
        if (!Device.IsDevelopmentBuild || !(unresolvedSaid ??= new(StringComparer.Ordinal)).Add(path)) return;
        Log.Write($"Animation \"{current?.Name}\" of \"{GameObject.Name}\": no object at \"{path}\"; its keys are skipped.");
    }

    private void Apply()
    {
        var clip = current!;
        foreach (var c in clip.Curves)
        {
            var tr = Target(c.Path);
            if (tr == null) continue;
            float v = c.Evaluate(t);
            switch (c.Property)
            {
                case AnimProperty.PositionX: { var p = tr.LocalPosition; tr.LocalPosition = p with { X = v }; break; }
                case AnimProperty.PositionY: { var p = tr.LocalPosition; tr.LocalPosition = p with { Y = v }; break; }
                case AnimProperty.ScaleX: tr.LocalScale = tr.LocalScale with { X = v }; break;
                case AnimProperty.ScaleY: tr.LocalScale = tr.LocalScale with { Y = v }; break;
                case AnimProperty.Rotation: tr.LocalRotation = v; break;
                case AnimProperty.Active: tr.GameObject.SetActive(v >= 0.5f); break;
                default: SetColor(tr.GameObject, c.Property, v); break;
            }
        }
        var tracks = clip.SpriteTracks;
        if (shown.Length != tracks.Length) shown = new (string?, Sprite?)[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            var (path, keys) = tracks[i];
            SpriteKey? last = null;
            foreach (var k in keys) if (k.Time <= t) last = k;
            if (last == null) continue;
            var tr = Target(path);
            if (tr == null) continue;
            // A path's picture stays the same for the whole run once loaded.
            var spritePath = last.Value.SpritePath;
            if (spritePath == null) shown[i] = (null, null);
            else if (!ReferenceEquals(shown[i].path, spritePath)) shown[i] = (spritePath, Resources.Load<Sprite>(spritePath));
            var sprite = shown[i].sprite;
            var sr = tr.GameObject.GetComponent<SpriteRenderer>();
            if (sr != null) sr.Sprite = sprite;
            var img = tr.GameObject.GetComponent<Image>();
            if (img != null) img.Sprite = sprite;
        }
    }

    private static void SetColor(GameObject go, AnimProperty p, float v)
    {
        static Color With(Color c, AnimProperty p, float v) => p switch
        {
            AnimProperty.ColorR => c with { R = v },
            AnimProperty.ColorG => c with { G = v },
            AnimProperty.ColorB => c with { B = v },
            _ => c with { A = v },
        };
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Color = With(sr.Color, p, v);
        var g = go.GetComponent<Graphic>();
        if (g != null) g.Color = With(g.Color, p, v);
    }
}
