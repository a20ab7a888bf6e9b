using Drift.App;
using Drift.Engine.Raylib;
using Drift.Engine.Raylib.UI;

if (!RaylibHostOptions.TryParse(args, out var options, out string error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(RaylibHostOptions.Usage);
    return 2;
}

Drift.Game.GameScenes.RegisterAll();
TestScene.Register();
var host = new RaylibHost(options);
RaylibIoSetup.Install(host);
return host.Run();
