using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// The package's timed message panel: shows the last text of the event hub's <see cref="MVK_Events.OnMVKUIInformer"/>
/// (or of <see cref="Display"/>) and hides the panel <see cref="timer"/> seconds after the last message.
/// </summary>
public class MVK_UI_Informer : MVK_UIComponent
{
    static readonly ContextLocal<StrongBox<MVK_UI_Informer?>> instance = new(static () => new());

    /// <summary>The message label; an animator on its object restarts its state on every message.</summary>
    public Text? informerText;
    /// <summary>The panel's canvas group; its object is shown and hidden.</summary>
    public CanvasGroup? cGroup;
    /// <summary>Seconds a message stays up, default 3.</summary>
    public float timer = 3f;
    /// <summary>Seconds left.</summary>
    public float time;

    onMVKUIInformer? handler;

    /// <summary>The scene's informer: found on the first read and kept while it lives; none when the scene has none.</summary>
    public static MVK_UI_Informer? Instance
    {
        get
        {
            var slot = instance.Value;
            if (!MVK_Live.Is(slot.Value)) slot.Value = Objects.FindObjectOfType<MVK_UI_Informer>(true);
            return slot.Value;
        }
    }

    /// <summary>Shows <paramref name="text"/> for <see cref="timer"/> seconds; nothing unless label and panel are assigned.</summary>
    public void Display(string text)
    {
        if (informerText is null || cGroup is null) return;
        time = timer;
        cGroup.GameObject.SetActive(true);
        informerText.GameObject.GetComponent<Animator>()?.Play(0);
        informerText.Value = text;
    }

    protected override void OnEnable()
    {
        handler ??= Display;
        MVK_Events.OnMVKUIInformer += handler;
    }

    protected override void OnDisable()
    {
        if (handler is not null) MVK_Events.OnMVKUIInformer -= handler;
    }

    protected override void Update()
    {
        time -= Time.DeltaTime;
        if (time > 0f) return;
        time = 0f;
        if (cGroup is not null && cGroup.GameObject.ActiveSelf) cGroup.GameObject.SetActive(false);
    }
}
