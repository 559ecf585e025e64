using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The smallest Raylib window there is: 1280×720, one clear and one line of text a frame at 60 Hz.
// bench/startup.sh launches it beside the game and the solitaire as the floor of a Raylib start.
RL.SetTraceLogLevel(TraceLogLevel.Error);
RL.SetConfigFlags(ConfigFlags.ResizableWindow);
RL.InitWindow(1280, 720, "floor");
RL.SetTargetFPS(60);
while (!RL.WindowShouldClose())
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(20, 90, 50, 255));
    RL.DrawText("A bare Raylib window", 40, 40, 40, Color.RayWhite);
    RL.EndDrawing();
}

RL.CloseWindow();
