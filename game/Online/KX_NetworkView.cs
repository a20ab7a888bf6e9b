using Drift.Engine;
using Drift.Rooms.Client;

namespace Drift.Game;

/// <summary>The room service's network identity of an object (a car or the race controller).</summary>
public sealed class KX_NetworkView : Behaviour, IKX_OnlineOnly
{
    /// <summary>The view, set by the online service when it creates or registers the object.</summary>
    public NetworkView? View;
}
