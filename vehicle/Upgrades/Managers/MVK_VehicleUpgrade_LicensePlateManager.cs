namespace Drift.Vehicle;

/// <summary>Writes the loadout's licence plate text on every plate of the car.</summary>
public class MVK_VehicleUpgrade_LicensePlateManager : MVK_UpgradeComponent
{
    /// <summary>Shown when the factory look is restored.</summary>
    public const string FactoryText = "ZRN";

    public MVK_VehicleUpgrade_LicensePlate?[] licensePlates = Array.Empty<MVK_VehicleUpgrade_LicensePlate?>();
    /// <summary>The shown text; default "".</summary>
    public string plateText = "";

    public void Initialize()
    {
        if (licensePlates.Length == 0) return;
        var loadout = Loadout;
        if (loadout is null) return;
        plateText = loadout.licensePlateText ?? FactoryText;
        SetPlateText(plateText);
    }

    /// <summary>The loadout's plate text.</summary>
    public string GetPlateText() => Loadout?.licensePlateText ?? "";

    /// <summary>Shows <paramref name="text"/> on every plate and saves it.</summary>
    public void SetPlateText(string text)
    {
        if (licensePlates.Length == 0) return;
        SetPlateTextWithoutSave(text);
        RefreshAndSave();
    }

    public void SetPlateTextWithoutSave(string text)
    {
        if (licensePlates.Length == 0) return;
        plateText = text ?? "";
        Show(plateText);
    }

    /// <summary><see cref="plateText"/> takes the loadout's text; every plate shows the factory text. Not saved.</summary>
    public void Restore()
    {
        plateText = Loadout?.licensePlateText ?? "";
        Show(FactoryText);
    }

    private void Show(string text)
    {
        for (int i = 0; i < licensePlates.Length; i++) licensePlates[i]?.UpdatePlateText(text);
    }
}
