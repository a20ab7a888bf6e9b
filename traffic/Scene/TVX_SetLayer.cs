using System.Collections;
using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Traffic;

/// <summary>Gives its object the layer <see cref="layerName"/> at the end of its first frame.</summary>
public sealed class TVX_SetLayer : Behaviour
{
    /// <summary>Layer name; default "Default". An unknown name leaves the layer as it is, with an error line.</summary>
    public string layerName = "Default";

    protected override void Start() => StartRoutine(SetAtEndOfFrame());

    private IEnumerator SetAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        int layer = Layers.NameToLayer(layerName);
        if (layer < 0)
        {
            Log.Error($"TVX: layer \"{layerName}\" does not exist; {Name} keeps its layer.");
            yield break;
        }
        GameObject.Layer = layer;
    }
}
