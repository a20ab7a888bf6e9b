namespace Drift.Vehicle;

/// <summary>A text label a widget shows; the screen's text component implements it.</summary>
public interface IMVK_TextLabel
{
    string Text { get; set; }
    bool Visible { get; set; }
}

/// <summary>An image showing one sprite, named by resource; the screen's image component implements it.</summary>
public interface IMVK_IconImage
{
    string? Sprite { get; set; }
    bool Visible { get; set; }
}

/// <summary>A label that only keeps its text (rows built without a screen, tests).</summary>
public sealed class MVK_TextValue : IMVK_TextLabel
{
    public string Text { get; set; } = "";
    public bool Visible { get; set; } = true;
}

/// <summary>An image that only keeps its sprite name.</summary>
public sealed class MVK_IconValue : IMVK_IconImage
{
    public string? Sprite { get; set; }
    public bool Visible { get; set; }
}
