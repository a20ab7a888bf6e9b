using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Painter of one material slot of a renderer (rims, spoilers). The slot's factory colour is captured before this
/// painter first paints, so a reset can bring it back whatever was painted since.
/// </summary>
public abstract class MVK_VehicleUpgrade_SlotPaint : MVK_Component
{
    /// <summary>Material slot, -1 for none (the painter then does nothing); default -1.</summary>
    public int index = -1;
    /// <summary>Colour property name; default "_BaseColor".</summary>
    public string id = Material.BaseColorProperty;

    private bool _factoryCaptured;
    private Color _factoryColor;

    protected abstract MeshRenderer? Target { get; }

    /// <summary>The slot's colour before this painter first painted; false when there is no slot to read.</summary>
    public bool TryGetFactoryColor(out Color color)
    {
        CaptureFactory();
        color = _factoryColor;
        return _factoryCaptured;
    }

    public void UpdatePaint(Color color)
    {
        if (index == -1) return;
        var material = OwnMaterial();
        if (material is null) return;
        CaptureFactory();
        material.SetColor(id, color);
    }

    private void CaptureFactory()
    {
        if (_factoryCaptured || index == -1) return;
        var material = OwnMaterial(quiet: true);
        if (material is null) return;
        _factoryColor = material.GetColor(id);
        _factoryCaptured = true;
    }

    private Material? OwnMaterial(bool quiet = false)
    {
        var renderer = Target;
        if (renderer is null)
        {
            if (!quiet) Log.Error("Rim renderer of this spoiler is not selected!");
            return null;
        }
        var own = renderer.Materials;
        return index >= 0 && index < own.Length ? own[index] : null;
    }
}

/// <summary>Rim painter: one material slot of the rim renderer.</summary>
public class MVK_VehicleUpgrade_RimPaint : MVK_VehicleUpgrade_SlotPaint
{
    public MeshRenderer? rimRenderer;
    protected override MeshRenderer? Target => rimRenderer;
}

/// <summary>Spoiler painter: one material slot of the spoiler renderer.</summary>
public class MVK_VehicleUpgrade_SpoilerPaint : MVK_VehicleUpgrade_SlotPaint
{
    public MeshRenderer? spoilerRenderer;
    protected override MeshRenderer? Target => spoilerRenderer;
}
