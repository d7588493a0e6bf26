using Raylib_cs;

// A bare 540 x 960 window set up as the game sets up its own (resizable, v-sync hint, 60 fps),
// clearing to the game's background colour: --frames N (default 1) or --seconds S, then it closes.
long frames = 1;
double seconds = 0;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--frames") frames = long.Parse(args[++i]);
    else if (args[i] == "--seconds") seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(540, 960, "Bare window");
Raylib.SetTargetFPS(60);
long drawn = 0;
while (!Raylib.WindowShouldClose())
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 24, 32, 255));
    Raylib.EndDrawing();
    drawn++;
    if (seconds > 0 ? Raylib.GetTime() >= seconds : drawn >= frames) break;
}
Raylib.CloseWindow();
return 0;
