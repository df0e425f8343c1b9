using Raylib_cs;

namespace Casino.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--check-screenshots")
            return ScreenshotCheck.Run(args[1]);
        string? shots = null;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--screenshots") shots = args[i + 1];
        bool smoke = args.Contains("--smoke");

        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Casino");
        Raylib.SetExitKey(KeyboardKey.Null);
        int frame = 0;
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(10, 60, 30, 255));
            Raylib.DrawRectangleGradientV(0, 0, 1280, 720, new Color(12, 90, 45, 255), new Color(5, 30, 15, 255));
            Raylib.DrawText("Casino", 520, 320, 60, new Color(230, 190, 80, 255));
            Raylib.EndDrawing();
            frame++;
            if (smoke && frame == 30 && shots != null)
            {
                Image image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, Path.Combine(Path.GetFullPath(shots), "boot.png"));
                Raylib.UnloadImage(image);
            }
            if (smoke && frame >= 40) break;
        }
        Raylib.CloseWindow();
        return 0;
    }
}
