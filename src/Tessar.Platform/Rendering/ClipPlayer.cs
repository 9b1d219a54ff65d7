using System.Numerics;

namespace Tessar.Platform.Rendering;

/// <summary>How a key blends into the next one.</summary>
public enum KeyEase { Linear, EaseIn, EaseOut, EaseInOut, Step }

public enum ClipWrap
{
    /// <summary>Plays once, holds the last pose and stops.</summary>
    Once,
    Loop,
    PingPong,
    /// <summary>Plays once and keeps holding the last pose while still counted as playing.</summary>
    ClampForever,
}

/// <summary>What a track moves: local position, local rotation (Euler degrees, blended per angle so a key can turn
/// more than half a circle) or local scale.</summary>
public enum ClipProperty { LocalPosition, LocalRotation, LocalScale }

/// <summary>One keyed value: at <see cref="Time"/> seconds the value is <see cref="Value"/>; <see cref="Ease"/> shapes
/// the blend from this key to the next.</summary>
public readonly record struct ClipKey(float Time, Vector3 Value, KeyEase Ease = KeyEase.Linear);

/// <summary>Keys for one property of one child transform, found by path from the player's object ("" = the object
/// itself, "Gate/Left" = child Left of child Gate; a plain name also finds a deeper child).</summary>
public sealed class ClipTrack
{
    readonly List<ClipKey> keys = new();

    internal ClipTrack(string path, ClipProperty property) { Path = path; Property = property; }

    public string Path { get; }
    public ClipProperty Property { get; }
    public IReadOnlyList<ClipKey> Keys => keys;

    /// <summary>Adds a key (kept in time order).</summary>
    public ClipTrack Key(float time, Vector3 value, KeyEase ease = KeyEase.Linear)
    {
        var k = new ClipKey(MathF.Max(0f, time), value, ease);
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > k.Time) i--;
        keys.Insert(i, k);
        return this;
    }

    public Vector3 Sample(float time)
    {
        if (keys.Count == 0) return Vector3.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        for (int i = 0; i + 1 < keys.Count; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            if (time > b.Time) continue;
            float span = b.Time - a.Time;
            float t = span > 1e-6f ? (time - a.Time) / span : 1f;
            return Vector3.Lerp(a.Value, b.Value, Shape(a.Ease, t));
        }
        return keys[^1].Value;
    }

    public float End => keys.Count == 0 ? 0f : keys[^1].Time;

    internal static float Shape(KeyEase ease, float t) => ease switch
    {
        KeyEase.EaseIn => t * t,
        KeyEase.EaseOut => 1f - (1f - t) * (1f - t),
        KeyEase.EaseInOut => t * t * (3f - 2f * t),
        KeyEase.Step => t >= 1f ? 1f : 0f,
        _ => t,
    };
}

/// <summary>A named, keyframed move of child transforms (a gate swinging open, a panel sliding in).</summary>
public sealed class AnimationClip(string name)
{
    readonly List<ClipTrack> tracks = new();

    public string Name { get; } = name;
    public ClipWrap Wrap { get; set; } = ClipWrap.Once;
    public IReadOnlyList<ClipTrack> Tracks => tracks;
    /// <summary>The time of the last key of any track.</summary>
    public float Length
    {
        get
        {
            float l = 0f;
            for (int i = 0; i < tracks.Count; i++) l = MathF.Max(l, tracks[i].End);
            return l;
        }
    }

    /// <summary>The track for this path and property, made if needed.</summary>
    public ClipTrack Track(string path, ClipProperty property)
    {
        for (int i = 0; i < tracks.Count; i++)
            if (tracks[i].Path == path && tracks[i].Property == property) return tracks[i];
        var t = new ClipTrack(path, property);
        tracks.Add(t);
        return t;
    }

    public AnimationClip Position(string path, float time, Vector3 value, KeyEase ease = KeyEase.Linear)
    { Track(path, ClipProperty.LocalPosition).Key(time, value, ease); return this; }

    public AnimationClip Rotation(string path, float time, Vector3 eulerDegrees, KeyEase ease = KeyEase.Linear)
    { Track(path, ClipProperty.LocalRotation).Key(time, eulerDegrees, ease); return this; }

    public AnimationClip Scale(string path, float time, Vector3 value, KeyEase ease = KeyEase.Linear)
    { Track(path, ClipProperty.LocalScale).Key(time, value, ease); return this; }
}

/// <summary>Plays named <see cref="AnimationClip"/>s on this object's children. One clip plays at a time; a negative
/// speed plays it backwards from its end (close what was opened).</summary>
public sealed class ClipPlayer : Component
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    readonly Dictionary<AnimationClip, Transform?[]> targets = new();
    AnimationClip? current;
    float time;
    float speed = 1f;

    /// <summary>Clip to play when the component starts; null for none.</summary>
    public string? PlayAutomatically { get; set; }
    public bool UseUnscaledTime { get; set; }

    public AnimationClip? CurrentClip => current;
    public bool IsPlaying { get; private set; }
    /// <summary>How far into the current clip, 0 to 1.</summary>
    public float Time01 => current is null || current.Length <= 0 ? 0f : time / current.Length;
    /// <summary>Seconds into the current clip.</summary>
    public float CurrentTime => time;

    /// <summary>Raised when a clip that does not loop reaches its end (Once and ClampForever).</summary>
    public event Action<ClipPlayer, AnimationClip>? Finished;

    public ClipPlayer Add(AnimationClip clip)
    {
        clips[clip.Name] = clip;
        targets.Remove(clip);
        return this;
    }

    public AnimationClip? GetClip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    public bool IsPlayingClip(string name) => IsPlaying && current?.Name == name;

    /// <summary>Plays a clip from its start (or from its end when <paramref name="speed"/> is negative). An unknown
    /// name is logged and ignored.</summary>
    public bool Play(string name, float speed = 1f)
    {
        if (!clips.TryGetValue(name, out var clip))
        {
            Log.Error($"{this}: no clip named \"{name}\".");
            return false;
        }
        current = clip;
        this.speed = speed == 0f ? 1f : speed;
        time = this.speed > 0 ? 0f : clip.Length;
        IsPlaying = true;
        Apply(clip, time);
        return true;
    }

    /// <summary>Stops where it is (the pose stays).</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Poses the children as <paramref name="name"/> is at <paramref name="seconds"/>, without playing.</summary>
    public void Sample(string name, float seconds)
    {
        if (clips.TryGetValue(name, out var clip)) Apply(clip, Math.Clamp(seconds, 0f, clip.Length));
    }

    protected internal override void Start()
    {
        if (PlayAutomatically is { } n) Play(n);
    }

    protected internal override void LateUpdate() => Advance(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves the current clip on by <paramref name="dt"/> seconds (the engine calls this each frame).</summary>
    public void Advance(float dt)
    {
        if (!IsPlaying || current is null) return;
        var clip = current;
        float length = clip.Length;
        time += dt * speed;
        bool finished = false;
        if (length <= 0f)
        {
            time = 0f;
            finished = clip.Wrap is ClipWrap.Once or ClipWrap.ClampForever;
        }
        else
        {
            switch (clip.Wrap)
            {
                case ClipWrap.Loop:
                    time %= length;
                    if (time < 0) time += length;
                    break;
                case ClipWrap.PingPong:
                    if (time > length) { time = 2 * length - time; speed = -speed; }
                    else if (time < 0) { time = -time; speed = -speed; }
                    time = Math.Clamp(time, 0f, length);
                    break;
                default:
                    if (time >= length || time <= 0f)
                    {
                        time = Math.Clamp(time, 0f, length);
                        finished = true;
                    }
                    break;
            }
        }
        Apply(clip, time);
        if (finished)
        {
            if (clip.Wrap == ClipWrap.Once) IsPlaying = false;
            else if (clip.Wrap == ClipWrap.ClampForever) { if (!finishedRaised) { finishedRaised = true; Finished?.Invoke(this, clip); } return; }
            Finished?.Invoke(this, clip);
        }
        else finishedRaised = false;
    }
    bool finishedRaised;

    void Apply(AnimationClip clip, float t)
    {
        var found = Targets(clip);
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = found[i];
            if (target is null || target.GameObject.IsDestroyed) continue;
            var track = tracks[i];
            var v = track.Sample(t);
            switch (track.Property)
            {
                case ClipProperty.LocalPosition: target.LocalPosition = v; break;
                case ClipProperty.LocalRotation: target.LocalRotation = Quat.Euler(v); break;
                default: target.LocalScale = v; break;
            }
        }
    }

    Transform?[] Targets(AnimationClip clip)
    {
        if (targets.TryGetValue(clip, out var found) && found.Length == clip.Tracks.Count) return found;
        found = new Transform?[clip.Tracks.Count];
        for (int i = 0; i < found.Length; i++)
        {
            string path = clip.Tracks[i].Path;
            found[i] = Resolve(path);
            if (found[i] is null) Log.Error($"{this}: clip \"{clip.Name}\" moves \"{path}\", which is not under this object.");
        }
        targets[clip] = found;
        return found;
    }

    Transform? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return Transform;
        var t = Transform;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
                if (t.GetChild(i).Name == part) { next = t.GetChild(i); break; }
            if (next is null) return path.Contains('/') ? null : Transform.Find(path);
            t = next;
        }
        return t;
    }
}
