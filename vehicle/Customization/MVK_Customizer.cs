using System.Collections;
using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// A car's customization hub: owns its loadout, keeps it in the preference store under <see cref="saveFileName"/>,
/// and lets the car's managers apply it in a fixed order. Runs after every other module (update order +10).
/// </summary>
public class MVK_Customizer : MVK_Component
{
    public enum InitializeMethod { WhenCreated = 0, WhenEnabled = 1, WhenStarted = 2, DelayedAfterStart = 3, DelayedAfterEnable = 4 }

    /// <summary>Delay of the delayed initialize methods, seconds of game time (0.02).</summary>
    public const float InitializeDelay = 0.02f;

    /// <summary>Preference key of this car's loadout; default "" (cars with the same name share one loadout).</summary>
    public string saveFileName = "";
    /// <summary>Read by nothing; kept for templates that set it. Default true.</summary>
    public bool autoInitialize = true;
    /// <summary>Initialize loads the stored loadout first; default true.</summary>
    public bool autoLoadLoadout = true;
    /// <summary>Every manager change with save writes the loadout; default true.</summary>
    public bool autoSave = true;
    /// <summary>When Initialize runs by itself; default 0.02 s after each enabling.</summary>
    public InitializeMethod initializeMethod = InitializeMethod.DelayedAfterEnable;
    /// <summary>The car's current customization.</summary>
    public MVK_CustomizationLoadout? loadout = new();
    /// <summary>Remote apply timer, seconds; -1 until a stream packet arrives.</summary>
    public float timeout = -1f;

    private MVK_VehicleUpgrade_PaintManager? _paintManager;
    private MVK_VehicleUpgrade_WheelManager? _wheelManager;
    private MVK_VehicleUpgrade_UpgradeManager? _upgradeManager;
    private MVK_VehicleUpgrade_SpoilerManager? _spoilerManager;
    private MVK_VehicleUpgrade_SirenManager? _sirenManager;
    private MVK_VehicleUpgrade_CustomizationManager? _customizationManager;
    private MVK_VehicleUpgrade_DecalManager? _decalManager;
    private MVK_VehicleUpgrade_NeonManager? _neonManager;
    private MVK_VehicleUpgrade_RimPaintManager? _rimPaintManager;
    private MVK_VehicleUpgrade_SpoilerPaintManager? _spoilerPaintManager;
    private MVK_VehicleUpgrade_WheelSmokePaintManager? _wheelSmokePaintManager;
    private MVK_VehicleUpgrade_LicensePlateManager? _licensePlateManager;

    protected override int UpdateOrder => 10;

    public MVK_VehicleUpgrade_PaintManager? PaintManager => Find(ref _paintManager);
    public MVK_VehicleUpgrade_WheelManager? WheelManager => Find(ref _wheelManager);
    public MVK_VehicleUpgrade_UpgradeManager? UpgradeManager => Find(ref _upgradeManager);
    public MVK_VehicleUpgrade_SpoilerManager? SpoilerManager => Find(ref _spoilerManager);
    public MVK_VehicleUpgrade_SirenManager? SirenManager => Find(ref _sirenManager);
    public MVK_VehicleUpgrade_CustomizationManager? CustomizationManager => Find(ref _customizationManager);
    public MVK_VehicleUpgrade_DecalManager? DecalManager => Find(ref _decalManager);
    public MVK_VehicleUpgrade_NeonManager? NeonManager => Find(ref _neonManager);
    public MVK_VehicleUpgrade_RimPaintManager? RimPaintManager => Find(ref _rimPaintManager);
    public MVK_VehicleUpgrade_SpoilerPaintManager? SpoilerPaintManager => Find(ref _spoilerPaintManager);
    public MVK_VehicleUpgrade_WheelSmokePaintManager? WheelSmokePaintManager => Find(ref _wheelSmokePaintManager);
    public MVK_VehicleUpgrade_LicensePlateManager? LicensePlateManager => Find(ref _licensePlateManager);

    /// <summary>Name used in log lines: the save name, or the object's name when that is empty.</summary>
    internal string OwnerName => saveFileName.Length > 0 ? saveFileName : GameObject.Name;

    protected override void Awake()
    {
        base.Awake();
        if (initializeMethod == InitializeMethod.WhenCreated) Initialize();
    }

    protected override void Start()
    {
        base.Start();
        if (initializeMethod == InitializeMethod.WhenStarted) Initialize();
        else if (initializeMethod == InitializeMethod.DelayedAfterStart) StartRoutine(Delayed());
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (initializeMethod == InitializeMethod.WhenEnabled) Initialize();
        else if (initializeMethod == InitializeMethod.DelayedAfterEnable) StartRoutine(Delayed());
        timeout = -1f;
    }

    /// <summary>Waits <see cref="InitializeDelay"/> seconds of game time, then initializes.</summary>
    public IEnumerator Delayed()
    {
        yield return new WaitSeconds(InitializeDelay);
        Initialize();
    }

    /// <summary>Loads the stored loadout (when <see cref="autoLoadLoadout"/>) and lets every manager apply it.</summary>
    public void Initialize()
    {
        if (autoLoadLoadout) Load();
        loadout ??= new MVK_CustomizationLoadout();

        PaintManager?.Initialize();
        WheelManager?.Initialize();
        UpgradeManager?.Initialize();
        SpoilerManager?.Initialize();
        SirenManager?.Initialize();
        CustomizationManager?.Initialize();
        DecalManager?.Initialize();
        NeonManager?.Initialize();
        RimPaintManager?.Initialize();
        SpoilerPaintManager?.Initialize();
        WheelSmokePaintManager?.Initialize();
        LicensePlateManager?.Initialize();
    }

    /// <summary>The loadout, first made a default one when there is none.</summary>
    public MVK_CustomizationLoadout GetLoadout() => loadout ??= new MVK_CustomizationLoadout();

    /// <summary>
    /// Replaces the loadout by the stored one; without a stored key the loadout stays. Unreadable text is kept aside
    /// and the car starts from the default loadout; out-of-range values are repaired with an error line each.
    /// </summary>
    public void Load()
    {
        switch (MVK_LoadoutStorage.Read(saveFileName, out var read))
        {
            case MVK_LoadoutStorage.ReadResult.Loaded:
                MVK_LoadoutChecks.Repair(read!, OwnerName);
                loadout = read;
                break;
            case MVK_LoadoutStorage.ReadResult.Unreadable:
                loadout = new MVK_CustomizationLoadout();
                break;
        }
    }

    /// <summary>Writes the loadout under <see cref="saveFileName"/>.</summary>
    public void Save() => MVK_LoadoutStorage.Write(saveFileName, GetLoadout());

    /// <summary>Deletes the stored loadout, starts from a default one and brings back the car's factory state.</summary>
    public void Delete()
    {
        MVK_LoadoutStorage.Delete(saveFileName);
        loadout = new MVK_CustomizationLoadout();

        PaintManager?.Restore();
        WheelManager?.Restore();
        UpgradeManager?.Restore();
        SpoilerManager?.Restore();
        SirenManager?.Restore();
        CustomizationManager?.Restore();
        DecalManager?.Restore();
        NeonManager?.Restore();
        RimPaintManager?.Restore();
        SpoilerPaintManager?.Restore();
        WheelSmokePaintManager?.Restore();
        LicensePlateManager?.Restore();
    }

    /// <summary>Runs when the module is enabled or disabled; the customizer keeps no running state.</summary>
    public void Reload() { }

    private T? Find<T>(ref T? field) where T : Component
    {
        if (!MVK_Live.Is(field)) field = GetComponentInChildren<T>(true);
        return field;
    }
}
