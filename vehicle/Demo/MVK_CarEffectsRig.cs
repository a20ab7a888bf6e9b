using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>Fits a player car with its effect modules' content: its sounds and its lamps.</summary>
public static class MVK_CarEffectsRig
{
    public static void Add(GameObject root, GameObject body, MVK_BodyFrame frame)
    {
        MVK_AudioRig.AddSounds(root);
        MVK_LightRig.AddLamps(root, body, frame);
    }
}
