/*
 * Passes drag movement to the active player camera and keeps its orbitHolding flag set until the
 * drag ends; while no live camera is registered, both handlers do nothing.
 */
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>A screen area that orbits the player camera while dragged.</summary>
public class MVK_UI_Drag : MVK_UIComponent, IDragHandler, IEndDragHandler
{
    public void OnDrag(PointerEventData eventData)
    {
        var camera = MVK_SceneManager.Existing?.activePlayerCamera;
        if (camera is null || !camera.IsAlive) return;
        camera.OnDrag(eventData.Delta);
        camera.orbitHolding = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var camera = MVK_SceneManager.Existing?.activePlayerCamera;
        if (camera is not null && camera.IsAlive) camera.orbitHolding = false;
    }
}
