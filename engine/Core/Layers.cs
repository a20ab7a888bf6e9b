namespace Drift.Engine;

/// <summary>
/// The 32 object layers and their names. Layer masks have bit <c>1 &lt;&lt; layer</c> set. The engine names its own
/// layers (0 to 5); packages name theirs with <see cref="Register"/> at start-up.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Everything = ~0;

    /// <summary>Layers 0 to this index minus one belong to the engine; packages use the rest.</summary>
    public const int FirstPackageLayer = 8;

    private static readonly object Gate = new();
    private static readonly string?[] Names = new string?[32];

    static Layers()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>
    /// Names a package layer. Registering the same name on the same layer again does nothing, so start-up code may run
    /// twice; a layer outside 8..31, a layer that already has another name, or a name already used by another layer
    /// throws, because two packages would otherwise share collision and ray-cast masks without knowing it.
    /// </summary>
    public static void Register(int layer, string name)
    {
        if (layer is < FirstPackageLayer or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"Package layers are {FirstPackageLayer} to 31.");
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            if (Names[layer] == name) return;
            if (Names[layer] is { } taken)
                throw new InvalidOperationException($"Layer {layer} is already named \"{taken}\"; \"{name}\" needs another layer.");
            int existing = IndexOf(name);
            if (existing >= 0)
                throw new InvalidOperationException($"Layer name \"{name}\" is already layer {existing}.");
            Names[layer] = name;
        }
    }

    /// <summary>Index of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate) return IndexOf(name);
    }

    /// <summary>Name of the layer, or "" for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31) return "";
        lock (Gate) return Names[layer] ?? "";
    }

    /// <summary>Mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    private static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Length; i++)
            if (Names[i] == name) return i;
        return -1;
    }
}
