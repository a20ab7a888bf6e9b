using System.Numerics;

namespace Drift.Engine.Tweens;

/// <summary>What a tween drives.</summary>
public enum TweenKind { Position, LocalPosition, Rotation, LocalRotation, LocalScale, Value }

/// <summary>
/// An eased change of a transform's pose (or of a value) over a duration. Several tweens may run on one object at
/// once; the start is taken when the tween is made. Driven by <see cref="TweenSystem"/> at the end of each frame,
/// on scaled time unless <see cref="UseUnscaledTime"/>; a destroyed target ends its tweens silently.
/// </summary>
public sealed class Tween
{
    private Vector3 fromVector, toVector;
    private Quaternion fromRotation, toRotation;
    private float fromValue, toValue;
    private Action<float>? setter;
    private Action? onComplete;

    private Tween(Transform? target, TweenKind kind, float duration, Ease ease)
    {
        Target = target;
        Kind = kind;
        Duration = MathF.Max(0, float.IsFinite(duration) ? duration : 0);
        Ease = ease;
    }

    public Transform? Target { get; }
    public TweenKind Kind { get; }
    /// <summary>Seconds; 0 jumps to the end on the next update.</summary>
    public float Duration { get; }
    public float Elapsed { get; private set; }
    public Ease Ease { get; private set; }
    public bool UseUnscaledTime { get; private set; }
    /// <summary>True until it completes or is canceled.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    /// <summary>Moves the world position to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static Tween Move(Transform target, Vector3 to, float seconds, Ease ease = Ease.InOutSine) =>
        Start(new Tween(target, TweenKind.Position, seconds, ease) { fromVector = target.Position, toVector = to });

    public static Tween MoveLocal(Transform target, Vector3 to, float seconds, Ease ease = Ease.InOutSine) =>
        Start(new Tween(target, TweenKind.LocalPosition, seconds, ease) { fromVector = target.LocalPosition, toVector = to });

    /// <summary>Turns the world rotation to <paramref name="to"/> (shortest way) over <paramref name="seconds"/>.</summary>
    public static Tween Rotate(Transform target, Quaternion to, float seconds, Ease ease = Ease.InOutSine) =>
        Start(new Tween(target, TweenKind.Rotation, seconds, ease) { fromRotation = target.Rotation, toRotation = to });

    public static Tween RotateLocal(Transform target, Quaternion to, float seconds, Ease ease = Ease.InOutSine) =>
        Start(new Tween(target, TweenKind.LocalRotation, seconds, ease) { fromRotation = target.LocalRotation, toRotation = to });

    public static Tween Scale(Transform target, Vector3 to, float seconds, Ease ease = Ease.InOutSine) =>
        Start(new Tween(target, TweenKind.LocalScale, seconds, ease) { fromVector = target.LocalScale, toVector = to });

    /// <summary>Feeds an eased value from <paramref name="from"/> to <paramref name="to"/> into <paramref name="set"/>.</summary>
    public static Tween Value(float from, float to, float seconds, Action<float> set, Ease ease = Ease.Linear) =>
        Start(new Tween(null, TweenKind.Value, seconds, ease) { fromValue = from, toValue = to, setter = set });

    /// <summary>Cancels every tween on the target (its pose stays where it is).</summary>
    public static int CancelAll(Transform target) => TweenSystem.Instance.CancelAll(target);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Runs on real time, so it also plays while the time scale is 0.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        UseUnscaledTime = unscaled;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete = callback;
        return this;
    }

    /// <summary>Stops where it is; no completion callback.</summary>
    public void Cancel() => IsActive = false;

    /// <summary>Jumps to the end pose and completes.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        Elapsed = Duration;
        Apply(1);
        Finish();
    }

    /// <summary>The eased progress now, 0..1 (overshooting for Back/Elastic).</summary>
    public float EasedProgress => Easing.Evaluate(Ease, Duration <= 0 ? 1 : Elapsed / Duration);

    private static Tween Start(Tween t)
    {
        TweenSystem.Instance.Add(t);
        return t;
    }

    /// <summary>Advances by one frame; false once it has ended.</summary>
    internal bool Step(float scaledDt, float unscaledDt)
    {
        if (!IsActive) return false;
        if (Kind != TweenKind.Value && !Target.IsAlive())
        {
            IsActive = false;
            return false;
        }
        Elapsed = MathF.Min(Duration, Elapsed + (UseUnscaledTime ? unscaledDt : scaledDt));
        var done = Elapsed >= Duration;
        Apply(done ? 1 : Easing.Evaluate(Ease, Elapsed / Duration));
        if (done) Finish();
        return IsActive;
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
    }

    private void Apply(float k)
    {
        switch (Kind)
        {
            case TweenKind.Position: Target!.Position = Vector3.Lerp(fromVector, toVector, k); break;
            case TweenKind.LocalPosition: Target!.LocalPosition = Vector3.Lerp(fromVector, toVector, k); break;
            case TweenKind.LocalScale: Target!.LocalScale = Vector3.Lerp(fromVector, toVector, k); break;
            case TweenKind.Rotation: Target!.Rotation = k >= 1 ? toRotation : Quaternion.Slerp(fromRotation, toRotation, k); break;
            case TweenKind.LocalRotation: Target!.LocalRotation = k >= 1 ? toRotation : Quaternion.Slerp(fromRotation, toRotation, k); break;
            default: setter?.Invoke(fromValue + (toValue - fromValue) * k); break;
        }
    }
}
