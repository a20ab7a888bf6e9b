using System.Collections;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Fades its panel in each time it is shown: alpha eases from 0 toward 1 for one second, then snaps to 1.</summary>
public sealed class KX_UIFade : Behaviour
{
    /// <summary>Seconds of scaled time the fade lasts.</summary>
    public const float FadeSeconds = 1f;
    /// <summary>Share of the remaining alpha closed per second.</summary>
    public const float Rate = 5f;

    public CanvasGroup? canvasGroup;

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    protected override void OnEnable()
    {
        if (canvasGroup is not null) StartRoutine(Fade());
    }

    // Routines of a disabled behaviour stop with it, so a fade cut short leaves the alpha where it was.
    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Fade()
    {
        var group = canvasGroup!;
        group.Alpha = 0f;
        float timer = FadeSeconds;
        while (timer > 0f)
        {
            float dt = Time.DeltaTime;
            timer -= dt;
            group.Alpha += (1f - group.Alpha) * Mathf.Clamp01(dt * Rate);
            yield return null;
        }
        group.Alpha = 1f;
    }
}
