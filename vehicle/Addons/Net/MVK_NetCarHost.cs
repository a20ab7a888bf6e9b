using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Rooms.Client;

namespace Drift.Vehicle;

/// <summary>
/// Creates the networked demo's cars for the room client: "Net Vehicles/" + a name listed in
/// <see cref="MVK_DemoVehicles_Net"/>, built from the package's car template of that name with a
/// <see cref="MVK_NetSync"/> whose state block travels in the view's stream. A peer can name any path; nothing outside that list is created.
/// </summary>
public sealed class MVK_NetCarHost(RoomClient client) : INetworkObjectHost
{
    public const string Folder = "Net Vehicles/";

    /// <summary>The template name a resource path stands for, or null when it is not a listed networked car.</summary>
    public static string? TemplateOf(string? resourcePath)
    {
        if (resourcePath is null || !resourcePath.StartsWith(Folder, StringComparison.Ordinal)) return null;
        string name = resourcePath.Substring(Folder.Length);
        var listed = MVK_DemoVehicles_Net.Instance?.vehicles;
        if (listed is null || Array.IndexOf(listed, name) < 0 || !Templates.Exists(name)) return null;
        return name;
    }

    public bool CreateObject(NetworkView view)
    {
        string? template = TemplateOf(view.ResourcePath);
        if (template is null)
        {
            Log.Error($"Refused to create \"{view.ResourcePath}\" for {view}: not a networked demo car.");
            return false;
        }
        var go = Templates.Instantiate(template, view.SpawnPosition, view.SpawnRotation);
        if (go is null) return false;
        var sync = go.GetComponent<MVK_NetSync>() ?? go.AddComponent<MVK_NetSync>();
        var stream = new MVK_NetViewStream(client, view, sync);
        sync.Link = stream;
        sync.isMine = view.IsMine;
        view.AddObserver(stream);
        view.Target = go;
        return true;
    }

    public void DestroyObject(NetworkView view)
    {
        if (view.Target is GameObject go && go.IsAlive) EngineObject.Destroy(go);
        view.Target = null;
    }
}
