/*
 * Checks that the hub's raisers for AI cars and UI managers each reach the matching event and pass
 * on the same object. Four handlers write a tag and the result of the comparison into one shared
 * list, so a wrong target, a wrong argument or an extra call shows up there.
 */
using Drift.Engine;

namespace Drift.Vehicle.Tests;

public class EventRaiserTests : VehicleTestBase
{
    [Fact]
    public void AiAndUiRaisersReachTheirOwnEventOnly()
    {
        var car = SpawnCar(Car());
        var ui = new GameObject("ui").AddComponent<MVK_UIManager>();
        var calls = new List<string>();
        // Subscribed after the car and the UI exist, so nothing raised during their creation gets
        // into the list.
        onMVKAISpawned aiSpawned = c => calls.Add("ai+" + (c == car));
        onMVKAIDestroyed aiDestroyed = c => calls.Add("ai-" + (c == car));
        onMVKUISpawned uiSpawned = u => calls.Add("ui+" + (u == ui));
        onMVKUIDestroyed uiDestroyed = u => calls.Add("ui-" + (u == ui));
        MVK_Events.OnMVKAISpawned += aiSpawned;
        MVK_Events.OnMVKAIDestroyed += aiDestroyed;
        MVK_Events.OnMVKUISpawned += uiSpawned;
        MVK_Events.OnMVKUIDestroyed += uiDestroyed;
        try
        {
            // AI and UI calls alternate, so a swapped pair of events would change the sequence.
            MVK_Events.Event_OnMVKAISpawned(car);
            MVK_Events.Event_OnMVKUIDestroyed(ui);
            MVK_Events.Event_OnMVKAIDestroyed(car);
            MVK_Events.Event_OnMVKUISpawned(ui);
            Assert.Equal(new[] { "ai+True", "ui-True", "ai-True", "ui+True" }, calls);
        }
        finally
        {
            MVK_Events.OnMVKAISpawned -= aiSpawned;
            MVK_Events.OnMVKAIDestroyed -= aiDestroyed;
            MVK_Events.OnMVKUISpawned -= uiSpawned;
            MVK_Events.OnMVKUIDestroyed -= uiDestroyed;
        }
    }
}
