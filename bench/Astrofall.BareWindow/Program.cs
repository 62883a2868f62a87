// A bare Raylib-cs window: opens at the size given (the game's window), draws one frame, says when
// that frame was shown (counted as the game counts it, from the process's start), and closes.
//   Astrofall.BareWindow WIDTH HEIGHT
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

int width = args.Length > 1 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 540;
int height = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 960;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.DarkBlue);
Raylib.DrawText("bare", 20, 20, 20, Color.White);
Raylib.EndDrawing();
using (var self = Process.GetCurrentProcess())
    Console.WriteLine($"first frame shown {(DateTime.Now - self.StartTime).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms after the process started");
Raylib.CloseWindow();
return 0;
