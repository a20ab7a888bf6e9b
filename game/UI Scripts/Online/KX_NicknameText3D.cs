using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>
/// The owner's nickname floating upright above a car in the world, turned to face the main camera. Written once,
/// <see cref="StartDelay"/> seconds after the car starts, from its <see cref="KX_PlayerManager"/>; the local
/// player's own car keeps an empty label.
/// </summary>
public sealed class KX_NicknameText3D : Behaviour
{
    /// <summary>Name of the label's child object.</summary>
    public const string LabelName = "KX_NicknameText3D";
    /// <summary>Seconds after the start before the nickname is read.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>The label on a child of the car; made by <see cref="AddTo"/> when the car has none.</summary>
    public TextLabel3D? text;
    /// <summary>Opacity of the label's text, 0..1, set when the component wakes; default 0.25.</summary>
    public float alpha = 0.25f;
    public KX_PlayerManager? playerManager;
    /// <summary>The label's local position when the component woke; its y is the height above the car in metres.</summary>
    public Vector3 defLocation;

    private float waited;
    private bool written;

    /// <summary>Gives <paramref name="car"/> a nickname label unless it has one: a child 1.25 m above its origin showing "Nickname".</summary>
    public static KX_NicknameText3D AddTo(GameObject car)
    {
        if (car.GetComponent<KX_NicknameText3D>() is { } existing) return existing;
        var label = car.GetComponentInChildren<TextLabel3D>(true);
        if (label is null)
        {
            var go = new GameObject(LabelName);
            go.Transform.SetParent(car.Transform, false);
            // The height above the car's origin; every frame lays it along the world's up axis.
            go.Transform.LocalPosition = new Vector3(0f, 1.25f, 0f);
            go.Transform.LocalRotation = Quaternion.Identity;
            label = go.AddComponent<TextLabel3D>();
            label.Size = new Vector2(1.6f, 0.4f);
            label.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            label.TextColor = new Color(1f, 1f, 1f, 1f);
            label.Text = "Nickname";
        }
        // The label must exist before the component wakes, which takes its place and opacity.
        var nick = car.AddComponent<KX_NicknameText3D>();
        return nick;
    }

    protected override void Awake()
    {
        text ??= GameObject.GetComponentInChildren<TextLabel3D>(true);
        if (text is null) return;
        defLocation = text.Transform.LocalPosition;
        var c = text.TextColor;
        text.TextColor = new Color(c.R, c.G, c.B, Math.Clamp(alpha, 0f, 1f));
    }

    protected override void Start() => Clean();

    public void SetNick(string nickname)
    {
        if (text is not null) text.Text = KX_CarStateBlock.CleanNickName(nickname);
    }

    public void Clean()
    {
        if (text is not null) text.Text = "";
    }

    protected override void Update()
    {
        if (text is null || !text.IsAlive) return;
        if (!written)
        {
            waited += Time.DeltaTime;
            if (waited >= StartDelay) WriteOnce();
        }
        // Upright above the car however it pitches or rolls.
        var label = text.Transform;
        label.LocalPosition = Vector3.Zero;
        label.LocalRotation = Quaternion.Identity;
        label.Position += new Vector3(0f, defLocation.Y, 0f);
        if (Camera.Main is { } camera) label.Rotation = camera.Transform.Rotation; // forward along the camera's: a billboard
    }

    private void WriteOnce()
    {
        written = true;
        playerManager = GameObject.GetComponent<KX_PlayerManager>();
        if (playerManager is null || string.IsNullOrEmpty(playerManager.nickName)) return;
        if (playerManager.nickName == KX_API.GetPlayerName()) return; // the local player's own car
        SetNick(playerManager.nickName);
    }
}
