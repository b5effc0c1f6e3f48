using Raylib_cs;
using RL = Raylib_cs.Raylib;

/// <summary>
/// The floor of the window start-up: a plain Raylib-cs program that opens a 1280 x 720 window and
/// draws one textured picture each frame until it is ended, launched and watched exactly as the game is.
/// </summary>
static class FloorWindow
{
    public static int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "floor");
        Image image = RL.GenImageGradientLinear(256, 256, 45, Color.SkyBlue, Color.DarkGreen);
        Texture2D texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        while (!RL.WindowShouldClose())
        {
            RL.BeginDrawing();
            RL.ClearBackground(Color.DarkBlue);
            // A picture of many colours, as the game's first frame is.
            for (int i = 0; i < 20; i++)
                RL.DrawTexturePro(texture, new Rectangle(0, 0, 256, 256), new Rectangle(i * 64, (i % 5) * 120, 400, 300), default, i * 7, Color.White);
            RL.EndDrawing();
        }
        RL.UnloadTexture(texture);
        RL.CloseWindow();
        return 0;
    }
}
