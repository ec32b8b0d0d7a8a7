using System.Diagnostics;
using Raylib_cs;

// A bare Raylib-cs window: open, clear, draw one label at 60 fps, nothing else.
// `--seconds N` closes it after N seconds; it prints when its first frame is on screen.
var sinceStart = Stopwatch.StartNew();
double seconds = args.Length >= 2 && args[0] == "--seconds" ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : double.PositiveInfinity;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Bare");
Raylib.SetTargetFPS(60);
bool first = true;
while (!Raylib.WindowShouldClose() && sinceStart.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(58, 63, 158, 255));
    Raylib.DrawText("Playbox", 24, 40, 40, Color.White);
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.WriteLine($"Window shown {(long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds} ms after start");
    }
}
Raylib.CloseWindow();
