using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Puts the customization managers under a car's customizer while its template is built.</summary>
public static class MVK_CustomizationRig
{
    /// <summary>
    /// Adds the paint, upgrade, customization, rim, spoiler and wheel smoke paint managers under
    /// <paramref name="customizer"/>, with one body painter for <paramref name="bodyMaterial"/>.
    /// </summary>
    /// <param name="saveName">Preference key of the car's loadout.</param>
    public static void AddManagers(MVK_Customizer customizer, string saveName, Material? bodyMaterial)
    {
        customizer.saveFileName = saveName;
        var root = customizer.GameObject;

        var paint = Child(root, "Paint").AddComponent<MVK_VehicleUpgrade_PaintManager>();
        var painter = Child(paint.GameObject, "Paint_1").AddComponent<MVK_VehicleUpgrade_Paint>();
        painter.paintMaterial = bodyMaterial;
        paint.paints = new MVK_VehicleUpgrade_Paint?[] { painter };

        var upgrades = Child(root, "Upgrades").AddComponent<MVK_VehicleUpgrade_UpgradeManager>();
        Child(upgrades.GameObject, "Engine").AddComponent<MVK_VehicleUpgrade_Engine>();
        Child(upgrades.GameObject, "Brake").AddComponent<MVK_VehicleUpgrade_Brake>();
        Child(upgrades.GameObject, "Handling").AddComponent<MVK_VehicleUpgrade_Handling>();
        Child(upgrades.GameObject, "Speed").AddComponent<MVK_VehicleUpgrade_Speed>();

        Child(root, "Customization").AddComponent<MVK_VehicleUpgrade_CustomizationManager>();
        Child(root, "Rim Paint").AddComponent<MVK_VehicleUpgrade_RimPaintManager>();
        Child(root, "Spoiler Paint").AddComponent<MVK_VehicleUpgrade_SpoilerPaintManager>();
        Child(root, "Wheel Smoke Paint").AddComponent<MVK_VehicleUpgrade_WheelSmokePaintManager>();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
