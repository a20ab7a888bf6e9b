using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// The demo menu: one per run (the first survives scene loads, later copies remove themselves), loads a demo scene
/// behind its loading screen and shows the menu content and credits only in the all-in-one scene. A scene none of its
/// buttons leads to (the player left the demos) removes it. Escape or the gamepad's Start hands keyboard and gamepad
/// navigation to its buttons (<see cref="HasFocus"/>) and back; the gamepad's East button also hands it back.
/// </summary>
public class MVK_DemoAIO : MVK_GenericComponent
{
    private static readonly ContextLocal<StrongBox<MVK_DemoAIO?>> instanceLocal = new(static () => new());

    /// <summary>The surviving demo menu, or none.</summary>
    public static MVK_DemoAIO? Instance
    {
        get => MVK_Live.Is(instanceLocal.Value.Value) ? instanceLocal.Value.Value : null;
        private set => instanceLocal.Value.Value = value;
    }

    public GameObject? content, loading, credits, back;
    public GameObject[] netButtons = Array.Empty<GameObject>(), sharedAssetsButtons = Array.Empty<GameObject>(), cityTrafficButtons = Array.Empty<GameObject>();
    public GameObject? netInfo, sharedAssetsInfo, cityTrafficInfo;

    private Action<Scene, Scene>? hideLoading;
    private readonly List<Selectable> controls = new();

    /// <summary>True while keyboard and gamepad navigation moves between the menu's buttons (default false: out of
    /// the way of driving).</summary>
    public bool HasFocus { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (Instance != this) return;
        hideLoading = (_, scene) =>
        {
            loading?.SetActive(false);
            if (!IsDemoScene(scene.Name)) Destroy(GameObject);
        };
        SceneManager.ActiveSceneChanged += hideLoading;
        SetGroup(netButtons, netInfo, available: true);
        SetGroup(sharedAssetsButtons, sharedAssetsInfo, available: false);
        SetGroup(cityTrafficButtons, cityTrafficInfo, available: true);
        SetFocus(false);
    }

    protected override void Update()
    {
        if (Instance != this) return;
        if (MVK_MenuFocus.FocusKeyPressed(Input.Devices, HasFocus)) SetFocus(!HasFocus);
    }

    /// <summary>Gives the menu's buttons keyboard and gamepad navigation, selecting the first one shown, or takes it
    /// back (the pointer reaches them either way).</summary>
    public void SetFocus(bool on)
    {
        HasFocus = on;
        MVK_MenuFocus.Apply(Transform, on, controls);
    }

    protected override void OnDestroy()
    {
        // Subscribed for the menu's whole life; only a torn-down context ends it.
        if (hideLoading is not null) SceneManager.ActiveSceneChanged -= hideLoading;
    }

    /// <summary>Loads the demo scene <paramref name="path"/> (replacing the current one) and sets the menu for it.</summary>
    public void LoadScene(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        loading?.SetActive(true);
        SceneManager.LoadSceneAsync(path);
        if (HasFocus) SetFocus(false);
        var allInOne = path == MVK_DemoScenes.Instance?.path_city_AIO;
        content?.SetActive(allInOne);
        back?.SetActive(!allInOne);
        credits?.SetActive(allInOne);
    }

    /// <summary>Whether a menu button leads to the scene <paramref name="name"/>, or the networked demo's lobby does.</summary>
    public static bool IsDemoScene(string name)
    {
        if (name == MVK_NetDemoScenes.GameplaySceneName) return true;
        var scenes = MVK_DemoScenes.Instance;
        foreach (var scene in Enum.GetValues<MVK_UI_SceneSelector.DemoScene>())
            if (MVK_UI_SceneSelector.PathOf(scene, scenes) == name) return true;
        return false;
    }

    private static void SetGroup(GameObject[] buttons, GameObject? info, bool available)
    {
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i]?.GetComponent<Selectable>() is { } b) b.Interactable = available;
        info?.SetActive(!available);
    }
}
