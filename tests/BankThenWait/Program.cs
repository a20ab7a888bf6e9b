using Drift.Engine;
using Drift.Game;
using Drift.Vehicle;

// Drives the first car on the first track headless, with a fixed frame time, until one drift is banked. After the
// frame that banked it has ended it prints "banked <lifetime points>" and blocks on standard input: the test kills
// it there, so nothing but the saver's own policy can have put the points on the disk. Exit code 1 when no drift
// was banked in the time allowed.
const float Dt = 0.02f;
var inputs = new MVK_Inputs();

GameScenes.RegisterAll();
KX_ProfileSaver.Install();
KX_API.SetMultiplayer(false);
KX_API.SetGameType((int)KX_GameplayManager.GameType.FreeRide);
KX_API.SetVehicle(0);
SceneManager.LoadScene(1);

bool banked = false;
KX_PlayerManager.OnDriftScoreAchieved += _ => banked = true;

if (!Run(3f, 0f, 0f, 0f, 0f, () => KX_GameplayManager.Instance?.raceStarted ?? false))
{
    Console.Error.WriteLine("the race did not start");
    return 1;
}
Run(1f, 0f, 0f, 0f, 0f);             // settle on the springs
Run(4f, 1f, 0f, 0f, 0f);             // up to speed
Run(0.6f, 0.6f, 0f, 1f, 1f);         // handbrake turn
Run(2.5f, 0.8f, 0f, 1f, 0f);         // hold the slide on the throttle
if (!banked && !Run(6f, 0f, 0.6f, 0f, 0f, () => banked))
{
    Console.Error.WriteLine("no drift was banked");
    return 1;
}

Console.Out.WriteLine("banked " + KX_API.GetDriftPoints());
Console.Out.Flush();
Console.In.ReadLine();
return 0;

// Runs frames with the given inputs for at most the given seconds; true as soon as the condition holds.
bool Run(float seconds, float throttle, float brake, float steer, float handbrake, Func<bool>? until = null)
{
    inputs.throttleInput = throttle;
    inputs.brakeInput = brake;
    inputs.steerInput = steer;
    inputs.handbrakeInput = handbrake;
    int frames = (int)MathF.Round(seconds / Dt);
    for (int i = 0; i < frames; i++)
    {
        if (KX_GameplayManager.Instance?.currentPlayerCar?.CarController?.Inputs is { } module &&
            (!module.overridePlayerInputs || !ReferenceEquals(module.inputs, inputs)))
            module.OverrideInputs(inputs);
        GameLoop.Tick(Dt);
        if (until is not null && until()) return true;
    }
    return until is null;
}
