using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// An empty window the size of the game's, cleared and given one line of text every frame at 60 fps: what any
// window of this size costs on this machine. The window benchmark measures the game against it.
//   --window WxH       size (default 540x960)
//   --frames N         exit after N frames
//   --ready-file PATH  after the first frame, write the monotonic clock's reading (Stopwatch ticks) there
int width = 540;
int height = 960;
int? frames = null;
string? readyFile = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--window":
            var parts = args[i + 1].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--frames":
            frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--ready-file":
            readyFile = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"unknown argument {args[i]}");
            return 2;
    }
}

bool stop = false;
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM,
    context =>
    {
        context.Cancel = true;
        stop = true;
    });

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
Raylib.InitWindow(width, height, "Empty window");
Raylib.SetTargetFPS(60);
int drawn = 0;
while (!Raylib.WindowShouldClose() && !stop)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(30, 36, 60, 255));
    Raylib.DrawText("An empty window", 20, 20, 20, Color.RayWhite);
    Raylib.EndDrawing();
    drawn++;
    if (drawn == 1 && readyFile != null)
    {
        string temp = readyFile + ".tmp";
        File.WriteAllText(temp, Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
        File.Move(temp, readyFile, overwrite: true);
    }

    if (frames is int limit && drawn >= limit)
    {
        break;
    }
}

Raylib.CloseWindow();
return 0;
