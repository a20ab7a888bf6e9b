using Drift.Engine.Input.Actions;

namespace Drift.Engine.Tests.Input;

/// <summary>The driving action set the vehicle package ships, read from its description file.</summary>
internal static class DrivingActions
{
    public const string AssetName = "MVK_InputActions";

    private static readonly string Json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Input", "DrivingActions.json"));

    /// <summary>A fresh copy: independent actions and overrides on each call.</summary>
    public static InputActionAsset Create() => InputActionAsset.FromJson(Json, AssetName)!;
}
