namespace Drift.Vehicle;

/// <summary>Scene references of the package's demo scenes ("MVK_DemoScenes"): scene names and their paths.</summary>
public sealed class MVK_DemoScenes
{
    internal static readonly MVK_AssetCache<MVK_DemoScenes> cache = new("MVK_DemoScenes");
    public static MVK_DemoScenes? Instance => cache.Instance;

    public int instanceId;
    public string? demo_protototype, city_AIO, demo_City, demo_CarSelection, demo_APIBlank, demo_BlankMobile, demo_Damage,
        demo_Customization, demo_OverrideInputs, demo_Transport, demo_CityWithTraffic;
    public string? path_demo_protototype, path_city_AIO, path_demo_City, path_demo_CarSelection, path_demo_APIBlank,
        path_demo_BlankMobile, path_demo_Damage, path_demo_Customization, path_demo_OverrideInputs, path_demo_Transport,
        path_demo_CityWithTraffic;

    /// <summary>Authoring only: copies each scene's name into its path entry.</summary>
    public void GetPaths()
    {
        path_demo_protototype = demo_protototype; path_city_AIO = city_AIO; path_demo_City = demo_City;
        path_demo_CarSelection = demo_CarSelection; path_demo_APIBlank = demo_APIBlank; path_demo_BlankMobile = demo_BlankMobile;
        path_demo_Damage = demo_Damage; path_demo_Customization = demo_Customization; path_demo_OverrideInputs = demo_OverrideInputs;
        path_demo_Transport = demo_Transport; path_demo_CityWithTraffic = demo_CityWithTraffic;
    }

    /// <summary>Authoring only: forgets every scene and path.</summary>
    public void Clean()
    {
        demo_protototype = city_AIO = demo_City = demo_CarSelection = demo_APIBlank = demo_BlankMobile = demo_Damage =
            demo_Customization = demo_OverrideInputs = demo_Transport = demo_CityWithTraffic = null;
        GetPaths();
    }
}

/// <summary>Car templates (by name) of the demo spawner ("MVK_DemoVehicles").</summary>
public sealed class MVK_DemoVehicles
{
    internal static readonly MVK_AssetCache<MVK_DemoVehicles> cache = new("MVK_DemoVehicles");
    public static MVK_DemoVehicles? Instance => cache.Instance;

    public int instanceId;
    public string[] vehicles = Array.Empty<string>();
}

/// <summary>Prototype car templates (by name) ("MVK_PrototypeContent").</summary>
public sealed class MVK_PrototypeContent
{
    internal static readonly MVK_AssetCache<MVK_PrototypeContent> cache = new("MVK_PrototypeContent");
    public static MVK_PrototypeContent? Instance => cache.Instance;

    public int instanceId;
    public string[] vehicles = Array.Empty<string>();
}

/// <summary>Editing-tool data ("MVK_DemoContent"); no effect at run time.</summary>
public sealed class MVK_DemoContent
{
    internal static readonly MVK_AssetCache<MVK_DemoContent> cache = new("MVK_DemoContent");
    public static MVK_DemoContent? Instance => cache.Instance;

    public int instanceId;
    public bool dontAskDemoContent;
    public string[] contents = Array.Empty<string>();
    public string? builtinShaderPackage, URPShaderPackage;
    public string[] builtinShadersContent = Array.Empty<string>();
    public string[] URPShadersContent = Array.Empty<string>();
}

/// <summary>Demo materials and their default shaders ("MVK_DemoMaterials").</summary>
public sealed class MVK_DemoMaterials
{
    internal static readonly MVK_AssetCache<MVK_DemoMaterials> cache = new("MVK_DemoMaterials");
    public static MVK_DemoMaterials? Instance => cache.Instance;

    public int instanceId;
    public MaterialStructure[] demoMaterials = Array.Empty<MaterialStructure>();
    public string[] vehicleBodyMaterials = Array.Empty<string>();
    public string[] wheelBlurMaterials = Array.Empty<string>();

    public sealed class MaterialStructure
    {
        /// <summary>Material name.</summary>
        public string? material;
        /// <summary>Shader name of the material when none was stored.</summary>
        public string? materialShader;
        public string? defaultShader;

        /// <summary>The stored shader name; when empty and the material exists, its shader name, stored.</summary>
        public string? DefaultShader
        {
            get
            {
                if (string.IsNullOrEmpty(defaultShader) && !string.IsNullOrEmpty(material)) defaultShader = materialShader;
                return defaultShader;
            }
        }
    }
}
