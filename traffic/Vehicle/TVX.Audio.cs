using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Traffic;

public static partial class TVX
{
    /// <summary>Name of the child that holds a vehicle's audio sources.</summary>
    public const string AudioSourcesName = "All Audio Sources";

    /// <summary>
    /// A new audio source on its own object under <paramref name="owner"/>'s "All Audio Sources" child, at
    /// <paramref name="localPosition"/> (m). Distances in metres; with both 0 the sound is not placed in space.
    /// </summary>
    public static AudioSource NewAudioSource(GameObject owner, Vector3 localPosition, string name, float minDistance,
        float maxDistance, float volume, AudioClip? clip, bool loop, bool playNow)
    {
        var sourceObject = new GameObject(name);
        var holder = owner.Transform.Find(AudioSourcesName);
        if (holder is null)
        {
            holder = new GameObject(AudioSourcesName).Transform;
            holder.SetParent(owner.Transform, worldPositionStays: false);
            holder.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        sourceObject.Transform.SetParent(holder, worldPositionStays: false);
        sourceObject.Transform.SetPositionAndRotation(owner.Transform.Position, owner.Transform.Rotation);
        sourceObject.Transform.LocalPosition = localPosition;

        var source = sourceObject.AddComponent<AudioSource>();
        source.MinDistance = minDistance;
        source.MaxDistance = maxDistance;
        source.Volume = volume;
        source.Clip = clip;
        source.Loop = loop;
        source.DopplerLevel = 0f;
        source.IgnoreListenerPause = false;
        source.IgnoreListenerVolume = false;
        source.SpatialBlend = minDistance == 0f && maxDistance == 0f ? 0f : 1f;
        source.PlayOnAwake = playNow;
        if (playNow) source.Play();
        return source;
    }
}
