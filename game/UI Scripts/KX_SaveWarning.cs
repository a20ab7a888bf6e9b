using System.Numerics;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// A banner across the top of the screen telling the player that progress cannot be saved. It survives scene
/// changes, stays for <see cref="ShowSeconds"/> of real time (a paused race does not hold it) and then removes itself.
/// </summary>
public sealed class KX_SaveWarning : Behaviour
{
    /// <summary>Real seconds the banner stays; default 12.</summary>
    public const float ShowSeconds = 12f;
    public const string ObjectName = "Save Warning";

    // One banner per engine context.
    private static readonly ContextLocal<StrongBox<KX_SaveWarning?>> shownBox = new(static () => new());
    private static KX_SaveWarning? shown { get => shownBox.Value.Value; set => shownBox.Value.Value = value; }

    /// <summary>The banner's text.</summary>
    public Text? message;
    private float left = ShowSeconds;

    /// <summary>The banner on screen now, or none.</summary>
    public static KX_SaveWarning? Current => shown.IsAlive() ? shown : null;

    /// <summary>Shows <paramref name="text"/> in the banner (replacing the text of one already shown).</summary>
    public static KX_SaveWarning Show(string text)
    {
        if (Current is { } existing)
        {
            existing.left = ShowSeconds;
            if (existing.message is not null) existing.message.Value = text;
            return existing;
        }
        // Above every other canvas: the race HUD's results and pause panels must not hide it.
        var root = KX_UIFactory.Canvas(ObjectName, sortingOrder: 100);
        var top = new Vector2(0.5f, 1f);
        var panel = KX_UIFactory.Panel(root.Transform, "Panel", top, new Vector2(0f, -330f), new Vector2(1500f, 150f), new Vector4(0.55f, 0.05f, 0.05f, 0.92f));
        // A notice, not a control: clicks go through to the buttons underneath.
        panel.GetComponent<Image>()!.RaycastTarget = false;
        var label = KX_UIFactory.Label(panel.Transform, "Message", text, new Vector2(0.5f), Vector2.Zero, new Vector2(1460f, 140f), 34f);
        var warning = root.AddComponent<KX_SaveWarning>();
        warning.message = label;
        EngineObject.DontDestroyOnLoad(root);
        shown = warning;
        return warning;
    }

    protected override void Update()
    {
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) EngineObject.Destroy(GameObject);
    }
}
