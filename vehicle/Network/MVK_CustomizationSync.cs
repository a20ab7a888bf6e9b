using System.Text;
using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// The customization block of a car's stream (35 values) over the car's <see cref="MVK_Customizer"/>. The owner sends
/// what its managers show; a remote copy reads it into its own loadout, values brought into range and the −1 fill
/// values kept as "not set", and shows it for <see cref="ApplyWindow"/> seconds after the first block since it was
/// last enabled. The wheels are exchanged once per received change, not every frame.
/// Sits beside the customizer; the game attaches <see cref="Link"/> when it creates a networked car.
/// </summary>
public sealed class MVK_CustomizationSync : Behaviour, IMVK_NetBlock
{
    /// <summary>Values in the customization block.</summary>
    public const int BlockValueCount = 35;

    /// <summary>Seconds of game time the received loadout is shown for after the first block.</summary>
    public const float ApplyWindow = 2f;

    /// <summary>Longest plate text kept, in characters.</summary>
    public const int MaxPlateChars = 12;

    /// <summary>Camber bounds kept from a received block (degrees).</summary>
    public const float MaxCamber = 15f;

    /// <summary>Suspension distance bounds kept from a received block (m).</summary>
    public const float MinSuspensionDistance = 0.01f, MaxSuspensionDistance = 1f;

    /// <summary>The fill value of a level, colour channel, camber or distance the sender does not have.</summary>
    public const float NotSetValue = -1f;

    /// <summary>Updates after which the block is sent again though nothing changed (1 s at 50 per second), so a
    /// lost update or a late joiner is repaired.</summary>
    public const int RefreshUpdates = 50;

    private const string FactoryPlate = "ZRN";
    private readonly BlockCapture capture = new(), sent = new();
    private int updatesSinceSent = int.MaxValue;

    private MVK_Customizer? customizer;
    private int exchangedWheel = int.MinValue;
    private readonly StringBuilder plateScratch = new(MaxPlateChars);

    /// <summary>The car's network view; null offline (nothing is applied).</summary>
    public IMVK_NetLink? Link;

    /// <summary>Wheel exchanges run by the remote apply (one per received change).</summary>
    public int WheelExchanges { get; private set; }

    /// <summary>Blocks dropped because a value was missing, of the wrong type or not finite.</summary>
    public int RejectedBlocks { get; private set; }

    /// <summary>The customizer on this object or below it.</summary>
    public MVK_Customizer? Customizer
    {
        get
        {
            if (customizer is null || !customizer.IsAlive) customizer = GetComponentInChildren<MVK_Customizer>(true);
            return customizer;
        }
    }

    protected override void OnEnable() => exchangedWheel = int.MinValue;

    /// <summary>
    /// Owner: writes the 35 values of what the managers currently show when they differ from the last ones sent or
    /// <see cref="RefreshUpdates"/> updates have passed; otherwise the block stays empty, which readers take as
    /// "unchanged".
    /// </summary>
    public void WriteBlock(IMVK_NetWriter w)
    {
        var c = Customizer;
        if (c is null) return;
        capture.Clear();
        WriteValues(c, capture);
        if (c.timeout == -1f) c.timeout = ApplyWindow;
        if (updatesSinceSent < RefreshUpdates - 1 && capture.SameAs(sent))
        {
            updatesSinceSent++;
            return;
        }
        capture.CopyTo(w);
        sent.CopyFrom(capture);
        updatesSinceSent = 0;
    }

    /// <summary>Forgets what was sent, so the next update carries the whole block.</summary>
    public void ResendNext() => updatesSinceSent = int.MaxValue;

    private void WriteValues(MVK_Customizer c, IMVK_NetWriter w)
    {
        w.Write(c.SpoilerManager?.spoilerIndex ?? 0);
        w.Write(c.SirenManager?.sirenIndex ?? 0);
        var decals = c.DecalManager;
        w.Write(decals?.index_decalFront ?? 0);
        w.Write(decals?.index_decalBack ?? 0);
        w.Write(decals?.index_decalLeft ?? 0);
        w.Write(decals?.index_decalRight ?? 0);
        WriteColour(w, c.PaintManager?.color ?? MVK_CustomizationLoadout.NotSet, true);
        w.Write(c.NeonManager?.index ?? 0);
        w.Write(c.WheelManager?.wheelIndex ?? 0);
        var upgrades = c.UpgradeManager;
        w.Write(upgrades?.EngineLevel ?? -1);
        w.Write(upgrades?.HandlingLevel ?? -1);
        w.Write(upgrades?.BrakeLevel ?? -1);
        w.Write(upgrades?.SpeedLevel ?? -1);
        var record = c.CustomizationManager?.customizationData;
        if (record is null)
        {
            for (int i = 0; i < 10; i++) w.Write(NotSetValue);
        }
        else
        {
            WriteColour(w, record.headlightColor, false);
            WriteColour(w, record.wheelSmokeColor, false);
            w.Write(record.cambersFront);
            w.Write(record.cambersRear);
            w.Write(record.suspensionDistanceFront);
            w.Write(record.suspensionDistanceRear);
        }
        WriteColour(w, c.RimPaintManager?.color ?? MVK_CustomizationLoadout.NotSet, true);
        WriteColour(w, c.SpoilerPaintManager?.color ?? MVK_CustomizationLoadout.NotSet, true);
        w.Write(c.GetLoadout().licensePlateText ?? FactoryPlate);
    }

    private static void WriteColour(IMVK_NetWriter w, Color colour, bool withAlpha)
    {
        w.Write(colour.R);
        w.Write(colour.G);
        w.Write(colour.B);
        if (withAlpha) w.Write(colour.A);
    }

    /// <summary>
    /// Remote copy: reads one block into the loadout. A short, long, mistyped or non-finite block is dropped whole;
    /// otherwise levels go into 0..5, indices to −1 or above, colours into 0..1, camber and suspension into their
    /// bounds, the plate text is cut to <see cref="MaxPlateChars"/>, and −1 fill values leave the loadout's value as it was.
    /// </summary>
    public bool ReadBlock(IMVK_NetReader r, float now)
    {
        var c = Customizer;
        if (c is null) return false;
        // An empty block: the owner's look is unchanged since its last full block.
        if (r.AtEnd) return true;
        Span<int> ints = stackalloc int[6];
        for (int i = 0; i < 6; i++) ints[i] = r.ReadInt();
        Color paint = ReadColour(r, true);
        int neon = r.ReadInt(), wheel = r.ReadInt();
        Span<int> levels = stackalloc int[4];
        for (int i = 0; i < 4; i++) levels[i] = r.ReadInt();
        Color headlight = ReadColour(r, false), smoke = ReadColour(r, false);
        float camberFront = r.ReadFloat(), camberRear = r.ReadFloat();
        float distanceFront = r.ReadFloat(), distanceRear = r.ReadFloat();
        Color rim = ReadColour(r, true), spoilerPaint = ReadColour(r, true);
        string? plate = r.ReadText();

        if (r.Faulted || !r.AtEnd || !MVK_LoadoutChecks.IsFinite(paint) || !MVK_LoadoutChecks.IsFinite(headlight)
            || !MVK_LoadoutChecks.IsFinite(smoke) || !MVK_LoadoutChecks.IsFinite(rim) || !MVK_LoadoutChecks.IsFinite(spoilerPaint)
            || !float.IsFinite(camberFront) || !float.IsFinite(camberRear) || !float.IsFinite(distanceFront) || !float.IsFinite(distanceRear))
        {
            RejectedBlocks++;
            return false;
        }

        var loadout = c.GetLoadout();
        loadout.spoiler = Math.Max(ints[0], -1);
        loadout.siren = Math.Max(ints[1], -1);
        loadout.decalIndexFront = Math.Max(ints[2], -1);
        loadout.decalIndexBack = Math.Max(ints[3], -1);
        loadout.decalIndexLeft = Math.Max(ints[4], -1);
        loadout.decalIndexRight = Math.Max(ints[5], -1);
        loadout.paint = Clamp01(paint);
        loadout.neonIndex = Math.Max(neon, -1);
        loadout.wheel = Math.Max(wheel, 0);
        TakeLevel(ref loadout.engineLevel, levels[0]);
        TakeLevel(ref loadout.handlingLevel, levels[1]);
        TakeLevel(ref loadout.brakeLevel, levels[2]);
        TakeLevel(ref loadout.speedLevel, levels[3]);
        var record = loadout.customizationData ??= new MVK_CustomizationData();
        TakeColour(ref record.headlightColor, headlight);
        TakeColour(ref record.wheelSmokeColor, smoke);
        TakeValue(ref record.cambersFront, camberFront, -MaxCamber, MaxCamber);
        TakeValue(ref record.cambersRear, camberRear, -MaxCamber, MaxCamber);
        TakeValue(ref record.suspensionDistanceFront, distanceFront, MinSuspensionDistance, MaxSuspensionDistance);
        TakeValue(ref record.suspensionDistanceRear, distanceRear, MinSuspensionDistance, MaxSuspensionDistance);
        loadout.rimPaint = Clamp01(rim);
        loadout.spoilerPaint = Clamp01(spoilerPaint);
        if (plate is not null) loadout.licensePlateText = CleanPlate(plate, loadout.licensePlateText);
        if (c.timeout == -1f) c.timeout = ApplyWindow;
        return true;
    }

    private static Color ReadColour(IMVK_NetReader r, bool withAlpha)
    {
        float red = r.ReadFloat(), green = r.ReadFloat(), blue = r.ReadFloat();
        return new Color(red, green, blue, withAlpha ? r.ReadFloat() : NotSetValue);
    }

    private static void TakeLevel(ref int level, int received)
    {
        if (received != -1) level = Math.Clamp(received, MVK_LoadoutChecks.MinLevel, MVK_LoadoutChecks.MaxLevel);
    }

    /// <summary>Takes r, g, b (alpha kept) unless all three are the fill value.</summary>
    private static void TakeColour(ref Color colour, Color received)
    {
        if (received.R == NotSetValue && received.G == NotSetValue && received.B == NotSetValue) return;
        colour = new Color(Math.Clamp(received.R, 0f, 1f), Math.Clamp(received.G, 0f, 1f), Math.Clamp(received.B, 0f, 1f), colour.A);
    }

    private static void TakeValue(ref float value, float received, float min, float max)
    {
        if (received != NotSetValue) value = Math.Clamp(received, min, max);
    }

    private static Color Clamp01(Color c) =>
        new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    /// <summary>The plate text without control characters, cut to <see cref="MaxPlateChars"/>; the same string when unchanged.</summary>
    private string CleanPlate(string text, string current)
    {
        bool clean = text.Length <= MaxPlateChars;
        for (int i = 0; clean && i < text.Length; i++) clean = !char.IsControl(text[i]) && !char.IsSurrogate(text[i]);
        if (clean) return text;
        plateScratch.Clear();
        for (int i = 0; i < text.Length && plateScratch.Length < MaxPlateChars; i++)
            if (!char.IsControl(text[i]) && !char.IsSurrogate(text[i])) plateScratch.Append(text[i]);
        return plateScratch.Length == current.Length && current.AsSpan().SequenceEqual(plateScratch.ToString()) ? current : plateScratch.ToString();
    }

    protected override void Update() => RemoteApply(Time.DeltaTime);

    /// <summary>
    /// Remote copy: while the window is open shows the loadout with the managers' preview operations; the wheels
    /// only when the received wheel differs from the one fitted last. <paramref name="dt"/> is the frame time (s, scaled).
    /// </summary>
    public void RemoteApply(float dt)
    {
        var link = Link;
        var c = Customizer;
        if (link is null || link.IsMine || c is null) return;
        if (c.timeout > 0f)
        {
            c.timeout -= dt;
            if (c.timeout < 0f)
            {
                c.timeout = 0f;
                return;
            }
        }
        if (c.timeout <= 0f) return;
        Apply(c, c.GetLoadout());
    }

    private void Apply(MVK_Customizer c, MVK_CustomizationLoadout loadout)
    {
        if (c.SpoilerManager is { } spoilers && loadout.spoiler != -1) spoilers.UpgradeWithoutSave(loadout.spoiler);
        c.SirenManager?.UpgradeWithoutSave(loadout.siren);
        if (c.DecalManager is { } decals)
        {
            ApplyDecal(decals, MVK_VehicleUpgrade_DecalManager.Front, loadout.decalIndexFront);
            ApplyDecal(decals, MVK_VehicleUpgrade_DecalManager.Back, loadout.decalIndexBack);
            ApplyDecal(decals, MVK_VehicleUpgrade_DecalManager.Left, loadout.decalIndexLeft);
            ApplyDecal(decals, MVK_VehicleUpgrade_DecalManager.Right, loadout.decalIndexRight);
        }
        if (c.PaintManager is { } paint && !MVK_CustomizationLoadout.IsNotSet(loadout.paint)) paint.PaintWithoutSave(loadout.paint);
        if (c.NeonManager is { } neon && loadout.neonIndex >= 0 && loadout.neonIndex < neon.neons.Length)
            neon.UpgradeWithoutSave(neon.neons[loadout.neonIndex]);
        if (c.WheelManager is { } wheels && loadout.wheel != exchangedWheel)
        {
            wheels.UpdateWheelWithoutSave(loadout.wheel);
            exchangedWheel = loadout.wheel;
            WheelExchanges++;
        }
        if (c.UpgradeManager is { } upgrades)
        {
            upgrades.UpgradeEngineWithoutSave(loadout.engineLevel);
            upgrades.UpgradeHandlingWithoutSave(loadout.handlingLevel);
            upgrades.UpgradeBrakeWithoutSave(loadout.brakeLevel);
            upgrades.UpgradeSpeedWithoutSave(loadout.speedLevel);
        }
        var record = loadout.customizationData;
        if (c.CustomizationManager is { } custom && record is not null)
        {
            var headlight = record.headlightColor;
            var smoke = record.wheelSmokeColor;
            float camberFront = record.cambersFront, camberRear = record.cambersRear;
            float distanceFront = record.suspensionDistanceFront, distanceRear = record.suspensionDistanceRear;
            custom.SetHeadlightsColor(headlight);
            custom.SetSmokeColor(smoke);
            custom.SetFrontCambers(camberFront);
            custom.SetRearCambers(camberRear);
            custom.SetFrontSuspensionsDistances(distanceFront);
            custom.SetRearSuspensionsDistances(distanceRear);
        }
        if (c.RimPaintManager is { } rims && !MVK_CustomizationLoadout.IsNotSet(loadout.rimPaint)) rims.PaintWithoutSave(loadout.rimPaint);
        if (c.SpoilerPaintManager is { } spoilerPaint && !MVK_CustomizationLoadout.IsNotSet(loadout.spoilerPaint))
            spoilerPaint.PaintWithoutSave(loadout.spoilerPaint);
        if (c.WheelSmokePaintManager is { } smokePaint && record is not null && !MVK_CustomizationLoadout.IsNotSet(record.wheelSmokeColor))
            smokePaint.PaintWithoutSave(record.wheelSmokeColor);
        c.LicensePlateManager?.SetPlateTextWithoutSave(loadout.licensePlateText);
    }

    private static void ApplyDecal(MVK_VehicleUpgrade_DecalManager decals, int location, int index)
    {
        if (index >= 0 && index < decals.decals.Length) decals.UpgradeWithoutSave(location, decals.decals[index]);
    }

    /// <summary>The values of one block as written, kept to compare with the last block sent.</summary>
    private sealed class BlockCapture : IMVK_NetWriter
    {
        private enum Kind : byte { Float, Int, Bool, Vector, Rotation, Text }

        private readonly List<Kind> kinds = new(BlockValueCount);
        private readonly List<System.Numerics.Vector4> numbers = new(BlockValueCount);
        private readonly List<string> texts = new(1);

        public void Clear()
        {
            kinds.Clear();
            numbers.Clear();
            texts.Clear();
        }

        public void Write(float value) => Add(Kind.Float, new(value, 0f, 0f, 0f));
        public void Write(int value) => Add(Kind.Int, new(BitConverter.Int32BitsToSingle(value), 0f, 0f, 0f));
        public void Write(bool value) => Add(Kind.Bool, new(value ? 1f : 0f, 0f, 0f, 0f));
        public void Write(System.Numerics.Vector3 value) => Add(Kind.Vector, new(value, 0f));
        public void Write(System.Numerics.Quaternion value) => Add(Kind.Rotation, new(value.X, value.Y, value.Z, value.W));

        public void Write(string value)
        {
            kinds.Add(Kind.Text);
            numbers.Add(default);
            texts.Add(value);
        }

        private void Add(Kind kind, System.Numerics.Vector4 value)
        {
            kinds.Add(kind);
            numbers.Add(value);
        }

        /// <summary>Bit for bit the same values (so a NaN equals itself and −0 differs from 0).</summary>
        public bool SameAs(BlockCapture other)
        {
            if (kinds.Count != other.kinds.Count || texts.Count != other.texts.Count) return false;
            for (int i = 0; i < kinds.Count; i++)
            {
                if (kinds[i] != other.kinds[i]) return false;
                var a = numbers[i];
                var b = other.numbers[i];
                if (BitConverter.SingleToInt32Bits(a.X) != BitConverter.SingleToInt32Bits(b.X)
                    || BitConverter.SingleToInt32Bits(a.Y) != BitConverter.SingleToInt32Bits(b.Y)
                    || BitConverter.SingleToInt32Bits(a.Z) != BitConverter.SingleToInt32Bits(b.Z)
                    || BitConverter.SingleToInt32Bits(a.W) != BitConverter.SingleToInt32Bits(b.W)) return false;
            }
            for (int i = 0; i < texts.Count; i++)
                if (!string.Equals(texts[i], other.texts[i], StringComparison.Ordinal)) return false;
            return true;
        }

        public void CopyFrom(BlockCapture other)
        {
            Clear();
            kinds.AddRange(other.kinds);
            numbers.AddRange(other.numbers);
            texts.AddRange(other.texts);
        }

        public void CopyTo(IMVK_NetWriter w)
        {
            int text = 0;
            for (int i = 0; i < kinds.Count; i++)
            {
                var n = numbers[i];
                switch (kinds[i])
                {
                    case Kind.Float: w.Write(n.X); break;
                    case Kind.Int: w.Write(BitConverter.SingleToInt32Bits(n.X)); break;
                    case Kind.Bool: w.Write(n.X != 0f); break;
                    case Kind.Vector: w.Write(new System.Numerics.Vector3(n.X, n.Y, n.Z)); break;
                    case Kind.Rotation: w.Write(new System.Numerics.Quaternion(n.X, n.Y, n.Z, n.W)); break;
                    case Kind.Text: w.Write(texts[text++]); break;
                }
            }
        }
    }
}
