using System.Collections;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// The toast service: shows a short player-facing message and empties it <see cref="ClearDelay"/> seconds later.
/// One lives for the whole run: the first started survives scene loads, later copies destroy themselves.
/// Callers skip the message when <see cref="Instance"/> is none.
/// </summary>
public sealed class KX_UIInformer : Behaviour
{
    /// <summary>Seconds of scaled game time a toast stays up.</summary>
    public const float ClearDelay = 2f;
    /// <summary>Animator trigger fired with every toast.</summary>
    public const string InfoTrigger = "Info";

    private static readonly ContextLocal<StrongBox<KX_UIInformer?>> instanceBox = new(static () => new());

    /// <summary>The surviving toast service; none until the first one has started.</summary>
    public static KX_UIInformer? Instance
    {
        get => instanceBox.Value.Value.IsAlive() ? instanceBox.Value.Value : null;
        private set => instanceBox.Value.Value = value;
    }

    public Text? infoText;
    public Animator? animator;
    /// <summary>Backing shown while a toast is up; optional.</summary>
    public GameObject? background;

    protected override void Awake() => infoText ??= GetComponent<Text>();

    protected override void Start()
    {
        if (Instance is { } first && !ReferenceEquals(first, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Shows <paramref name="text"/>; each call empties the label <see cref="ClearDelay"/> s after itself.</summary>
    public void Info(string text)
    {
        if (infoText is not null) infoText.Value = text;
        background?.SetActive(true);
        animator?.SetTrigger(InfoTrigger);
        StartRoutine(ClearAfterDelay());
    }

    /// <summary>Shows <paramref name="text"/> on the toast service when there is one.</summary>
    public static void Show(string text) => Instance?.Info(text);

    private IEnumerator ClearAfterDelay()
    {
        yield return new WaitSeconds(ClearDelay);
        if (infoText is not null) infoText.Value = "";
        background?.SetActive(false);
    }

    /// <summary>Builds a toast service (a canvas above every other with one label near the top) into the loading scene.</summary>
    public static KX_UIInformer Build()
    {
        var root = KX_UIFactory.Canvas("Toast Canvas", sortingOrder: 100);
        root.SetActive(false);
        var size = new System.Numerics.Vector2(1500f, 90f);
        var background = KX_UIFactory.Panel(root.Transform, "Info Panel", new System.Numerics.Vector2(0.5f, 1f),
            new System.Numerics.Vector2(0f, -170f), size, new System.Numerics.Vector4(0.05f, 0.06f, 0.09f, 0.9f));
        background.GetComponent<Image>()!.RaycastTarget = false;
        var label = KX_UIFactory.Label(background.Transform, "Info Text", "", new System.Numerics.Vector2(0.5f),
            System.Numerics.Vector2.Zero, size, 36f);
        label.Color = KX_UIFactory.AccentColor;
        background.SetActive(false);
        var informer = root.AddComponent<KX_UIInformer>();
        informer.infoText = label;
        informer.background = background;
        root.SetActive(true);
        return informer;
    }
}
