using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>Wraps one engine parent constraint on its object and can undo a binding made for a transform target.</summary>
public class MVK_ParentConst : MVK_GenericComponent
{
    private ParentConstraint? parentConstraint;

    /// <summary>The constraint on this object, added when missing.</summary>
    public ParentConstraint ParentConstraint
    {
        get
        {
            if (parentConstraint is not null && parentConstraint.IsAlive) return parentConstraint;
            parentConstraint = GetComponent<ParentConstraint>() ?? GameObject.AddComponent<ParentConstraint>();
            return parentConstraint;
        }
    }

    /// <summary>Moves every child of this wrapper to the wrapper's parent (keeping world poses), then destroys the wrapper.</summary>
    public void Restore()
    {
        var children = new Transform[Transform.ChildCount];
        for (int i = 0; i < children.Length; i++) children[i] = Transform.GetChild(i);
        var parent = Transform.Parent;
        foreach (var child in children) child.SetParent(parent, true);
        EngineObject.Destroy(GameObject);
    }
}
