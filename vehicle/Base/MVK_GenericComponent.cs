using System.Runtime.CompilerServices;
using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>Base of the package's scene-level scripts: lazy access to the settings and ground-material assets.</summary>
public abstract class MVK_GenericComponent : Behaviour
{
    private MVK_Settings? _MVKSettings;
    private MVK_GroundMaterials? _MVKGroundMaterials;

    public MVK_Settings? MVKSettings => _MVKSettings ??= MVK_Settings.Instance;
    public MVK_GroundMaterials? MVKGroundMaterials => _MVKGroundMaterials ??= MVK_GroundMaterials.Instance;
}

/// <summary>Base of the package's interface scripts: lazy access to the settings asset.</summary>
public abstract class MVK_UIComponent : Behaviour
{
    private MVK_Settings? _MVKSettings;

    public MVK_Settings? MVKSettings => _MVKSettings ??= MVK_Settings.Instance;
}

/// <summary>
/// Generic scene singleton: under a lock, the cached live instance, else one found in the loaded scenes, else a new
/// object named after the type's full name carrying a new <typeparamref name="T"/>. Not kept across scene loads.
/// </summary>
public abstract class MVK_Singleton<T> : MVK_GenericComponent where T : Behaviour, new()
{
    // One per engine context: a context never sees another context's instance.
    private static readonly ContextLocal<StrongBox<T?>> m_InstanceLocal = new(static () => new());
    private static T? m_Instance { get => m_InstanceLocal.Value.Value; set => m_InstanceLocal.Value.Value = value; }
    private static readonly object m_Lock = new();

    // A scene being built aside for an asynchronous load makes its own instance, as it would after the old scene went.
    private static bool InLoadedScenes(T? instance) => MVK_Live.Is(instance) && Objects.IsInLoadedScenes(instance!.GameObject);

    public static T Instance
    {
        get
        {
            lock (m_Lock)
            {
                if (InLoadedScenes(m_Instance)) return m_Instance!;
                m_Instance = Objects.FindObjectOfType<T>();
                if (InLoadedScenes(m_Instance)) return m_Instance!;
                var go = new GameObject(typeof(T).FullName ?? typeof(T).Name);
                m_Instance = go.AddComponent<T>();
                return m_Instance;
            }
        }
    }

    /// <summary>The live instance when one exists, without creating one.</summary>
    public static T? Existing
    {
        get
        {
            lock (m_Lock)
            {
                if (InLoadedScenes(m_Instance)) return m_Instance;
                m_Instance = Objects.FindObjectOfType<T>();
                return m_Instance;
            }
        }
    }
}
