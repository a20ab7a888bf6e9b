using Drift.App;
using Drift.Engine.Raylib;

if (!RaylibHostOptions.TryParse(args, out var options, out string error))
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(RaylibHostOptions.Usage);
    return 2;
}

TestScene.Register();
return new RaylibHost(options).Run();
