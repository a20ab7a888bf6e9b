using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// The wheel models every car can fit, shared by all cars: the wheel index of a loadout indexes <see cref="wheels"/>.
/// Loaded once per engine context from the templates named <see cref="ResourceName"/> + "_" + index.
/// </summary>
public sealed class MVK_ChangableWheels
{
    public const string ResourceName = "MVK_ChangableWheels";

    /// <summary>One fittable wheel: its model template.</summary>
    public sealed class ChangableWheels
    {
        public GameObject? wheel;
    }

    private static readonly ContextLocal<Holder> cache = new(static () => new Holder());

    public ChangableWheels[] wheels = Array.Empty<ChangableWheels>();

    /// <summary>The table of the current engine context, loaded on first use (and again after its templates died).</summary>
    public static MVK_ChangableWheels Instance
    {
        get
        {
            var holder = cache.Value;
            if (holder.Table is null || !holder.Table.AllAlive()) holder.Table = Load();
            return holder.Table;
        }
    }

    /// <summary>The template of entry <paramref name="index"/>; none outside the table.</summary>
    public GameObject? Template(int index) => index >= 0 && index < wheels.Length ? wheels[index].wheel : null;

    private bool AllAlive()
    {
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].wheel is { } w && !w.IsAlive) return false;
        return true;
    }

    private static MVK_ChangableWheels Load()
    {
        MVK_WheelModels.Register();
        var table = new MVK_ChangableWheels { wheels = new ChangableWheels[MVK_WheelModels.Count] };
        for (int i = 0; i < table.wheels.Length; i++)
            table.wheels[i] = new ChangableWheels { wheel = Templates.Get(MVK_WheelModels.TemplateName(i)) };
        return table;
    }

    private sealed class Holder
    {
        public MVK_ChangableWheels? Table;
    }
}
