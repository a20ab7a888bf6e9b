namespace Drift.Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? sharedMesh;
    private bool ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other filters.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            ownsMesh = false;
        }
    }

    /// <summary>
    /// This filter's own mesh: on first read a copy of the shared mesh (or a new empty mesh), so editing it changes
    /// no other object. Setting assigns the mesh as is.
    /// </summary>
    public Mesh Mesh
    {
        get
        {
            if (!ownsMesh || sharedMesh is null)
            {
                sharedMesh = sharedMesh is null ? new Mesh(GameObject.Name + " Mesh") : sharedMesh.Clone();
                ownsMesh = true;
            }
            return sharedMesh;
        }
        set
        {
            sharedMesh = value;
            ownsMesh = true;
        }
    }
}
