namespace Drift.Vehicle;

/// <summary>
/// Ground materials asset "MVK_GroundMaterials": friction, sound, particles and skid marks per physic material and per
/// terrain layer. Physic materials, clips and templates are referenced by name.
/// </summary>
public sealed class MVK_GroundMaterials
{
    public const string ResourceName = "MVK_GroundMaterials";

    internal static readonly MVK_AssetCache<MVK_GroundMaterials> cache = new(ResourceName);

    public static MVK_GroundMaterials? Instance => cache.Instance;

    public GroundMaterialFrictions[] frictions = Array.Empty<GroundMaterialFrictions>();
    public TerrainFrictions[] terrainFrictions = Array.Empty<TerrainFrictions>();

    public sealed class GroundMaterialFrictions
    {
        /// <summary>Name of the physic material this row applies to.</summary>
        public string? groundMaterial;
        public float forwardStiffness = 1f;
        public float sidewaysStiffness = 1f;
        public float slip = 0.25f;
        public float damp = 1f;
        public float volume = 1f;
        public string? groundParticles;
        public string? groundSound;
        public string? skidmark;
    }

    public sealed class TerrainFrictions
    {
        public string? groundMaterial;
        public SplatmapIndexes[] splatmapIndexes = Array.Empty<SplatmapIndexes>();
    }

    public sealed class SplatmapIndexes
    {
        public int index;
    }
}
