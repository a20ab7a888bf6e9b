using Drift.Engine;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// Points a decal or neon item at entry <see cref="index"/> of the displayed car's own material table, since every car
/// carries its own copies; rebinds when the displayed car changes.
/// </summary>
public class KX_GaragePartBinder : Behaviour
{
    public int index;
    private MVK_Customizer? boundTo;

    protected override void OnEnable() => Bind();

    protected override void Update()
    {
        if (!ReferenceEquals(boundTo, KX_GarageCar.Customizer())) Bind();
    }

    private void Bind()
    {
        boundTo = KX_GarageCar.Customizer();
        if (GetComponent<MVK_UI_Decal>() is { } decal) decal.material = Entry(boundTo?.DecalManager?.decals);
        if (GetComponent<MVK_UI_Neon>() is { } neon) neon.material = Entry(boundTo?.NeonManager?.neons);
    }

    private Drift.Engine.Rendering.Material? Entry(Drift.Engine.Rendering.Material?[]? table) =>
        table is not null && index >= 0 && index < table.Length ? table[index] : null;
}
