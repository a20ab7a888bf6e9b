namespace Drift.Engine;

/// <summary>Frame and physics time as seen by game code. Inside physics handlers <see cref="DeltaTime"/> is the step time.</summary>
public static class Time
{
    private static float timeScale = 1f;
    private static float fixedDeltaTime = 0.02f;
    private static float frameDeltaTime;

    /// <summary>Scaled seconds of the current frame, or of the physics step while one runs.</summary>
    public static float DeltaTime => InFixedStep ? fixedDeltaTime : frameDeltaTime;

    /// <summary>Real seconds of the current frame, not capped and not scaled.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one physics step (default 0.02). Values outside 0.0001..1 are refused.</summary>
    public static float FixedDeltaTime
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
    public static float TimeScale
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
    public static float Elapsed => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Scaled seconds since start at the beginning of the current frame's update.</summary>
    internal static float ScaledTime { get; private set; }

    /// <summary>Scaled time of the physics steps run so far.</summary>
    public static float FixedTime { get; private set; }

    public static float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the loop started (sum of the real frame times given to the loop).</summary>
    public static float RealtimeSinceStartup => UnscaledTime;

    public static int FrameCount { get; private set; }

    /// <summary>Frame rate the host aims for; -1 means as fast as it can (default).</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool InFixedStep { get; internal set; }

    /// <summary>Longest scaled frame time the loop simulates (default 1/3 s); caps physics steps per frame.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True when the last frame dropped physics steps because it ran too long.</summary>
    public static bool RunningSlowly { get; internal set; }

    internal static void BeginFrame(float realDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        UnscaledTime += realDelta;
        frameDeltaTime = MathF.Min(realDelta, MaximumDeltaTime) * timeScale;
        ScaledTime += frameDeltaTime;
    }

    internal static void AdvanceFixed() => FixedTime += fixedDeltaTime;

    internal static void Reset()
    {
        timeScale = 1f;
        fixedDeltaTime = 0.02f;
        frameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        ScaledTime = FixedTime = UnscaledTime = 0f;
        FrameCount = 0;
        TargetFrameRate = -1;
        InFixedStep = false;
        MaximumDeltaTime = 1f / 3f;
        RunningSlowly = false;
    }
}
