using Drift.App;
using Drift.Engine;
using Drift.Engine.Raylib;
using Drift.Engine.Raylib.UI;
using Drift.Engine.Storage;
using Drift.Game;
using Drift.Game.Online;
using Drift.Traffic;

if (!RaylibHostOptions.TryParse(args, out var options, out string error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(RaylibHostOptions.Usage);
    return 2;
}

// Packages name their layers and add their input axes and descriptions before any scene is built.
KX_Package.Register();
TVX_Package.Register();

// The game's scenes first: the launcher must be build index 0.
GameScenes.RegisterAll();
TestScene.Register();

// Progress reaches the disk at every scene change too, not only when the game closes.
SceneManager.SceneLoaded += _ => Preferences.Save();

var host = new RaylibHost(options);
RaylibIoSetup.Install(host);
KX_Application.OnQuitRequested += host.RequestClose;
host.WindowOpened += _ =>
{
    KX_OnlineServices.Start(hostLocally: LocalServices.StartIfNoneRunning);
    KX_RoomRaceNetwork.Install();
};
try
{
    return host.Run();
}
finally
{
    KX_OnlineServices.Stop();
    Preferences.Save();
}
