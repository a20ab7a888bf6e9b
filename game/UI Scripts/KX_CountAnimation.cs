using System.Globalization;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// A numeric label that counts up from 0 to the number it showed, at 15000 units per real second (it also runs
/// while the game is paused). Receiver of the message "GetNumber"; started by its slide-in or by <see cref="Count"/>.
/// A text after the number (" $", " M") is kept and shown after the counted value.
/// </summary>
public sealed class KX_CountAnimation : Behaviour
{
    /// <summary>Count speed, units per unscaled second.</summary>
    public const float CountSpeed = 15000f;

    public Text? text;
    /// <summary>The number to reach.</summary>
    public float originalValue;
    /// <summary>The number shown; not reset between counts.</summary>
    public float targetValue;
    public bool actNow;
    public bool endedAnimation;
    private string suffix = "";

    protected override void Awake() => text = GetComponent<Text>();

    /// <summary>Takes the label's number as the target and shows "0". A label without a leading number counts to 0.</summary>
    public void GetNumber()
    {
        if (text is null) return;
        originalValue = ParseLeadingNumber(text.Value, out suffix);
        text.Value = "0" + suffix;
    }

    public void Count() => actNow = true;

    protected override void Update()
    {
        if (!actNow || endedAnimation || text is null) return;
        targetValue = Mathf.MoveTowards(targetValue, originalValue, CountSpeed * Time.UnscaledDeltaTime);
        text.SetNumber(targetValue, 0, suffix: suffix, provider: CultureInfo.CurrentCulture);
        if (originalValue - targetValue > 0.05f) return;

        text.SetNumber(originalValue, 0, suffix: suffix, provider: CultureInfo.CurrentCulture);
        var slide = GetComponentInParent<KX_ButtonSlideAnimation>();
        if (slide is not null) slide.endedAnimation = true;
        endedAnimation = true;
        Enabled = false;
    }

    /// <summary>
    /// The number at the start of <paramref name="label"/> (white space, a sign, a decimal point and group separators
    /// of the current culture allowed) and the text after it; 0 and the whole text when there is no number.
    /// </summary>
    public static float ParseLeadingNumber(string? label, out string rest)
    {
        rest = "";
        if (string.IsNullOrWhiteSpace(label)) return 0f;
        var culture = CultureInfo.CurrentCulture;
        for (int end = label.Length; end > 0; end--)
        {
            if (!float.TryParse(label.AsSpan(0, end), NumberStyles.Number, culture, out float value) || !float.IsFinite(value)) continue;
            while (end > 0 && char.IsWhiteSpace(label[end - 1])) end--; // the suffix keeps its spacing
            rest = string.IsNullOrWhiteSpace(label[end..]) ? "" : label[end..];
            return value;
        }
        rest = label;
        return 0f;
    }
}
