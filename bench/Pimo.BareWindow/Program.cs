using System.Diagnostics;
using Raylib_cs;

// The start-up benchmark's peer: a bare Raylib-cs program. It opens a window of the app's size, presents one
// cleared frame and prints the time from the process start to that frame.
var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1024, 768, "Pimo bare window");
if (!Raylib.IsWindowReady())
{
    Console.Error.WriteLine("The window could not be opened.");
    return 1;
}
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(255, 245, 224, 255));
Raylib.EndDrawing();
Console.WriteLine(FormattableString.Invariant($"bare window: {(DateTime.UtcNow - processStart).TotalMilliseconds:0} ms"));
Raylib.CloseWindow();
return 0;
