using System.Collections;
using Drift.Engine.Diagnostics;

namespace Drift.Engine;

/// <summary>Waits a routine can yield. <c>yield return null</c> waits one frame.</summary>
public abstract class RoutineWait
{
}

/// <summary>Waits the given seconds of scaled time (does not advance while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real (unscaled) time.</summary>
public sealed class WaitRealSeconds(float seconds) : RoutineWait
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this frame has been drawn.</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes after the next physics step.</summary>
public sealed class WaitFixedStep : RoutineWait
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes in the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes in the first frame the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition) : RoutineWait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running deferred routine: a stack of iterators so that a yielded iterator runs nested.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new();

    private readonly Stack<IEnumerator> stack = new();
    internal WaitKind Kind;
    internal float ResumeAt;
    internal Func<bool>? Condition;
    internal bool ConditionValue;
    internal Routine? Awaited;
    internal int WaitSetFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    private Routine()
    {
        IsDone = true;
    }

    public Behaviour? Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal void Stop()
    {
        IsDone = true;
        stack.Clear();
    }

    /// <summary>Runs the routine until its next wait. Returns false when it has ended.</summary>
    internal bool Advance()
    {
        while (!IsDone)
        {
            if (stack.Count == 0)
            {
                IsDone = true;
                break;
            }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine of {Owner?.GetType().Name} on '{Owner?.Name}' threw: {e}");
                Stop();
                break;
            }
            if (IsDone) break; // the routine's own step stopped it (e.g. it disabled its behaviour)
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            if (SetWait(top.Current)) return true;
        }
        Owner?.Routines?.Remove(this);
        return false;
    }

    /// <summary>Interprets a yielded value; true when the routine must wait, false to continue at once.</summary>
    private bool SetWait(object? yielded)
    {
        Condition = null;
        Awaited = null;
        WaitSetFrame = Time.FrameCount;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                Kind = WaitKind.ScaledTime;
                ResumeAt = Time.Elapsed + s.Seconds;
                return true;
            case WaitRealSeconds r:
                Kind = WaitKind.RealTime;
                ResumeAt = Time.RealtimeSinceStartup + r.Seconds;
                return true;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitFixedStep:
                Kind = WaitKind.FixedStep;
                return true;
            case WaitUntil u:
                Kind = WaitKind.Condition;
                Condition = u.Condition;
                ConditionValue = true;
                return true;
            case WaitWhile w:
                Kind = WaitKind.Condition;
                Condition = w.Condition;
                ConditionValue = false;
                return true;
            case Routine other:
                if (other.IsDone) return false;
                Kind = WaitKind.Routine;
                Awaited = other;
                return true;
            case IEnumerator nested:
                stack.Push(nested);
                return false;
            default:
                Kind = WaitKind.NextFrame;
                return true;
        }
    }
}

internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, FixedStep, Condition, Routine }

/// <summary>
/// Resumes waiting routines at their points of the frame: fixed-step waits after each physics step, frame waits
/// (one frame, seconds, conditions, other routines) after the Update pass, end-of-frame waits after drawing.
/// A routine resumed in one phase that waits again for the same phase resumes no earlier than the next one.
/// </summary>
internal sealed class RoutineScheduler(FrameClock clock)
{
    private readonly List<Routine> waiting = new();
    private readonly List<Routine> snapshot = new();
    public int Count => waiting.Count;

    public void Start(Routine r)
    {
        if (r.Advance()) waiting.Add(r);
    }

    public void RunFrameWaits() => Run(WaitPhase.Frame);
    public void RunFixedWaits() => Run(WaitPhase.FixedStep);
    public void RunEndOfFrameWaits() => Run(WaitPhase.EndOfFrame);

    public void Clear() => waiting.Clear();

    private enum WaitPhase { Frame, FixedStep, EndOfFrame }

    private void Run(WaitPhase phase)
    {
        if (waiting.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(waiting);
        foreach (var r in snapshot)
        {
            if (!r.IsDone && Due(r, phase)) r.Advance();
        }
        waiting.RemoveAll(static r => r.IsDone);
    }

    private bool Due(Routine r, WaitPhase phase)
    {
        switch (r.Kind)
        {
            case WaitKind.FixedStep: return phase == WaitPhase.FixedStep;
            case WaitKind.EndOfFrame: return phase == WaitPhase.EndOfFrame;
        }
        // Frame waits resume no earlier than the frame after they were set.
        if (phase != WaitPhase.Frame || r.WaitSetFrame >= clock.FrameCount) return false;
        switch (r.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledTime: return clock.Elapsed >= r.ResumeAt;
            case WaitKind.RealTime: return clock.RealtimeSinceStartup >= r.ResumeAt;
            case WaitKind.Routine: return r.Awaited is null || r.Awaited.IsDone;
            case WaitKind.Condition:
                try
                {
                    return r.Condition is null || r.Condition() == r.ConditionValue;
                }
                catch (Exception e)
                {
                    Log.Error($"Routine wait condition of '{r.Owner?.Name}' threw: {e}");
                    r.Stop();
                    return false;
                }
            default: return false;
        }
    }
}
