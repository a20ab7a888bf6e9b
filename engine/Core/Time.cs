namespace Drift.Engine;

/// <summary>Frame and physics time of one engine context (see <see cref="Time"/>).</summary>
internal sealed class FrameClock
{
    private float timeScale = 1f;
    private float fixedDeltaTime = 0.02f;
    private float frameDeltaTime;

    /// <summary>Scaled seconds of the current frame, or of the physics step while one runs.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : frameDeltaTime;

    /// <summary>Real seconds of the current frame, not capped and not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one physics step (default 0.02). Values outside 0.0001..1 are refused.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            if (!float.IsFinite(value) || value < 0.0001f || value > 1f)
            {
                Diagnostics.Log.Error($"Refused physics step of {value} s.");
                return;
            }
            fixedDeltaTime = value;
        }
    }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time and physics. Default 1; negative values are refused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Diagnostics.Log.Error($"Refused time scale {value}.");
                return;
            }
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds since start (at the step being run while inside a physics step).</summary>
    public float Elapsed => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Scaled seconds since start at the beginning of the current frame's update.</summary>
    public float ScaledTime { get; private set; }

    /// <summary>Scaled time of the physics steps run so far.</summary>
    public float FixedTime { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the loop started (sum of the real frame times given to the loop).</summary>
    public float RealtimeSinceStartup => UnscaledTime;

    public int FrameCount { get; private set; }

    /// <summary>Frame rate the host aims for; -1 means as fast as it can (default).</summary>
    public int TargetFrameRate { get; set; } = -1;

    public bool InFixedStep { get; set; }

    /// <summary>Longest scaled frame time the loop simulates (default 1/3 s); caps physics steps per frame.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True when the last frame dropped physics steps because it ran too long.</summary>
    public bool RunningSlowly { get; set; }

    public void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        frameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        ScaledTime += frameDeltaTime;
    }

    public void AdvanceFixed() => FixedTime += fixedDeltaTime;

}

/// <summary>Frame and physics time of the current engine context as seen by game code. Inside physics handlers
/// <see cref="DeltaTime"/> is the step time.</summary>
public static class Time
{
    private static FrameClock Clock => EngineContext.Current.Clock;

    /// <summary>Scaled seconds of the current frame, or of the physics step while one runs.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real seconds of the current frame, not capped and not scaled.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Seconds of one physics step (default 0.02). Values outside 0.0001..1 are refused.</summary>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Multiplier of scaled time; 0 pauses scaled time and physics. Default 1; negative values are refused.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled seconds since start (at the step being run while inside a physics step).</summary>
    public static float Elapsed => Clock.Elapsed;

    /// <summary>Scaled seconds since start at the beginning of the current frame's update.</summary>
    internal static float ScaledTime => Clock.ScaledTime;

    /// <summary>Scaled time of the physics steps run so far.</summary>
    public static float FixedTime => Clock.FixedTime;

    public static float UnscaledTime => Clock.UnscaledTime;

    /// <summary>Real seconds since the loop started (sum of the real frame times given to the loop).</summary>
    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static int FrameCount => Clock.FrameCount;

    /// <summary>Frame rate the host aims for; -1 means as fast as it can (default).</summary>
    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static bool InFixedStep => Clock.InFixedStep;

    /// <summary>Longest scaled frame time the loop simulates (default 1/3 s); caps physics steps per frame.</summary>
    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }

    /// <summary>True when the last frame dropped physics steps because it ran too long.</summary>
    public static bool RunningSlowly => Clock.RunningSlowly;
}
