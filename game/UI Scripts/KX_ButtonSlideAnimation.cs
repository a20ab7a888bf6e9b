using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// An interface element that slides in from off screen to its home position on real time, optionally after a
/// predecessor has ended, with a slide sound; on arrival it starts the count-up of a label below it and ends when that
/// count ends. Receiver of the message "Animate".
/// </summary>
public sealed class KX_ButtonSlideAnimation : Behaviour
{
    public enum SlideFrom { Left = 0, Right = 1, Top = 2, Buttom = 3 }

    public SlideFrom slideFrom;
    /// <summary>Slide speed, interface units per unscaled second; default 5000.</summary>
    public float speed = 5000f;
    /// <summary>Restart the slide each time the element is enabled, and stay enabled after arriving.</summary>
    public bool actWhenEnabled;
    /// <summary>Stop the slide sound when the element arrives; default true.</summary>
    public bool playSound = true;
    public RectTransform? getRect;
    /// <summary>The element's anchored home position, captured when created.</summary>
    public Vector2 originalPosition;
    public bool actNow;
    public bool endedAnimation;
    /// <summary>Predecessor whose end this slide waits for.</summary>
    public KX_ButtonSlideAnimation? playWhenThisEnds;

    protected override void Awake()
    {
        getRect = GetComponent<RectTransform>();
        if (getRect is not null) originalPosition = getRect.AnchoredPosition;
    }

    protected override void Start() => SetOffset();

    protected override void OnEnable()
    {
        if (!actWhenEnabled) return;
        SetOffset();
        actNow = true;
        endedAnimation = false;
    }

    public void Animate() => actNow = true;

    /// <summary>Moves the element to its start position for <see cref="slideFrom"/>.</summary>
    public void SetOffset()
    {
        if (getRect is null) return;
        getRect.AnchoredPosition = StartPosition(slideFrom, originalPosition);
    }

    /// <summary>The off-screen start for a side: x = ∓2000 or y = ±500, the other coordinate at home.</summary>
    public static Vector2 StartPosition(SlideFrom side, Vector2 home) => side switch
    {
        SlideFrom.Left => new Vector2(-2000f, home.Y),
        SlideFrom.Right => new Vector2(2000f, home.Y),
        SlideFrom.Top => new Vector2(home.X, 500f),
        _ => new Vector2(home.X, -500f),
    };

    protected override void Update()
    {
        if (!actNow || endedAnimation || getRect is null) return;
        if (playWhenThisEnds is not null && !playWhenThisEnds.endedAnimation) return;

        EnsureSlideSound();
        Vector2 at = getRect.AnchoredPosition;
        Vector2 to = originalPosition - at;
        float distance = to.Length();
        float step = speed * Time.UnscaledDeltaTime;
        getRect.AnchoredPosition = distance <= step || distance == 0f ? originalPosition : at + to / distance * step;
        if (Vector2.Distance(getRect.AnchoredPosition, originalPosition) >= 0.05f) return;

        if (playSound) StopSlideSound();
        getRect.AnchoredPosition = originalPosition;
        var count = GetComponentInChildren<KX_CountAnimation>();
        if (count is not null)
        {
            count.actNow = true; // the count ends this slide
            return;
        }
        endedAnimation = true;
        if (!actWhenEnabled) Enabled = false;
    }

    /// <summary>The current slide sound, or none.</summary>
    public AudioSource? slidingAudioSource;

    /// <summary>Makes the slide sound when none is live (silent without a clip).</summary>
    private void EnsureSlideSound()
    {
        if (slidingAudioSource.IsAlive()) return;
        var clip = KX_Sounds.Get(KX_Settings.OrDefaults.labelSlideAudioClip);
        var holder = Camera.Main?.GameObject;
        if (clip is null || holder is null) return;
        slidingAudioSource = KX_CreateAudioSource.NewAudioSource(holder, clip.Name, 0f, 0f, 1f, clip, false, true, true);
    }

    private void StopSlideSound()
    {
        if (slidingAudioSource.IsAlive() && slidingAudioSource!.IsPlaying) slidingAudioSource.Stop();
    }
}
