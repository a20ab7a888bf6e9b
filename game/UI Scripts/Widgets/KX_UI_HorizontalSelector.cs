using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>A left/right chooser of texts that wraps around at both ends.</summary>
public sealed class KX_UI_HorizontalSelector : Behaviour
{
    public Text? selectorText;
    /// <summary>Index into <see cref="texts"/>.</summary>
    public int value;
    public string[] texts = Array.Empty<string>();
    /// <summary>Raised by <see cref="Next"/> and <see cref="Prev"/> with the selector itself.</summary>
    public readonly UIEvent<KX_UI_HorizontalSelector> onUpdate = new();

    protected override void Update()
    {
        // A value outside the texts shows nothing rather than failing every frame.
        if (selectorText is null) return;
        string shown = value >= 0 && value < texts.Length ? texts[value] : "";
        if (!ReferenceEquals(selectorText.Value, shown)) selectorText.Value = shown;
    }

    public void Next()
    {
        if (texts.Length == 0) return;
        value = value + 1 >= texts.Length ? 0 : value + 1;
        onUpdate.Invoke(this);
    }

    public void Prev()
    {
        if (texts.Length == 0) return;
        value = value - 1 < 0 ? texts.Length - 1 : value - 1;
        onUpdate.Invoke(this);
    }

    /// <summary>Takes another selector's value without raising <see cref="onUpdate"/>.</summary>
    public void UpdateValue(KX_UI_HorizontalSelector other) => value = other.value;
}
