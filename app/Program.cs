using Drift.App;
using Drift.Engine;
using Drift.Engine.Raylib;
using Drift.Engine.Raylib.UI;
using Drift.Game;
using Drift.Game.Online;
using Drift.Traffic;

// "--dev" is the game's own flag (developer mode); the window options are the rest.
bool developerMode = Array.IndexOf(args, "--dev") >= 0;
args = Array.FindAll(args, a => a != "--dev");

if (!RaylibHostOptions.TryParse(args, out var options, out string error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(RaylibHostOptions.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(RaylibHostOptions.Help);
    Console.WriteLine("  --dev                 developer mode: the main menu offers +10000 coins");
    return 0;
}

// After the early exits, so a "--help" run never replaces the start-up profile with its own.
StartupProfile.Start();

// Packages name their layers and add their input axes and descriptions before any scene is built.
KX_Package.Register();
TVX_Package.Register();
// MVK_MOBILE_CONTROLS=<scheme> shows the on-screen driving controls on desktop (driven with the mouse).
Drift.Vehicle.MVK_MobileCanvas.InstallFromEnvironment();

// The game's scenes first: the main menu must be build index 0.
GameScenes.RegisterAll();
KX_Application.DeveloperMode = developerMode;
TestScene.Register();

KX_ProfileSaver.Install();
KX_OptionsStartup.Install(new KX_OptionOverrides(options.QualityLevel, options.NoPostProcessing, options.NoShadows));

var host = new RaylibHost(options);
// First among the first-frame handlers, so the mark is the moment the frame was shown.
if (Environment.GetEnvironmentVariable(StartupMark.Variable) == "1")
    host.FirstFrameShown += _ => StartupMark.Write();
RaylibIoSetup.Install(host);
KX_Application.OnQuitRequested += host.RequestClose;
host.WindowOpened += _ => KX_SoundtrackManager.Install();

// The online services wait until the first frame is on screen: nothing on it needs them.
var services = new OnlineServicesStarter(() => KX_RoomRaceNetwork.Install());
host.FirstFrameShown += _ => services.Begin();

// Nothing is saved or stopped when the window never opened (no display, a bad scene name): nothing ran.
bool opened = false;
host.WindowOpened += _ => opened = true;

using var signals = new StopSignals(host.RequestClose);
try
{
    return host.Run();
}
finally
{
    if (opened) GameShutdown.Run(services);
}
