using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Serialization;
using Drift.Engine.Storage;
using Drift.Engine.Threading;

namespace Drift.Vehicle;

/// <summary>
/// Saves and loads a car's damage in the preference store as JSON under its damage module's <see cref="MVK_Damage.SaveKey"/>.
/// A stored record is applied only whole: one that does not parse, or whose vertex or wheel arrays do not fit the
/// car, is refused with an error line and the car stays as it is.
/// </summary>
public static class MVK_DamageData
{
    /// <summary>Saves the damage on this thread.</summary>
    public static void SaveDamageRaw(MVK_CarController car)
    {
        if (Module(car) is not { } damage) return;
        damage.damageData = Fill(damage);
        Write(car, damage, Json.ToJson(damage.damageData));
    }

    /// <summary>Loads the saved damage on this thread and applies it at once.</summary>
    public static bool LoadDamageRaw(MVK_CarController car)
    {
        if (Read(car) is not { } found) return false;
        Take(found.damage, found.record);
        found.damage.CheckDamageRaw();
        Log.Info("Damage data loaded on vehicle named: " + car.GameObject.Name);
        return true;
    }

    /// <summary>
    /// Saves the damage: the record is a copy taken now, written as JSON on a worker and stored on the main thread.
    /// The task ends with the worker's part; the store follows at the main thread's next pump.
    /// </summary>
    public static Task SaveDamage(MVK_CarController car)
    {
        if (Module(car) is not { } damage) return Task.CompletedTask;
        var record = Fill(damage);
        damage.damageData = record;
        return WorkerTasks.Run(_ => Json.ToJson(record), json => Write(car, damage, json));
    }

    /// <summary>
    /// Loads the saved damage: read and checked on the main thread, copied on a worker, then applied with the worker
    /// form of the upload. The task ends with the copy; the module takes it at the main thread's next pump.
    /// </summary>
    public static Task LoadDamage(MVK_CarController car)
    {
        if (Read(car) is not { } found) return Task.CompletedTask;
        var record = found.record;
        return WorkerTasks.Run(_ => Copy(record), copy =>
        {
            if (!MVK_Live.Is(found.damage)) return;
            Take(found.damage, copy);
            found.damage.CheckDamage();
            Log.Info("Damage data loaded on vehicle named: " + car.GameObject.Name);
        });
    }

    private static MVK_Damage? Module(MVK_CarController car)
    {
        if (car.Damage is { } damage) return damage;
        Log.Error("Damage component couldn't found on the vehicle named: " + car.GameObject.Name + "!");
        return null;
    }

    private static void Write(MVK_CarController car, MVK_Damage damage, string json)
    {
        if (json.Length == 0) return;
        Preferences.SetString(damage.SaveKey, json);
        Log.Info("Damage Saved For " + car.Transform.Root.GameObject.Name);
    }

    // A record of copies, so later contacts do not change what is being written.
    private static MVK_Damage.DamageData Fill(MVK_Damage damage)
    {
        var record = new MVK_Damage.DamageData
        {
            originalMeshData = CopyMeshes(damage.originalMeshData),
            damagedMeshData = CopyMeshes(damage.damagedMeshData),
            originalWheelData = (MVK_Damage.OriginalWheelPos[])damage.originalWheelData.Clone(),
            damagedWheelData = (MVK_Damage.OriginalWheelPos[])damage.damagedWheelData.Clone(),
            lightData = new bool[damage.lights.Length],
        };
        for (int i = 0; i < damage.lights.Length; i++)
        {
            if (MVK_Live.Is(damage.lights[i])) record.lightData[i] = damage.lights[i].broken;
        }
        return record;
    }

    private static MVK_Damage.DamageData Copy(MVK_Damage.DamageData record) => new()
    {
        originalMeshData = CopyMeshes(record.originalMeshData),
        damagedMeshData = CopyMeshes(record.damagedMeshData),
        originalWheelData = (MVK_Damage.OriginalWheelPos[])record.originalWheelData.Clone(),
        damagedWheelData = (MVK_Damage.OriginalWheelPos[])record.damagedWheelData.Clone(),
        lightData = (bool[])record.lightData.Clone(),
    };

    private static MVK_Damage.OriginalMeshVerts[] CopyMeshes(MVK_Damage.OriginalMeshVerts[] meshes)
    {
        var copy = new MVK_Damage.OriginalMeshVerts[meshes.Length];
        for (int i = 0; i < meshes.Length; i++)
            copy[i].meshVerts = meshes[i].meshVerts is { } v ? (Vector3[])v.Clone() : Array.Empty<Vector3>();
        return copy;
    }

    private static (MVK_Damage damage, MVK_Damage.DamageData record)? Read(MVK_CarController car)
    {
        if (Module(car) is not { } damage) return null;
        string json = Preferences.GetString(damage.SaveKey, "");
        if (json.Length == 0)
        {
            Log.Error("Damage data couldn't found on the vehicle named: " + car.GameObject.Name + "!");
            return null;
        }
        if (!Json.TryFromJson(json, out MVK_Damage.DamageData? record) || record is null)
        {
            Log.Error("Damage data of the vehicle named: " + car.GameObject.Name + " could not be read; nothing was loaded!");
            return null;
        }
        if (!Fits(damage, record))
        {
            Log.Error("Damage data of the vehicle named: " + car.GameObject.Name + " does not match its meshes and wheels; nothing was loaded!");
            return null;
        }
        return (damage, record);
    }

    /// <summary>
    /// True when the record describes this car: one vertex array per mesh with the mesh's vertex count, the same
    /// vertices at start, one entry per wheel, and only finite numbers.
    /// </summary>
    internal static bool Fits(MVK_Damage damage, MVK_Damage.DamageData record)
    {
        if (record.originalMeshData is null || record.damagedMeshData is null || record.originalWheelData is null
            || record.damagedWheelData is null || record.lightData is null) return false;
        int meshes = damage.originalMeshData.Length;
        if (record.originalMeshData.Length != meshes || record.damagedMeshData.Length != meshes) return false;
        for (int i = 0; i < meshes; i++)
        {
            var own = damage.originalMeshData[i].meshVerts ?? Array.Empty<Vector3>();
            var start = record.originalMeshData[i].meshVerts;
            var damaged = record.damagedMeshData[i].meshVerts;
            if (start is null || damaged is null || start.Length != own.Length || damaged.Length != own.Length) return false;
            for (int j = 0; j < own.Length; j++)
            {
                if (!Finite(damaged[j]) || !Finite(start[j])) return false;
                if (Vector3.Distance(start[j], own[j]) >= damage.minimumVertDistanceForDamagedMesh) return false;
            }
        }
        int wheels = damage.originalWheelData.Length;
        if (record.originalWheelData.Length != wheels || record.damagedWheelData.Length != wheels) return false;
        foreach (var wheel in record.damagedWheelData)
        {
            if (!Finite(wheel.wheelPosition)) return false;
        }
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // Only a record that passed the fit test gets here, so every array goes in whole.
    private static void Take(MVK_Damage damage, MVK_Damage.DamageData record)
    {
        damage.damageData = record;
        for (int i = 0; i < damage.damagedMeshData.Length; i++)
        {
            if (damage.damagedMeshData[i].meshVerts is { } target) Array.Copy(record.damagedMeshData[i].meshVerts, target, target.Length);
        }
        for (int i = 0; i < damage.damagedWheelData.Length; i++)
            damage.damagedWheelData[i].wheelPosition = record.damagedWheelData[i].wheelPosition;
        int lamps = Math.Min(damage.lights.Length, record.lightData.Length);
        for (int i = 0; i < lamps; i++)
        {
            if (MVK_Live.Is(damage.lights[i])) damage.lights[i].broken = record.lightData[i];
        }
        damage.repairNow = false;
        damage.repaired = false;
        damage.deformingNow = true;
        damage.deformed = false;
    }
}
