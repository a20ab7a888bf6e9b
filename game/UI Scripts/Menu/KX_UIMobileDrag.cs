using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>On a full-screen interface element: passes its drags to the scene's showroom camera.</summary>
public sealed class KX_UIMobileDrag : Behaviour, IDragHandler
{
    public KX_ShowroomCamera? showroomCamera;

    protected override void Awake() => showroomCamera = Objects.FindObjectOfType<KX_ShowroomCamera>();

    public void OnDrag(PointerEventData eventData)
    {
        if (!showroomCamera.IsAlive()) showroomCamera = Objects.FindObjectOfType<KX_ShowroomCamera>();
        showroomCamera?.OnDrag(eventData);
    }
}
