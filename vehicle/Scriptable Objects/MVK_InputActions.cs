using System.Runtime.CompilerServices;
using Drift.Engine.Input.Actions;

namespace Drift.Vehicle;

/// <summary>
/// Holder of the package's input action set, loaded once from the resource "MVK_InputActions" (registered by
/// <see cref="MVK_Package.Register"/>). Binding overrides apply to this one set.
/// </summary>
public sealed class MVK_InputActions
{
    public const string ResourceName = "MVK_InputActions";

    // One per engine context, like every loaded asset.
    private static readonly Drift.Engine.ContextLocal<StrongBox<MVK_InputActions?>> instanceLocal = new(static () => new());
    private static MVK_InputActions? instance { get => instanceLocal.Value.Value; set => instanceLocal.Value.Value = value; }

    public InputActionAsset? inputActions;

    public static MVK_InputActions? Instance
    {
        get
        {
            if (instance is not null) return instance;
            var set = InputActionResources.Load(ResourceName);
            if (set is null) return null;
            instance = new MVK_InputActions { inputActions = set };
            return instance;
        }
    }

    /// <summary>Replaces the holder (tests); null reloads the resource on the next read.</summary>
    public static void Set(MVK_InputActions? holder) => instance = holder;
}
