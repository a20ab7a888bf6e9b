using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The start-up yardstick: the least a Raylib-cs program does to show one frame, with the window the game opens at its
// default quality (1280 x 720, resizable, 4x multisampling; "--no-msaa" leaves the multisampling out). Writes the
// same first-frame line as the game (DRIFT_STARTUP_MARK), then closes.
var flags = ConfigFlags.ResizableWindow;
if (!args.Contains("--no-msaa")) flags |= ConfigFlags.Msaa4xHint;
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(flags);
RL.InitWindow(1280, 720, "Drift minimal window");
if (!RL.IsWindowReady()) return 3;
RL.BeginDrawing();
RL.ClearBackground(Color.DarkGray);
RL.EndDrawing();
double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
Console.Out.WriteLine("first frame after " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms");
Console.Out.Flush();
RL.CloseWindow();
return 0;
