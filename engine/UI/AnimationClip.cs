using System.Numerics;

namespace Drift.Engine.UI;

/// <summary>Object properties a clip can key.</summary>
public enum AnimatedProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
    /// <summary>All three scale axes together.</summary>
    LocalScale,
    /// <summary>Rotation about the view axis, in degrees.</summary>
    LocalRotationZ,
    AnchoredPositionX, AnchoredPositionY,
    /// <summary>Alpha of the object's graphic colour.</summary>
    GraphicAlpha,
    CanvasGroupAlpha,
    /// <summary>Object active when the value is at least 0.5.</summary>
    Active,
}

/// <summary>One keyed property of one object, found by a path below the animated object ("" is the object itself).</summary>
public sealed class AnimationTrack
{
    private readonly List<(float Time, float Value)> keys = new();

    public AnimationTrack(string path, AnimatedProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<(float Time, float Value)> Keys => keys;

    public AnimationTrack Key(float time, float value)
    {
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Time > time) i--;
        keys.Insert(i, (time, value));
        return this;
    }

    /// <summary>Linear between keys, held before the first and after the last.</summary>
    public float Evaluate(float time)
    {
        if (keys.Count == 0) return 0;
        if (time <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var (t0, v0) = keys[i - 1];
            var (t1, v1) = keys[i];
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0);
        }
        return keys[^1].Value;
    }

    internal float EndTime => keys.Count == 0 ? 0 : keys[^1].Time;
}

/// <summary>A small keyframed clip defined in code, played by <see cref="Animator"/> or <see cref="LegacyAnimation"/>.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Seconds: the last key of any track.</summary>
    public float Length
    {
        get
        {
            var l = 0f;
            foreach (var t in tracks) l = MathF.Max(l, t.EndTime);
            return l;
        }
    }

    /// <summary>Adds a track with keys given as time, value pairs.</summary>
    public AnimationClip AddTrack(string path, AnimatedProperty property, params (float Time, float Value)[] keys)
    {
        var track = new AnimationTrack(path, property);
        foreach (var (t, v) in keys) track.Key(t, v);
        tracks.Add(track);
        return this;
    }

    /// <summary>Resolves the tracks' objects below a root (null entries for paths not found).</summary>
    internal Transform?[] Bind(Transform root)
    {
        var targets = new Transform?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
            targets[i] = tracks[i].Path.Length == 0 ? root : root.Find(tracks[i].Path);
        return targets;
    }

    /// <summary>Writes every track's value at <paramref name="time"/> to its bound object.</summary>
    internal void Sample(Transform?[] targets, float time)
    {
        for (var i = 0; i < tracks.Count && i < targets.Length; i++)
        {
            var t = targets[i];
            if (t == null || !t.IsAlive) continue;
            Apply(t, tracks[i].Property, tracks[i].Evaluate(time));
        }
    }

    private static void Apply(Transform t, AnimatedProperty property, float v)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPositionX: { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; break; }
            case AnimatedProperty.LocalPositionY: { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; break; }
            case AnimatedProperty.LocalPositionZ: { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; break; }
            case AnimatedProperty.LocalScaleX: { var s = t.LocalScale; s.X = v; t.LocalScale = s; break; }
            case AnimatedProperty.LocalScaleY: { var s = t.LocalScale; s.Y = v; t.LocalScale = s; break; }
            case AnimatedProperty.LocalScaleZ: { var s = t.LocalScale; s.Z = v; t.LocalScale = s; break; }
            case AnimatedProperty.LocalScale: t.LocalScale = new Vector3(v); break;
            case AnimatedProperty.LocalRotationZ: t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180); break;
            case AnimatedProperty.AnchoredPositionX:
                if (t.GameObject.GetComponent<RectTransform>() is { } rx) rx.AnchoredPosition = new Vector2(v, rx.AnchoredPosition.Y);
                break;
            case AnimatedProperty.AnchoredPositionY:
                if (t.GameObject.GetComponent<RectTransform>() is { } ry) ry.AnchoredPosition = new Vector2(ry.AnchoredPosition.X, v);
                break;
            case AnimatedProperty.GraphicAlpha:
                if (t.GameObject.GetComponent<Graphic>() is { } g) g.Color = g.Color.WithAlpha(v);
                break;
            case AnimatedProperty.CanvasGroupAlpha:
                if (t.GameObject.GetComponent<CanvasGroup>() is { } cg) cg.Alpha = v;
                break;
            case AnimatedProperty.Active:
                var on = v >= 0.5f;
                if (t.GameObject.ActiveSelf != on) t.GameObject.SetActive(on);
                break;
        }
    }
}
