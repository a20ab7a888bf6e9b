using System.Collections;
using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// A label that reacts when its text changes: plays its animation, recolours (red when the number fell, or
/// <see cref="color"/>) and shakes. Colour fades and shakes run on scaled time.
/// </summary>
public sealed class KX_AnimateTextOnChange : Behaviour
{
    public Text? text;
    public LegacyAnimation? anim;
    public bool changeColorOnChange;
    public bool changeColorToRedOnLowerValue;
    /// <summary>Keep a changed colour instead of fading back to <see cref="defColor"/>.</summary>
    public bool permanent;
    public bool shake;
    public bool shakeOnEnable;
    public bool shakeOnColorChange;
    /// <summary>Shake duration in seconds; default 0.1.</summary>
    public float damageTime = 0.1f;
    /// <summary>Full width of the shake in local units; default 20.</summary>
    public float shakeRange = 20f;
    public Color color = Color.White;
    public Color defColor = Color.White;
    public string oldText = "";
    public Color oldColor;
    public Vector3 orgPosition;
    public Quaternion orgRotation = Quaternion.Identity;

    private readonly RandomSource random = new();

    protected override void Awake()
    {
        text = GetComponent<Text>();
        anim = GetComponent<LegacyAnimation>();
        if (text is null) return;
        defColor = text.Color;
        oldText = text.Value;
        oldColor = text.Color;
    }

    protected override void Start()
    {
        orgPosition = Transform.LocalPosition;
        orgRotation = Transform.LocalRotation;
        if (shakeOnEnable) Shake();
    }

    protected override void Update()
    {
        if (text is null) return;
        if (Time.Elapsed < 1f)
        {
            defColor = text.Color;
        }
        else if (text.Value != oldText)
        {
            if (anim is not null && !anim.IsPlaying) anim.Play();
            if (changeColorToRedOnLowerValue)
            {
                if (NumberOf(text.Value) < NumberOf(oldText)) text.Color = Color.Red;
            }
            else if (changeColorOnChange)
            {
                text.Color = color;
            }
            if (shake) Shake();
        }
        else if (anim is not null && !anim.IsPlaying && !permanent)
        {
            text.Color = Color.Lerp(text.Color, defColor, Math.Clamp(Time.DeltaTime * 10f, 0f, 1f));
        }

        if (shakeOnColorChange && SquaredDistance(text.Color, oldColor) >= 1e-10f) Shake();
        // Only a changed text makes a new string; reading it back every frame allocates nothing.
        oldText = text.Value;
        oldColor = text.Color;
    }

    /// <summary>Starts a shake of <see cref="damageTime"/> seconds; shakes started while one runs overlap.</summary>
    public void Shake()
    {
        if (IsActiveAndEnabled) StartRoutine(ShakeRoutine());
    }

    private IEnumerator ShakeRoutine()
    {
        float elapsed = 0f;
        while (elapsed < damageTime)
        {
            float dt = Time.DeltaTime;
            elapsed += dt;
            var offset = new Vector3(random.Value, random.Value, random.Value) * shakeRange - new Vector3(shakeRange / 2f);
            Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, orgPosition + offset, Math.Clamp(dt * 50f, 0f, 1f));
            yield return null;
        }
        Transform.LocalPosition = orgPosition;
        Transform.LocalRotation = orgRotation;
    }

    /// <summary>The text read as a number in the current culture; 0 when it is not one.</summary>
    public static float NumberOf(string value) =>
        float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out float number) ? number : 0f;

    private static float SquaredDistance(Color a, Color b)
    {
        float r = a.R - b.R, g = a.G - b.G, bl = a.B - b.B, al = a.A - b.A;
        return r * r + g * g + bl * bl + al * al;
    }
}
