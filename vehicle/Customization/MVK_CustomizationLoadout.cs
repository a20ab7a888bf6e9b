using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// The saved customization of one car. The field order is the order of the stored keys and other parts of the game
/// read that text: do not reorder, rename or insert fields. A colour (1, 1, 1, 0) means "not set".
/// </summary>
public class MVK_CustomizationLoadout : IMVK_LoadoutComponent
{
    /// <summary>The "not set" colour: white with alpha 0.</summary>
    public static readonly Color NotSet = new(1f, 1f, 1f, 0f);

    /// <summary>Body paint; default not set.</summary>
    public Color paint = NotSet;
    /// <summary>Spoiler index, -1 for none; default -1.</summary>
    public int spoiler = -1;
    /// <summary>Siren index, -1 for none; default -1.</summary>
    public int siren = -1;
    /// <summary>Wheel model index; default 0.</summary>
    public int wheel;
    /// <summary>Performance levels 0..5; default 0.</summary>
    public int engineLevel;
    public int handlingLevel;
    public int brakeLevel;
    public int speedLevel;
    /// <summary>Decal indices per side, -1 for none; default 0.</summary>
    public int decalIndexFront;
    public int decalIndexBack;
    public int decalIndexLeft;
    public int decalIndexRight;
    /// <summary>Neon index, -1 for none; default 0.</summary>
    public int neonIndex;
    /// <summary>Rim paint; default not set.</summary>
    public Color rimPaint = NotSet;
    /// <summary>Spoiler paint; default not set.</summary>
    public Color spoilerPaint = NotSet;
    /// <summary>Licence plate text; default "ZRN".</summary>
    public string licensePlateText = "ZRN";
    /// <summary>Suspension, camber and colours; shared by reference with the car's customization manager.</summary>
    public MVK_CustomizationData customizationData = new();

    /// <summary>True when <paramref name="c"/> is the "not set" colour (engine colour equality).</summary>
    public static bool IsNotSet(Color c)
    {
        float dr = c.R - NotSet.R, dg = c.G - NotSet.G, db = c.B - NotSet.B, da = c.A - NotSet.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>Copies the state of one manager into this loadout; other components change nothing.</summary>
    public void UpdateLoadout(Behaviour component)
    {
        switch (component)
        {
            case MVK_VehicleUpgrade_UpgradeManager upgrades:
                engineLevel = upgrades.EngineLevel;
                brakeLevel = upgrades.BrakeLevel;
                handlingLevel = upgrades.HandlingLevel;
                speedLevel = upgrades.SpeedLevel;
                break;
            case MVK_VehicleUpgrade_PaintManager paints:
                paint = paints.color;
                break;
            case MVK_VehicleUpgrade_RimPaintManager rims:
                rimPaint = rims.color;
                break;
            case MVK_VehicleUpgrade_SpoilerPaintManager spoilers:
                spoilerPaint = spoilers.color;
                break;
            case MVK_VehicleUpgrade_WheelManager wheels:
                wheel = wheels.wheelIndex;
                break;
            case MVK_VehicleUpgrade_SpoilerManager spoilers:
                spoiler = spoilers.spoilerIndex;
                break;
            case MVK_VehicleUpgrade_SirenManager sirens:
                siren = sirens.sirenIndex;
                break;
            case MVK_VehicleUpgrade_DecalManager decals:
                decalIndexFront = decals.index_decalFront;
                decalIndexBack = decals.index_decalBack;
                decalIndexLeft = decals.index_decalLeft;
                decalIndexRight = decals.index_decalRight;
                break;
            case MVK_VehicleUpgrade_NeonManager neon:
                neonIndex = neon.index;
                break;
            case MVK_VehicleUpgrade_LicensePlateManager plates:
                licensePlateText = plates.plateText;
                break;
            case MVK_VehicleUpgrade_CustomizationManager customization:
                if (customization.customizationData is not null) customizationData = customization.customizationData;
                break;
        }
    }
}
