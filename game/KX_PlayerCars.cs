using Drift.Engine;
using Drift.Engine.Content;

namespace Drift.Game;

/// <summary>The selectable player cars in showroom order (resource "KX_PlayerCars"); the index is the profile's car index.</summary>
public sealed class KX_PlayerCars
{
    /// <summary>One showroom entry: the car template by name and its price.</summary>
    public sealed class SelectablePlayerCars
    {
        /// <summary>Name of the car template (see <see cref="Templates"/>); its root carries the car controller and the car state.</summary>
        public string carTemplate = "";
        /// <summary>Price in coins.</summary>
        public int price;

        /// <summary>The template's prototype object, or none when no template of that name exists.</summary>
        public GameObject? car => string.IsNullOrEmpty(carTemplate) || !Templates.Exists(carTemplate) ? null : Templates.Get(carTemplate);

        /// <summary>The car's name as used in keys ("Owned") and resource paths: the template object's name.</summary>
        public string CarName => car?.Name ?? carTemplate;
    }

    public SelectablePlayerCars[] playerCars = Array.Empty<SelectablePlayerCars>();

    public static KX_PlayerCars? Instance => ContentAssets.Load<KX_PlayerCars>("KX_PlayerCars");

    /// <summary>The entry at <paramref name="index"/>, or none when the index is outside the list or the asset is missing.</summary>
    public static SelectablePlayerCars? Entry(int index)
    {
        var cars = Instance?.playerCars;
        if (cars is null || index < 0 || index >= cars.Length) return null;
        return cars[index];
    }

    public static void ClearCache() => ContentAssets.Replace<KX_PlayerCars>("KX_PlayerCars", null);
}

/// <summary>Wheel models offered in the garage (resource "KX_SelectableWheels"); authoring data without a run-time reader.</summary>
public sealed class KX_SelectableWheels
{
    public sealed class Wheels
    {
        public string wheel = "";
        public int price;
    }

    public Wheels[] wheels = Array.Empty<Wheels>();
    public static KX_SelectableWheels? Instance => ContentAssets.Load<KX_SelectableWheels>("KX_SelectableWheels");
}

/// <summary>Scene and set-up references (resource "KX_Resources"); authoring data without a run-time reader.</summary>
public sealed class KX_Resources
{
    public string mainMenuSceneSetup = "", gameplaySceneSetup = "", mainMenuScene = "";
    public string gameplay1Scene = "", gameplay2Scene = "", gameplay3Scene = "", gameplay4Scene = "";
    public static KX_Resources? Instance => ContentAssets.Load<KX_Resources>("KX_Resources");
}

/// <summary>Scene set-up references (resource "KX_SceneResources"); authoring data without a run-time reader.</summary>
public sealed class KX_SceneResources
{
    public string mainMenu = "", gameplay = "";
    public static KX_SceneResources? Instance => ContentAssets.Load<KX_SceneResources>("KX_SceneResources");
}

/// <summary>The game kit's version text.</summary>
public static class KX_Version
{
    public const string version = "V3.0";
}
