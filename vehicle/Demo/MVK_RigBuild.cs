using System.Numerics;
using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>The object builders shared by the code-built car rigs.</summary>
internal static class MVK_RigBuild
{
    /// <summary>A new object under <paramref name="parent"/>, at its origin.</summary>
    internal static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>A new object under <paramref name="parent"/>, at <paramref name="localPosition"/> (m) in its frame.</summary>
    internal static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var child = Child(parent, name);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
